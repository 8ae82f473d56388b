using System.Collections;
using System.Globalization;
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;

namespace CabinetMatch;

/// <summary>
/// The main menu: the strip of levels around the current one, the level and star chest progress, and the start
/// button that spends one power and enters the play screen.
/// </summary>
public sealed partial class UI_Main : UIParent
{
    public static UI_Main? instance;

    public Button m_StartGame_Btn_Obj = null!;
    public Node m_Panel_Obj = null!;
    public Node m_LevelList_Obj = null!;
    public Button m_LevelChest_Btn_Obj = null!;
    public Slider m_LevelChest_Slider = null!;
    public Text m_LevelChest_Progress_Text = null!;
    public Button m_StarChest_Btn_Obj = null!;
    public Slider m_StarChest_Slider = null!;
    public Text m_StarChest_Progress_Text = null!;
    public Button m_Shop_Btn_Obj = null!;
    /// <summary>Opens the daily calendar; its badge shows while today's reward waits.</summary>
    public Button? m_SignIn_Btn_Obj;
    public Node? m_SignInBadge_Obj;
    /// <summary>The paged view around the menu: shop on the left, leaderboard on the right.</summary>
    public ScrollPageTool? m_Pages;
    /// <summary>
    /// Set by OnInit_LevelChest and read on click, so the click acts on the state last drawn.
    /// </summary>
    public bool isDraw_LevelChest;
    public bool isDraw_StarChest;

    protected override void Awake()
    {
        instance = this;
        m_StartGame_Btn_Obj.onClick.AddListener(OnClick_StartGame_Btn);
        m_LevelChest_Btn_Obj.onClick.AddListener(OnClick_LevelChest_Btn);
        m_StarChest_Btn_Obj.onClick.AddListener(OnClick_StarChest_Btn);
        m_SignIn_Btn_Obj?.onClick.AddListener(OnClick_SignIn_Btn);
    }

    public override void OpenPanel()
    {
        Init();
        base.OpenPanel();
        // The first arrival of the day brings the calendar while a reward waits (--open shows its own panel instead).
        if (PanelOpener.instance is null && SignInCalendar.ShouldOpen())
        {
            SignInCalendar.MarkOpened();
            UIManager.OpenUI(UIID.UI_SignIn, UIID.UI_Main);
        }
    }

    public void OnClick_SignIn_Btn() => UIManager.OpenUI(UIID.UI_SignIn, UIID.UI_Main);

    /// <summary>Shows the calendar button while the table has days, with its badge while today's reward waits.</summary>
    public void OnInit_SignIn()
    {
        if (m_SignIn_Btn_Obj is null) return;
        var shown = SignInCalendar.Days.Count > 0;
        m_SignIn_Btn_Obj.Node.SetActive(shown);
        m_SignInBadge_Obj?.SetActive(shown && SignInCalendar.CanClaim());
    }

    public void Init()
    {
        if (GameManager.instance is { } game) game.gameState = GameState.Init;
        // A level left for the menu keeps nothing in flight that could still end it.
        TM_Game.instance?.OnLeaveLevel();
        m_LevelList_Obj.SetActive(true);
        m_Panel_Obj.SetActive(false);
        OnInit_LevelList();
        OnInit_LevelChest();
        OnInit_StarChest();
        OnInit_Btn();
        OnInit_SignIn();
    }

    /// <summary>
    /// Passes each item its slot and the recent level; the item works out for itself what to show.
    /// </summary>
    public void OnInit_LevelList()
    {
        var c = UserData.GetRecentLevel();
        for (var i = 0; i < m_LevelList_Obj.ChildCount; i++)
        {
            var item = m_LevelList_Obj.GetChild(i);
            item.SetActive(true);
            item.GetComponent<UI_Main_LevelItem>()?.Init(i, c);
        }
    }

    /// <summary>
    /// The target grows with the chests claimed. If levelChestTarget were 5 and 2 were claimed, the
    /// target would be 15: level 13 shows "13 / 15", and level 15 makes the chest ready unless
    /// IsDrawLevelChest already reports it drawn. Below the unlock level the button is hidden.
    /// </summary>
    public void OnInit_LevelChest()
    {
        var button = ButtonHolder(m_LevelChest_Btn_Obj);
        var level = UserData.GetRecentLevel();
        if (level < StaticData.unlockLevel_LevelChest)
        {
            button.SetActive(false);
            return;
        }
        button.SetActive(true);
        var claimed = UserData.GetDrawLevelChestNum();
        var target = (claimed + 1) * StaticData.levelChestTarget;
        isDraw_LevelChest = !(UserData.IsDrawLevelChest(claimed) || level < target);
        ShowChest(button, m_LevelChest_Slider, m_LevelChest_Progress_Text, level, target, isDraw_LevelChest);
    }

    /// <summary>
    /// Unlike the level chest, the target is fixed and is compared with the current star count.
    /// </summary>
    public void OnInit_StarChest()
    {
        var button = ButtonHolder(m_StarChest_Btn_Obj);
        if (UserData.GetRecentLevel() < StaticData.unlockLevel_StarChest)
        {
            button.SetActive(false);
            return;
        }
        button.SetActive(true);
        var stars = UserData.GetStar();
        isDraw_StarChest = stars >= StaticData.starChestTarget;
        ShowChest(button, m_StarChest_Slider, m_StarChest_Progress_Text, stars, StaticData.starChestTarget, isDraw_StarChest);
    }

