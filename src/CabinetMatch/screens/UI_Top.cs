using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>
/// The top bar over the main menu and the pause screen: power with its recovery countdown, gold, settings.
/// It runs the power recovery while open and catches up on the whole periods that passed while it was closed.
/// </summary>
public sealed partial class UI_Top : UIParent
{
    public const string PowerClock = "power";

    public static UI_Top? instance;

    public Node m_Power_Obj = null!;
    public Text m_PowerNum_Text = null!;
    public Node m_Infinite_Img_Obj = null!;
    public Text m_PowerRecoveryTime_Text = null!;
    public Node m_FullInfo_Obj = null!;
    public Button m_AddPower_Btn_Obj = null!;
    public Button m_AddGold_Btn_Obj = null!;
    public Button m_Setting_Btn_Obj = null!;
    public Node m_Gold_Obj = null!;
    public Text m_GoldNum_Text = null!;

    public int powerNum;
    public bool isRecovery;

    // The stamp is read when recovery (re)starts, so the fixed steps neither build the key nor read the store.
    private string _stamp = UI_Config.DefaultStamp;
    private int _shownSeconds = int.MinValue;

    protected override void Awake()
    {
        instance = this;
        m_AddPower_Btn_Obj.onClick.AddListener(OnClick_AddPower_Btn);
        m_AddGold_Btn_Obj.onClick.AddListener(OnClick_AddGold_Btn);
        m_Setting_Btn_Obj.onClick.AddListener(OnClick_Setting_Btn);
    }

    public override void OpenPanel()
    {
        OnInit_Power();
        OnInit_Gold();
        base.OpenPanel();
    }

    /// <summary>Refreshes the power and gold displays (after an award is credited).</summary>
    public void Init()
    {
        OnInit_Power();
        OnInit_Gold();
    }

    public void OnInit_Power()
    {
        var infinite = UserData.IsInfinitePower();
        m_PowerNum_Text.Node.SetActive(!infinite);
        m_Infinite_Img_Obj.SetActive(infinite);
        if (!infinite) m_PowerNum_Text.text = Num(UserData.GetPower());
        IsRecoverPower();
    }

    public void OnInit_Gold() => m_GoldNum_Text.text = UI_Config.OnNumConversions(UserData.GetGold(), 2);

    /// <summary>Grants the whole periods elapsed since the stamp, or starts the countdown to the next power.</summary>
    public void IsRecoverPower()
    {
        isRecovery = false;
        powerNum = UserData.GetPower();
        _shownSeconds = int.MinValue;
        if (powerNum >= StaticData.maxPower)
        {
            var infinite = UserData.IsInfinitePower();
            m_FullInfo_Obj.SetActive(!infinite);
            m_PowerRecoveryTime_Text.Node.SetActive(infinite);
            if (infinite) ShowInfiniteLeft();
            return;
        }
        _stamp = UserData.GetTodayTime(PowerClock);
        float b = UI_Config.GetTimeDifference(_stamp);
        if (b < 0)
        {
            // A clock set back behind the stamp would hold recovery until it caught up: count from now instead.
            StampNow();
            b = 0;
        }
        if (b > StaticData.powerRecoveryTime)
        {
            StampNow();
            OnAddPower((int)(b / StaticData.powerRecoveryTime));
            return;
        }
        m_PowerRecoveryTime_Text.Node.SetActive(true);
        m_FullInfo_Obj.SetActive(false);
        ShowCountdown(StaticData.powerRecoveryTime - b);
        isRecovery = true;
    }

    protected override void FixedUpdate() => OnUpdate_RecoverPower();

    public void OnUpdate_RecoverPower()
    {
        if (UserData.IsInfinitePower())
        {
            ShowInfiniteLeft();
            return;
        }
        if (m_Infinite_Img_Obj.ActiveSelf)
        {
            // Infinite power just ran out: back to the count.
            OnInit_Power();
            return;
        }
        if (!isRecovery) return;
        var a = UI_Config.GetTimeDifference(_stamp);
        if (a < 0)
        {
            // The clock was set back behind the stamp while open: count from now, as a refresh does.
            StampNow();
            a = 0;
        }
        m_PowerRecoveryTime_Text.Node.SetActive(true);
        m_FullInfo_Obj.SetActive(false);
        var left = StaticData.powerRecoveryTime - a;
        ShowCountdown(left);
        if (left > 0) return;
        // After time away (a long pause, a sleeping machine) every whole period counts, as at a refresh.
        StampNow();
        OnAddPower(Math.Max(1, a / StaticData.powerRecoveryTime));
    }

    public void OnAddPower(int num)
    {
        UserData.AddPower(num);
        powerNum = UserData.GetPower();
        if (m_PowerNum_Text.Node.ActiveInHierarchy) m_PowerNum_Text.text = Num(powerNum);
        IsRecoverPower();
    }

    public void OnAddGold(int num)
    {
        UserData.AddGold(num);
        OnInit_Gold();
    }

    /// <summary>Spends gold; with too little, shows the not-enough-gold message and spends nothing.</summary>
    public bool OnSubGold(int num)
    {
        if (UserData.SubGold(num)) return true;
        UI_Prompt.Show(0);
        return false;
    }

    public override bool IsCompanion => true;

    /// <summary>Below full power the add-power panel; at full (or infinite) power a prompt says so, so the "+" never does nothing.</summary>
    public void OnClick_AddPower_Btn()
    {
        if (UserData.IsInfinitePower() || UserData.GetPower() >= StaticData.maxPower)
        {
            UI_Prompt.Show(PromptPowerFull);
            return;
        }
        UIManager.OpenUI(UIID.UI_AddPower, UIID.UI_None);
    }

    /// <summary>The message kind of "Power is full!".</summary>
    public const int PromptPowerFull = 3;

    /// <summary>The shop; with the shop switched off, a prompt says it is closed.</summary>
    public void OnClick_AddGold_Btn()
    {
        if (StaticData.isOpen_Shop != 1) UIManager.OpenUI(UIID.UI_Shop, UIID.UI_None);
        else UI_Prompt.Show(PromptShopClosed);
    }

    /// <summary>The message kind of "The shop is closed".</summary>
    public const int PromptShopClosed = 4;

    public void OnClick_Setting_Btn() => UIManager.OpenUI(UIID.UI_Setting, UIID.UI_None);

    private void StampNow()
    {
        UserData.SetTodayTime(PowerClock);
        _stamp = UserData.GetTodayTime(PowerClock);
    }

    // Texts change once a second; formatting them every fixed step would allocate every frame.
    private void ShowCountdown(float seconds)
    {
        var whole = (int)MathF.Max(0f, seconds);
        if (whole == _shownSeconds) return;
        _shownSeconds = whole;
        m_PowerRecoveryTime_Text.text = UI_Config.GetTimeText_Minute(whole);
    }

    private void ShowInfiniteLeft()
    {
        var r = UserData.GetInfinitePower();
        var whole = (int)r;
        if (whole == _shownSeconds) return;
        _shownSeconds = whole;
        m_PowerRecoveryTime_Text.text = r > 3600 ? UI_Config.GetTimeText_Hour(r) : UI_Config.GetTimeText_Minute(r);
    }

    private static string Num(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
