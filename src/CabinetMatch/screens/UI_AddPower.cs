/*
 * Shows the player's power count and the time to the next one, and offers more power for a
 * rewarded video or, at power 0, for gold. OnOpen runs Init, which fills in the amounts; Update
 * then polls the stored power and the clock, rewriting texts only when a value changed and closing
 * the window once power is full and no time is left. Both offers end in a callback that passes the
 * amount to TM_Game and closes the window. Build makes the node tree for the registered template
 * and fills the panel's fields, which the other methods use without null checks.
 */
using System.Globalization;
using System.Numerics;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using Color = CabinetMatch.Platform.Rendering.Color;

namespace CabinetMatch;

/// <summary>Offers power for a rewarded video or, at power 0, for gold, and shows the recovery countdown.</summary>
public sealed class UI_AddPower : WindowPanel
{
    public const string TemplatePath = "Prefabs/UI/UI_AddPower";

    public static UI_AddPower? instance;

    public Text m_CurPowerNum_Text = null!;
    public Text m_RecoveryTime_Text = null!;
    public Button m_FreeAddPower_Btn_Obj = null!;
    public Text m_ADsAddPowerNum_Text = null!;
    public Node m_BuyPower_Item_Obj = null!;
    public Button m_BuyPower_Btn_Obj = null!;
    public Text m_GoldAddPowerNum_Text = null!;
    public Text m_BuyPrice_Text = null!;
    public Button m_Close_Btn_Obj = null!;

    /// <summary>
    /// Last values written to the texts, kept so that Update can skip unchanged ones. The seconds
    /// shown are never below 0, so int.MinValue always forces the next write.
    /// </summary>
    private int _shownPower = int.MinValue;
    private int _shownSeconds = int.MinValue;
    /// <summary>
    /// Created on the first click and reused, so repeated clicks pass the same delegate.
    /// </summary>
    private Action? _onAddPower1;
    /// <summary>
    /// Time from which the recovery countdown is measured; ShowPower replaces the default with the
    /// stored one.
    /// </summary>
    private string _stamp = UI_Config.DefaultStamp;

    /// <summary>
    /// The click handlers are attached here and not in OnOpen, which would add them again each time
    /// it runs.
    /// </summary>
    protected override void Start()
    {
        instance = this;
        m_FreeAddPower_Btn_Obj.onClick.AddListener(OnClick_FreeAddPower_Btn);
        m_BuyPower_Btn_Obj.onClick.AddListener(OnClick_BuyPower_Btn);
        m_Close_Btn_Obj.onClick.AddListener(OnClick_Close_Btn);
    }

    protected override void OnOpen() => Init();

    public void Init()
    {
        // Must come before ShowCountdown, which measures from the stamp that ShowPower reads.
        ShowPower();
        m_ADsAddPowerNum_Text.text = "+" + Num(StaticData.ADAddPower);
        m_GoldAddPowerNum_Text.text = "+" + Num(StaticData.buyAddPower);
        // Forces the countdown text to be written even if the seconds equal those last shown.
        _shownSeconds = int.MinValue;
        var left = ShowCountdown();
        if (left <= 0 && UserData.GetPower() >= StaticData.maxPower) UIManager.CloseUI(Node);
    }

    protected override void Update()
    {
        // The figures follow the power count whenever it changes (a grant, a purchase, the top bar's recovery).
        if (UserData.GetPower() != _shownPower) ShowPower();
        // A running countdown keeps the window open even at full power. Once it has run out with
        // power below the maximum, the window stays open showing zero time until a new power count
        // brings a new stamp.
        if (ShowCountdown() > 0) return;
        if (UserData.GetPower() >= StaticData.maxPower) UIManager.CloseUI(Node);
    }

    /// <summary>Power for a rewarded video; with no video ready nothing happens.</summary>
    public void OnClick_FreeAddPower_Btn() => GameAdvert.instance?.ShowRequestRewardBasedVideo("AddPower", _onAddPower1 ??= OnAddPower_1);

