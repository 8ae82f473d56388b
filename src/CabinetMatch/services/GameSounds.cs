using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Audio.Synthesis;

namespace CabinetMatch;

/// <summary>Where the game's sounds live: the score files under Resources/Audio, one clip each.</summary>
public static class GameSounds
{
    public const string Folder = "Audio";
    public const string MusicFolder = "Audio/Music";
    public const string PickUp = "Audio/Effects/PickUp";
    public const string PutDown = "Audio/Effects/PutDown";
    public const string MergeSuccess = "Audio/Effects/MergeSuccess";
    public const string PlacementFail = "Audio/Effects/PlacementFail";
    public const string Win = "Audio/Effects/Win";
    public const string Fail = "Audio/Effects/Fail";
    public const string Hint = "Audio/Effects/Hint";

    /// <summary>Reads the score files of the shipped resources.</summary>
    public static SoundLibrary LoadLibrary() => SoundLibrary.Load(Resources.Root, Folder);
}