    /// <summary>The shop tab's free-gold badge, while a free-gold video is left today (the tab itself follows the shop switch).</summary>
    public void OnInit_Btn()
    {
        if (m_Shop_Btn_Obj.Node.FindDeep(MenuTabBar.FreeGoldBadge) is not { } badge) return;
        var show = StaticData.isOpen_Shop != 1 && UserData.GetFreeDrawGoldNum() < StaticData.addGold_LookADNum && Rand.Range(0, 100) > 50;
        badge.SetActive(show);
    }

    /// <summary>Children 1 and 2 show the progress, child 3 the ready mark; the attention pulse runs only when ready.</summary>
    private static void ShowChest(Node button, Slider slider, Text text, int value, int target, bool ready)
    {
        if (button.ChildCount > 3)
        {
            button.GetChild(1).SetActive(!ready);
            button.GetChild(2).SetActive(!ready);
            button.GetChild(3).SetActive(ready);
        }
        // A ready chest hides its bar and count, so their old values can stay untouched.
        if (!ready)
        {
            slider.maxValue = target;
            slider.value = value;
            text.text = value.ToString(CultureInfo.InvariantCulture) + " / " + target.ToString(CultureInfo.InvariantCulture);
        }
        var pulse = button.GetComponent<UIAnimation>();
        if (pulse is null) return;
        pulse.Enabled = ready;
        // Stopping the pulse in mid-bounce could leave the button enlarged, for example at 1.05,
        // so its scale is put back to 1.
        if (!ready) button.LocalScale = System.Numerics.Vector3.One;
    }

    public void OnClick_StartGame_Btn()
    {
        // SubPower checks and spends in one call. On false nothing is started, and the refill
        // panel opens instead.
        if (!UserData.SubPower(1))
        {
            UIManager.OpenUI(UIID.UI_AddPower, UIID.UI_None);
            return;
        }
        StartCoroutine(IStartGame());
    }

    /// <summary>
    /// The cover goes on before the first wait, so it already blocks presses while the icon flies.
    /// </summary>
    private IEnumerator IStartGame()
    {
        m_Panel_Obj.SetActive(true);
        var template = TM_Game.instance?.m_SubPowerAnim_Prefab;
        var from = UI_Top.instance?.m_Power_Obj;
        // Without the prefab or the top bar the icon is skipped, but the one second wait still
        // applies.
        if (template is not null && from is not null)
        {
            var icon = template.Instantiate(Node);
            icon.GetComponent<AddItem_Anim>()?.OnAnimInit(UiSpace.Position(from), UiSpace.Position(m_StartGame_Btn_Obj.Node), Node, -1, 0, null, 0);
        }
        yield return new WaitForSeconds(1f);
        // The top bar stays usable during the transition: what it opened meanwhile goes with the menu.
        CloseIfOpen(UIID.UI_Setting);
        CloseIfOpen(UIID.UI_AddPower);
        UIManager.CloseUIByID(UIID.UI_Top);
        UIManager.OpenUI(UIID.UI_Play, UIID.UI_None);
        UIManager.CloseUI(Node);
    }

    /// <summary>
    /// Closes a panel only if its slot in Uis holds a node that is active in the scene; an empty
    /// slot or an inactive panel is left alone.
    /// </summary>
    private static void CloseIfOpen(UIID id)
    {
        if (UIManager.Instance.Uis[(int)id] is { ActiveInHierarchy: true } panel) UIManager.CloseUI(panel);
    }

    /// <summary>A ready chest opens the chest panel; one not ready yet says what it holds and what is still needed.</summary>
    public void OnClick_LevelChest_Btn()
    {
        if (isDraw_LevelChest)
        {
            OpenChest(0);
            return;
        }
        var target = (UserData.GetDrawLevelChestNum() + 1) * StaticData.levelChestTarget;
        ChestPrompt("txt_chest_level_need", target - UserData.GetRecentLevel());
    }

    public void OnClick_StarChest_Btn()
    {
        if (isDraw_StarChest)
        {
            OpenChest(1);
            return;
        }
        ChestPrompt("txt_chest_star_need", StaticData.starChestTarget - UserData.GetStar());
    }

    private static void OpenChest(int type) => UIManager.OpenUI(UIID.UI_OpenChest, UIID.UI_None)?.GetComponent<UI_OpenChest>()?.Init(type);

    /// <summary>"Gold and props inside! 3 more levels to go"; a count of one has its own text.</summary>
    private static void ChestPrompt(string key, int needed)
    {
        needed = Math.Max(1, needed);
        var text = UI_Config.GetTxt(needed == 1 ? key + "_1" : key);
        UI_Prompt.ShowText(text.Replace("{0}", needed.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
    }

    /// <summary>Esc on the main menu asks whether to quit the game.</summary>
    public override bool OnBack()
    {
        UIManager.OpenUI(UIID.UI_Quit, UIID.UI_None);
        return true;
    }

    /// <summary>Enter on the main menu starts the level, as the big button does.</summary>
    public override Button? DefaultButton => m_StartGame_Btn_Obj;

    /// <summary>The top bar is the menu's header: its power, gold and settings buttons are in the menu's Tab walk.</summary>
    public override bool OwnsCompanions => true;

    private static Node ButtonHolder(Button button) => button.Node;
}