    /// <summary>
    /// Reward callback of the video. Power is not stored here but handed to the award animation,
    /// which starts at the button, so the position is read before the window closes. Without a
    /// TM_Game instance only the closing happens.
    /// </summary>
    public void OnAddPower_1()
    {
        TM_Game.instance?.OnAddAwardAnim(1, StaticData.ADAddPower, UiSpace.Position(m_FreeAddPower_Btn_Obj.Node));
        UIManager.CloseUI(Node);
    }

    public void OnClick_BuyPower_Btn()
    {
        // SubGold decides the purchase: power is granted only if it returns true, otherwise the
        // prompt opens and this window stays.
        if (UserData.SubGold(StaticData.buyPowerPrice))
        {
            OnAddPower_2();
            return;
        }
        UI_Prompt.Show(0);
    }

    public void OnAddPower_2()
    {
        TM_Game.instance?.OnAddAwardAnim(1, StaticData.buyAddPower, UiSpace.Position(m_FreeAddPower_Btn_Obj.Node));
        UIManager.CloseUI(Node);
    }

    public void OnClick_Close_Btn() => UIManager.CloseUI(Node);

    private void ShowPower()
    {
        // The stamp only changes when power is granted, so it is read again with each new count.
        _stamp = UserData.GetTodayTime(UI_Top.PowerClock);
        var power = UserData.GetPower();
        _shownPower = power;
        m_CurPowerNum_Text.text = Num(power);
        // The gold offer exists only at exactly 0 power; a grant that lifts the count hides it on
        // the next Update.
        m_BuyPower_Item_Obj.SetActive(power == 0);
        // Without the gold offer the window ends under the video button instead of leaving an empty band.
        var window = m_UI_Obj.GetComponent<RectTransform>()!;
        window.sizeDelta = window.sizeDelta with { Y = power == 0 ? WindowHeight : ShortWindowHeight };
        if (power == 0) m_BuyPrice_Text.text = Num(StaticData.buyPowerPrice);
    }

