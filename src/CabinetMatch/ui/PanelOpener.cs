using System.Collections;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>Opens one panel through the panel manager once loading is done, as a level would (the --open aid).</summary>
public sealed class PanelOpener : Component
{
    public UIID panel;

    protected override void Start() => StartCoroutine(IOpen());

    private IEnumerator IOpen()
    {
        while (UI_Config.instance is not { } config || !config.IsLoadedDone()) yield return null;
        yield return null;
        if (panel == UIID.UI_Play)
        {
            // A level fills the screen: wait for the launch to reach the menu, then leave it as the start button would.
            while (UIManager.Instance.Uis[(int)UIID.UI_Loading] is { ActiveSelf: true }) yield return null;
            UIManager.CloseAllUI();
        }
        var node = UIManager.OpenUI(panel, UIID.UI_None);
        if (node is null) Log.Error($"--open: there is no panel {panel}");
    }
}
