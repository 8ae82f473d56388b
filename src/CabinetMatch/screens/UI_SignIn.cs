using System.Globalization;
using System.Numerics;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>
/// The daily sign-in calendar: the table's days seven to a page with their rewards, today's highlighted and the
/// claimed ones ticked. The claim button credits today's rewards with the award fly-ins, once per local date.
/// </summary>
public sealed partial class UI_SignIn : UIParent
{
    public static UI_SignIn? instance;

    public Node m_Panel_Obj = null!;
    public Node m_UI_Obj = null!;
    public Node m_Day_List_Tra = null!;
    public Button m_Close_Btn_Obj = null!;
    public Button m_Claim_Btn_Obj = null!;
    public Text m_Done_Text = null!;
    /// <summary>Page buttons, shown when the table holds more days than a page.</summary>
    public Button? m_Prev_Btn_Obj;
    public Button? m_Next_Btn_Obj;

    /// <summary>The first table index on the page shown.</summary>
    public int pageStart;

    protected override void Awake()
    {
        instance = this;
        m_Close_Btn_Obj.onClick.AddListener(OnClick_Close_Btn);
        m_Claim_Btn_Obj.onClick.AddListener(OnClick_Claim_Btn);
        m_Prev_Btn_Obj?.onClick.AddListener(OnClick_Prev_Btn);
        m_Next_Btn_Obj?.onClick.AddListener(OnClick_Next_Btn);
    }

    public void OnClick_Prev_Btn() => ShowPage(pageStart - SignInCalendar.PageSize);

    public void OnClick_Next_Btn() => ShowPage(pageStart + SignInCalendar.PageSize);

    private void ShowPage(int start)
    {
        if (start < 0 || start >= SignInCalendar.Days.Count) return;
        pageStart = start;
        Refresh();
    }

    public override void OpenPanel()
    {
        PanelKit.PlayPanel(m_Panel_Obj, m_UI_Obj, reverse: false);
        Init();
        base.OpenPanel();
    }

    public override void ClosePanel(bool isAnim)
    {
        PanelKit.PlayPanel(m_Panel_Obj, m_UI_Obj, reverse: true);
        base.ClosePanel(isAnim);
    }

    /// <summary>Shows the page that holds today's day.</summary>
    public void Init()
    {
        var today = SignInCalendar.TodayIndex;
        pageStart = today < 0 ? 0 : today / SignInCalendar.PageSize * SignInCalendar.PageSize;
        Refresh();
    }

    /// <summary>Draws the page's days and the claim button from the profile.</summary>
    public void Refresh()
    {
        var days = SignInCalendar.Days;
        var today = SignInCalendar.TodayIndex;
        for (var k = 0; k < m_Day_List_Tra.ChildCount; k++)
        {
            var item = m_Day_List_Tra.GetChild(k).GetComponent<UI_SignIn_Item>();
            if (item is null) continue;
            var index = pageStart + k;
            if (index >= days.Count)
            {
                item.Node.SetActive(false);
                continue;
            }
            item.Node.SetActive(true);
            var state = SignInCalendar.IsClaimed(index) ? DayState.Claimed
                : index == today ? DayState.Today
                : index < today ? DayState.Missed
                : DayState.Coming;
            item.Show(days[index], index + 1, state);
        }
        m_Prev_Btn_Obj?.Node.Parent!.SetActive(pageStart > 0);
        m_Next_Btn_Obj?.Node.Parent!.SetActive(pageStart + SignInCalendar.PageSize < days.Count);
        var canClaim = SignInCalendar.CanClaim();
        // The button's holder carries its shadow too.
        m_Claim_Btn_Obj.Node.Parent!.SetActive(canClaim);
        m_Done_Text.Node.SetActive(!canClaim);
    }

    /// <summary>The day item of a table index on the page shown, or null.</summary>
    public UI_SignIn_Item? Item(int index)
    {
        var k = index - pageStart;
        return k >= 0 && k < m_Day_List_Tra.ChildCount ? m_Day_List_Tra.GetChild(k).GetComponent<UI_SignIn_Item>() : null;
    }

    public void OnClick_Claim_Btn()
    {
        var index = SignInCalendar.TodayIndex;
        var day = SignInCalendar.Claim();
        if (day is not null)
        {
            var from = Item(index) is { } item ? UiSpace.Position(item.Node) : UiSpace.Position(m_Claim_Btn_Obj.Node);
            foreach (var reward in day.Rewards) Credit(reward, from);
            CM_Music.instance?.OnPlay_Game_MatchSuccess(1f);
        }
        Refresh();
        UI_Main.instance?.OnInit_SignIn();
    }

    public void OnClick_Close_Btn() => UIManager.CloseUI(Node, true);

    /// <summary>Enter claims while today's reward waits, then closes.</summary>
    public override Button? DefaultButton => m_Claim_Btn_Obj.Node.ActiveInHierarchy ? m_Claim_Btn_Obj : m_Close_Btn_Obj;

    /// <summary>Credits one reward with the fly-in of its kind (straight into the profile when there is no level controller).</summary>
    private static void Credit(SignInReward reward, Vector3 from)
    {
        var game = TM_Game.instance;
        switch (reward.Item)
        {
            case SignInItem.Gold:
                if (game is not null) game.OnAddAwardAnim(0, reward.Amount, from);
                else UserData.AddGold(reward.Amount);
                break;
            case SignInItem.Power:
                if (game is not null) game.OnAddAwardAnim(1, reward.Amount, from);
                else UserData.AddPower(reward.Amount);
                break;
            case SignInItem.InfinitePower:
                UserData.AddInfinitePower(reward.Amount * 60f);
                // A power icon flies to the bar, which then shows the infinite mark.
                game?.OnAddAwardAnim(1, 0, from);
                break;
            case SignInItem.CoolTime or SignInItem.Reverse or SignInItem.Hint:
                if (game is not null) game.OnAddPropAnim((int)reward.Item, reward.Amount, from);
                else UserData.AddPropNum((PropType)(int)reward.Item, reward.Amount);
                break;
        }
    }

    /// <summary>The picture of a reward's kind.</summary>
    public static string Icon(SignInItem item) => item switch
    {
        SignInItem.Gold => GameIcons.Coin,
        SignInItem.CoolTime => PanelIcons.PropCoolTime,
        SignInItem.Reverse => PanelIcons.PropReverse,
        SignInItem.Hint => PanelIcons.PropHint,
        SignInItem.Power => GameIcons.Power,
        _ => MenuIcons.Infinite,
    };

    /// <summary>How a reward's amount reads: "+50", or the minutes of infinite power in the game's time units ("30m").</summary>
    public static string Amount(SignInReward reward) => reward.Item == SignInItem.InfinitePower
        ? reward.Amount.ToString(CultureInfo.InvariantCulture) + UI_Config.GetTxt("txt_unit_minute")
        : "+" + reward.Amount.ToString(CultureInfo.InvariantCulture);

    public enum DayState
    {
        Coming,
        Today,
        Claimed,
        Missed,
    }
}