    /// <summary>Shows the time to the next power; returns the seconds left.</summary>
    private int ShowCountdown()
    {
        // Goes negative once the recovery time has passed: with a recovery time of 1800 and 1830
        // elapsed, left is -30 and the text shows 0. Callers get the unclamped value and test it
        // against 0.
        var left = StaticData.powerRecoveryTime - UI_Config.GetTimeDifference(_stamp);
        var shown = Math.Max(0, left);
        if (shown != _shownSeconds)
        {
            _shownSeconds = shown;
            m_RecoveryTime_Text.text = UI_Config.GetTimeText_Minute(shown);
        }
        return left;
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    public static void RegisterTemplate() => Resources.RegisterTemplate(TemplatePath, Build);

    /// <summary>
    /// Both heights leave 100 under the last row. The body's middle lies 520 below the window's
    /// top; the buy row ends 420 lower, at 940 of 1040, and the video button 160 lower, at 680 of
    /// 780. Moving either row means changing its height here.
    /// </summary>
    private const float WindowHeight = 1040f;
    private const float ShortWindowHeight = 780f;

    private static Node Build()
    {
        var root = UiBuild.Stretch(null, "UI_AddPower");
        var backdrop = PanelKit.Backdrop(root);
        var window = PanelKit.Window(root, new Vector2(900, WindowHeight), new Vector2(0, 20), "txt_addpower_title", PanelKit.Blue);
        var close = PanelKit.CloseButton(window);
        var ink = PanelKit.Ink;

        // The content hangs from the window's top, so the window can end under the last row shown.
        var body = UiBuild.Rect(window, "Body", PanelKit.TopEdge, new Vector2(0, -WindowHeight / 2), new Vector2(900, WindowHeight));
        var bolt = UiBuild.Icon(body, "Bolt", GameIcons.Power, PanelKit.Centre, new Vector2(0, 260), 230);
        // The figures given to the texts in this method are placeholders that Init and ShowPower
        // overwrite when the panel opens.
        var current = UiBuild.Text(bolt.Node, "m_CurPowerNum_Text", "0", 96, Color.white, PanelKit.Centre, new Vector2(4, -14), new Vector2(140, 120), outline: true);
        current.outlineColor = Color.FromBytes(20, 80, 170);
        current.outlineWidth = 7f;

        var clock = UiBuild.Rect(body, "Next", PanelKit.Centre, new Vector2(0, 90), new Vector2(700, 90));
        UiBuild.Image(clock, Color.FromBytes(238, 232, 250), 45f);
        PanelKit.Label(clock, "txt_addpower_next", 40, PanelKit.SoftInk, new Vector2(0f, 0.5f), new Vector2(230, 0), new Vector2(420, 70), TextAnchor.MiddleLeft);
        var time = UiBuild.Text(clock, "m_RecoveryTime_Text", "30:00", 48, ink, new Vector2(1f, 0.5f), new Vector2(-110, 0), new Vector2(180, 70));

        var free = PanelKit.WideButton(body, "m_FreeAddPower_Btn_Obj", PanelKit.Centre, new Vector2(0, -80), new Vector2(620, 160), PanelKit.Green, "txt_btn_free", MenuIcons.Video);
        // The label keeps clear of the amount on the right.
        var freeLabel = free.Node.Find("txt_btn_free")!.GetComponent<RectTransform>()!;
        freeLabel.anchoredPosition = new Vector2(-10, 2);
        freeLabel.sizeDelta = new Vector2(260, 120);
        var adAmount = UiBuild.Text(free.Node, "m_ADsAddPowerNum_Text", "+1", 46, Color.white, new Vector2(1f, 0.5f), new Vector2(-70, 0), new Vector2(110, 70), outline: true);
        UiBuild.Icon(free.Node, "Bolt", GameIcons.Power, new Vector2(1f, 0.5f), new Vector2(-140, 0), 70);
        adAmount.outlineColor = new Color(0.1f, 0.3f, 0.1f, 0.6f);

        var buyRow = UiBuild.Rect(body, "m_BuyPower_Item_Obj", PanelKit.Centre, new Vector2(0, -320), new Vector2(780, 200));
        UiBuild.Image(buyRow, Color.FromBytes(246, 238, 226), 50f);
        PanelKit.Label(buyRow, "txt_addpower_refill", 38, PanelKit.SoftInk, new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(700, 50));
        UiBuild.Icon(buyRow, "Bolt", GameIcons.Power, new Vector2(0f, 0.5f), new Vector2(80, -20), 90);
        var goldAmount = UiBuild.Text(buyRow, "m_GoldAddPowerNum_Text", "+5", 52, ink, new Vector2(0f, 0.5f), new Vector2(190, -20), new Vector2(120, 70));
        var buy = UiBuild.Button(buyRow, "m_BuyPower_Btn_Obj", new Vector2(1f, 0.5f), new Vector2(-180, -20), new Vector2(300, 110), PanelKit.Orange, 46f);
        UiBuild.Icon(buy.Node, "Coin", GameIcons.Coin, new Vector2(0f, 0.5f), new Vector2(60, 0), 76);
        var price = UiBuild.Text(buy.Node, "m_BuyPrice_Text", "200", 50, Color.white, PanelKit.Centre, new Vector2(35, 0), new Vector2(170, 70), outline: true);
        price.outlineColor = new Color(0.4f, 0.2f, 0.05f, 0.6f);

        // Fields are assigned by hand, so a new control needs its own line here or it stays null
        // when Start or Init uses it.
        var panel = root.AddComponent<UI_AddPower>();
        panel.m_Panel_Obj = backdrop;
        panel.m_UI_Obj = window;
        panel.m_CurPowerNum_Text = current;
        panel.m_RecoveryTime_Text = time;
        panel.m_FreeAddPower_Btn_Obj = free;
        panel.m_ADsAddPowerNum_Text = adAmount;
        panel.m_BuyPower_Item_Obj = buyRow;
        panel.m_BuyPower_Btn_Obj = buy;
        panel.m_GoldAddPowerNum_Text = goldAmount;
        panel.m_BuyPrice_Text = price;
        panel.m_Close_Btn_Obj = close;
        return root;
    }
}
