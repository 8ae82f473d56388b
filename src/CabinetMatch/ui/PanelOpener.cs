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
            // The play screen is reached from the main menu, which it replaces, as the start button does.
            while (UIManager.Instance.Uis[(int)UIID.UI_Main] is not { ActiveInHierarchy: true }) yield return null;
            UIManager.CloseUIByID(UIID.UI_Top);
            UIManager.CloseUIByID(UIID.UI_Main);
        }
        var node = UIManager.OpenUI(panel, UIID.UI_None);
        if (node is null) Log.Error($"--open: there is no panel {panel}");
        // The chest panel waits for its caller to say which chest; show the star chest.
        node?.GetComponent<UI_OpenChest>()?.Init(1);
    }
}
