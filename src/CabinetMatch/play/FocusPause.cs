using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>
/// A level in play pauses when the window loses the focus, as the pause button does: the pause panel opens and
/// the clock, the freeze, the cool-downs and the turning stand still until the player continues.
/// </summary>
public sealed class FocusPause : Component
{
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus || UI_Play.instance is not { } play || play.Node != Node) return;
        if (GameManager.instance?.gameState != GameState.Playing) return;
        play.OnClick_Pause_Btn();
        if (UI_Pause.instance is { } pause) pause.openedByFocusLoss = true;
    }
}
