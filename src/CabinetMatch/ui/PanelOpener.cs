using System.Collections;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;

namespace CabinetMatch;

/// <summary>Opens one panel through the panel manager once loading is done, as a level would (the --open aid).</summary>
public sealed class PanelOpener : Component
{
    /// <summary>The opener of this run, when --open names a panel.</summary>
    public static PanelOpener? instance;

    public UIID panel;

    /// <summary>With <see cref="UIID.UI_Main"/>: the page of the menu's paged view to show (0 the shop page, 2 the leaderboard page); -1 for none.</summary>
    public int page = -1;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        // A panel opened from the command line is a shortcut past the first-level teaching, straight to that panel.
        FirstLevelGuide.Taught = false;
        StartCoroutine(IOpen());
    }

    private IEnumerator IOpen()
    {
        while (UI_Config.instance is not { } config || !config.IsLoadedDone()) yield return null;
        yield return null;
        // Panels open over the main menu once the launch has reached it, as they would in play.
        var manager = UIManager.Instance;
        while (manager.m_UI_Prefabs[(int)UIID.UI_Main] is not null && manager.Uis[(int)UIID.UI_Main] is not { ActiveInHierarchy: true }) yield return null;
        if (page >= 0)
        {
            // The page a swipe reaches when the shop or leaderboard switch is off; the view sets its pages up first.
            yield return new WaitForSeconds(0.2f);
            UI_Main.instance?.m_Pages?.SetCurrentPageIndex(page);
            yield break;
        }
        // These panels belong to a level: play one and reach them as a player does.
        var inLevel = panel is UIID.UI_Pause or UIID.UI_Relive or UIID.UI_Win or UIID.UI_Fail or UIID.UI_BuyProp or UIID.UI_NoviceGuide;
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
                case UIID.UI_Relive or UIID.UI_Fail:
                    // The clock runs out on the next step, which loses the level.
                    play.curLevelTime = 0f;
                    if (panel == UIID.UI_Fail)
                    {
                        // Giving up on the relive panel leads to the fail panel.
                        while (UI_Relive.instance is not { Node.ActiveInHierarchy: true }) yield return null;
                        yield return new WaitForSeconds(0.5f);
                        UI_Relive.instance.OnClick_Close_Btn();
                    }
                    break;
                case UIID.UI_Win:
                    // Won as by its last merge, and the stars collected: with a full star chest the chest shows next.
                    TM_Game.instance!.OnGame_Win();
                    while (UI_Win.instance is not { isBanked: true }) yield return null;
                    yield return new WaitForSeconds(0.5f);
                    UI_Win.instance.OnClick_DrawStar_Btn();
                    break;
                case UIID.UI_BuyProp:
                    // The first prop button pressed with none of that prop left offers more.
                    yield return new WaitForSeconds(0.5f);
                    UserData.SetPropNum(PropType.CoolTime, 0);
                    play.RefreshPropButton(PropType.CoolTime);
                    play.m_PropBtnList_Tra.GetChild(0).GetComponent<UI_Prop_Item>()?.OnClick_Prop_Btn();
                    break;
                case UIID.UI_NoviceGuide:
                    // The how-to-play panel over the level, which waits while it is open.
                    UIManager.OpenUI(UIID.UI_NoviceGuide, UIID.UI_None)?.GetComponent<UI_NoviceGuide>()?.Init(0);
                    break;
            }
            yield break;
        }
        var node = UIManager.OpenUI(panel, UIID.UI_None);
        if (node is null) Log.Error($"--open: there is no panel {panel}");
        // The chest panel waits for its caller to say which chest; show the star chest.
        node?.GetComponent<UI_OpenChest>()?.Init(1);
        // The prompt says what its caller asks; show the one of a purchase without the gold for it.
        node?.GetComponent<UI_Prompt>()?.Init(0);
    }
}
