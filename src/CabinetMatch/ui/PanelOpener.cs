using System.Collections;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;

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
        // Panels open over the main menu once the launch has reached it, as they would in play.
        var manager = UIManager.Instance;
        while (manager.m_UI_Prefabs[(int)UIID.UI_Main] is not null && manager.Uis[(int)UIID.UI_Main] is not { ActiveInHierarchy: true }) yield return null;
        // The pause, relive and win panels belong to a level: play one and reach them as a player does.
        var inLevel = panel is UIID.UI_Pause or UIID.UI_Relive or UIID.UI_Win;
        if (panel == UIID.UI_Play || inLevel)
        {
            // The play screen replaces the main menu, as the start button does.
            UIManager.CloseUIByID(UIID.UI_Top);
            UIManager.CloseUIByID(UIID.UI_Main);
        }
        if (inLevel)
        {
            UIManager.OpenUI(UIID.UI_Play, UIID.UI_None);
            yield return null;
            var play = UI_Play.instance!;
            switch (panel)
            {
                case UIID.UI_Pause:
                    play.OnClick_Pause_Btn();
                    break;
                case UIID.UI_Relive:
                    // The clock runs out on the next step, which loses the level.
                    play.curLevelTime = 0f;
                    break;
                case UIID.UI_Win:
                    // Won as by its last merge, and the stars collected: with a full star chest the chest shows next.
                    TM_Game.instance!.OnGame_Win();
                    while (UI_Win.instance is not { isBanked: true }) yield return null;
                    yield return new WaitForSeconds(0.5f);
                    UI_Win.instance.OnClick_DrawStar_Btn();
                    break;
            }
            yield break;
        }
        var node = UIManager.OpenUI(panel, UIID.UI_None);
        if (node is null) Log.Error($"--open: there is no panel {panel}");
        // The chest panel waits for its caller to say which chest; show the star chest.
        node?.GetComponent<UI_OpenChest>()?.Init(1);
    }
}
