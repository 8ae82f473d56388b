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
        var node = UIManager.OpenUI(panel, UIID.UI_None);
        if (node is null) Log.Error($"--open: there is no panel {panel}");
    }
}
