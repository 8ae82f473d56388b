using CabinetMatch.Platform.Overlay;

namespace CabinetMatch;

/// <summary>Why the level just ended, for the relive and fail panels: the clock ran out, or else the bar filled up.</summary>
public static class LossReason
{
    public const string TimeUpKey = "txt_lose_time";
    public const string BarFullKey = "txt_lose_full";

    /// <summary>The text key of the reason; a level lost with time on the clock was lost to a full bar.</summary>
    public static string Key() => UI_Play.instance is { } play && play.curLevelTime <= 0f ? TimeUpKey : BarFullKey;

    /// <summary>Writes the reason into <paramref name="text"/>.</summary>
    public static void Show(Text text) => text.text = UI_Config.ToLabelText(UI_Config.GetTxt(Key()));
}
