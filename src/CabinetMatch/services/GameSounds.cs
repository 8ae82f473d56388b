using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Audio.Synthesis;

namespace CabinetMatch;

/// <summary>Where the game's sounds live: the score files under Resources/Audio, one clip each.</summary>
public static class GameSounds
{
    public const string Folder = "Audio";
    public const string MusicFolder = "Audio/Music";
    public const string EffectsFolder = "Audio/Effects";

    /// <summary>The menu's own track; every other track plays in the levels.</summary>
    public const string MenuMusic = "Audio/Music/Menu";
    public const string PickUp = "Audio/Effects/PickUp";
    public const string PutDown = "Audio/Effects/PutDown";
    public const string MergeSuccess = "Audio/Effects/MergeSuccess";
    public const string PlacementFail = "Audio/Effects/PlacementFail";
    public const string Win = "Audio/Effects/Win";
    public const string Fail = "Audio/Effects/Fail";
    public const string Button = "Audio/Effects/Button";
    public const string Freeze = "Audio/Effects/Freeze";
    public const string Return = "Audio/Effects/Return";
    public const string ChestOpen = "Audio/Effects/ChestOpen";
    public const string CoinTick = "Audio/Effects/CoinTick";
    public const string ClockTick = "Audio/Effects/ClockTick";
    public const string Settle = "Audio/Effects/Settle";
    public const string Hint = "Audio/Effects/Hint";

    /// <summary>The short effects of the interface and the clock, each under 0.4 s.</summary>
    public static readonly string[] ShortEffects = [Button, Freeze, Return, ChestOpen, CoinTick, ClockTick, Settle, Hint];

    /// <summary>Every effect the game plays.</summary>
    public static readonly string[] Effects = [PickUp, PutDown, MergeSuccess, PlacementFail, Win, Fail, .. ShortEffects];

    /// <summary>Reads the score files of the shipped resources.</summary>
    public static SoundLibrary LoadLibrary() => SoundLibrary.Load(Resources.Root, Folder);
}
