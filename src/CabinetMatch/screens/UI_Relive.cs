using System.Globalization;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>
/// The relive panel after a lost level: continue for gold or for a video while the day's free relives last,
/// get gold for a video, or give up.
/// </summary>
public sealed partial class UI_Relive : UIParent
{
    public static UI_Relive? instance;

    public Node m_Panel_Obj = null!;
    public Node m_UI_Obj = null!;
    public Button m_Close_Btn_Obj = null!;
    public Text m_AddGameTime_Text = null!;
    public Button m_Relive_Btn_Obj = null!;
    public Text m_RelivePrice_Text = null!;
    public Button m_FreeRelive_Btn_Obj = null!;
    public Text m_FreeReliveNum_Text = null!;
    public Button m_AddGold_Btn_Obj = null!;
    public Text m_AddGoldNum_Text = null!;
    public Text m_LookNum_Text = null!;
    /// <summary>Why the level was lost: "The bar is full!" or "Time's up!".</summary>
    public Text m_Reason_Text = null!;

    /// <summary>
    /// The lock state last applied to the buttons. Update compares against it, so the buttons are
    /// touched only on a change, and the click handlers test it too.
    /// </summary>
    private bool _locked;

    protected override void Awake()
    {
        instance = this;
        m_Close_Btn_Obj.onClick.AddListener(OnClick_Close_Btn);
        m_Relive_Btn_Obj.onClick.AddListener(OnClick_Relive_Btn);
        m_FreeRelive_Btn_Obj.onClick.AddListener(OnClick_FreeRelive_Btn);
        m_AddGold_Btn_Obj.onClick.AddListener(OnClick_AddGold_Btn);
    }

    public override void OpenPanel()
    {
        GameAdvert.instance?.IsShowInterstitial(AdvertOdd.AD_OpenReliveVar);
        PanelKit.PlayPanel(m_Panel_Obj, m_UI_Obj, reverse: false);
        Init();
        base.OpenPanel();
    }

    public override void ClosePanel(bool isAnim)
    {
        // A panel that is already hidden stops here; otherwise a second close would ask for
        // another interstitial and close the top bar again.
        if (!Node.ActiveInHierarchy) return;
        GameAdvert.instance?.IsShowInterstitial(AdvertOdd.AD_CloseReliveVar);
        PanelKit.PlayPanel(m_Panel_Obj, m_UI_Obj, reverse: true);
        base.ClosePanel(isAnim);
        // The gold counter came with the panel and goes with it.
        UIManager.CloseUIByID(UIID.UI_Top);
    }

    public void Init()
    {
        LossReason.Show(m_Reason_Text);
        Show(m_Relive_Btn_Obj, true);
        var free = UserData.GetFreeRelive();
        m_FreeReliveNum_Text.text = Num(free);
        Show(m_FreeRelive_Btn_Obj, free > 0);
        OnInit_AddGold();
        m_AddGameTime_Text.text = "+" + Num(StaticData.reliveAddGameTime);
        m_RelivePrice_Text.text = Num(StaticData.relivePrice);
        Show(m_Close_Btn_Obj, true);
        SetLocked(IsRewardPending());
    }

    public override void OnLangChanged()
    {
        if (Node.ActiveInHierarchy) LossReason.Show(m_Reason_Text);
    }

    public void OnInit_AddGold()
    {
        // This counts draws taken, not draws left. With a limit of 5 and 2 taken the badge shows
        // 3; at 5 taken the button is hidden.
        var taken = UserData.GetFreeDrawGoldNum();
        if (taken < StaticData.addGold_LookADNum)
        {
            m_AddGoldNum_Text.text = "+" + Num(StaticData.lookAD_AddGoldNum);
            m_LookNum_Text.text = Num(StaticData.addGold_LookADNum - taken);
            Show(m_AddGold_Btn_Obj, true);
        }
        else
        {
            Show(m_AddGold_Btn_Obj, false);
        }
    }

    protected override void Update()
    {
        // While a video is on its way nothing else may be chosen: its reward comes half a second after it closes.
        var pending = IsRewardPending();
        if (pending != _locked) SetLocked(pending);
    }

    public void OnClick_Relive_Btn()
    {
        // The state is checked before paying, so a tap that comes when the level is no longer lost
        // costs no gold.
        if (_locked || !IsLost()) return;
        // When the gold cannot be spent the panel stays open, leaving the other choices available.
        if (!Wallet.SpendGold(StaticData.relivePrice)) return;
        TM_Game.instance!.OnGame_Relive();
        UIManager.CloseUI(Node);
    }

    public void OnClick_FreeRelive_Btn()
    {
        if (_locked) return;
        GameAdvert.instance?.ShowRequestRewardBasedVideo("Relive_ADs", OnFreeRelive);
        // Locks at once instead of at the next Update, so no second choice slips in between. If
        // the request left nothing pending, the buttons stay usable.
        SetLocked(IsRewardPending());
    }

    public void OnFreeRelive()
    {
        // The reward comes late: a level given up or relived meanwhile is not relived again.
        if (!Node.ActiveInHierarchy || !IsLost()) return;
        // The free relive is used up only here, when the reward arrives, so a request that brings
        // no reward costs none.
        UserData.SetFreeRelive(UserData.GetFreeRelive() - 1);
        TM_Game.instance!.OnGame_Relive();
        UIManager.CloseUI(Node);
    }

    public void OnClick_AddGold_Btn()
    {
        if (_locked) return;
        GameAdvert.instance?.ShowRequestRewardBasedVideo("Relive_AddGold", OnAddGold);
        SetLocked(IsRewardPending());
    }

    public void OnAddGold()
    {
        // The video was watched: its gold is the player's even if the panel has closed since.
        TM_Game.instance!.OnAddAwardAnim(0, StaticData.lookAD_AddGoldNum, UiSpace.Position(m_AddGold_Btn_Obj.Node));
        // The same counter limits the shop's free draws, so a video watched here also leaves one
        // fewer there.
        UserData.SetFreeDrawGoldNum(UserData.GetFreeDrawGoldNum() + 1);
        if (Node.ActiveInHierarchy) OnInit_AddGold();
    }

    public void OnClick_Close_Btn()
    {
        if (_locked) return;
        UIManager.CloseUI(Node);
        UIManager.OpenUI(UIID.UI_Fail, UIID.UI_None);
        // Assigned after both panel calls, so Result is the state in force when the handler
        // returns.
        GameManager.instance!.gameState = GameState.Result;
    }

    private static bool IsLost() => GameManager.instance?.gameState == GameState.Result;

    /// <summary>
    /// Without a GameAdvert instance this is false, so the panel does not lock.
    /// </summary>
    private static bool IsRewardPending() => GameAdvert.instance?.IsRewardRequestPending == true;

    private void SetLocked(bool locked)
    {
        _locked = locked;
        m_Relive_Btn_Obj.interactable = !locked;
        m_FreeRelive_Btn_Obj.interactable = !locked;
        m_AddGold_Btn_Obj.interactable = !locked;
        m_Close_Btn_Obj.interactable = !locked;
    }

    /// <summary>
    /// Hiding acts on the button's parent, so each button needs a holder of its own; with the
    /// window as parent, the whole window would vanish.
    /// </summary>
    private static void Show(Button button, bool show) => button.Node.Parent!.SetActive(show);

    /// <summary>
    /// The invariant culture keeps the number format independent of the machine's regional
    /// settings.
    /// </summary>
    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
