using System.Collections;
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>
/// The rating prompt shown instead of the win screen on the rating levels: a row of stars and a confirm button.
/// A high rating opens the store page; a low one shows a thank-you page. Either way the win screen follows.
/// </summary>
public sealed partial class UI_Rate : UIParent
{
    public static UI_Rate? instance;

    public Node m_Backdrop_Obj = null!;
    public Node m_Panel_Obj = null!;
    public Node m_UI_Obj_1 = null!;
    public Node m_Start_List_Tra = null!;
    public Button m_Confirm_Btn_Obj = null!;
    public Button m_Close_Btn_Obj_1 = null!;
    public Node m_UI_Obj_2 = null!;
    public Button m_Close_Btn_Obj_2 = null!;

    /// <summary>The tapped star, counted from 0; kept between showings.</summary>
    public int starNum;
    public bool isClick;

    /// <summary>A high rating was confirmed in this showing: the win screen skips its interstitial weight.</summary>
    private bool _confirmedHigh;

    /// <summary>The won level's stars banked by this showing, or -1 while merge flights still bring some.</summary>
    private int _bankedStars = -1;

    /// <summary>The current level this showing stored (the won one plus one), 0 before; an opening again stores nothing more.</summary>
    private int _storedLevel;

    protected override void Awake()
    {
        instance = this;
        m_Confirm_Btn_Obj.onClick.AddListener(OnClick_Confirm_Btn);
        m_Close_Btn_Obj_1.onClick.AddListener(OnClick_Close_Btn_1);
        m_Close_Btn_Obj_2.onClick.AddListener(OnClick_Close_Btn_2);
    }

    public override void OpenPanel()
    {
        PanelKit.PlayPanel(m_Backdrop_Obj, m_Panel_Obj, reverse: false);
        Init();
        StoreWin();
        base.OpenPanel();
    }

    /// <summary>
    /// The won level is stored at once and its stars as soon as the last merge flights have brought them, so a
    /// player who quits on the prompt keeps the win; the win screen is told and does neither again.
    /// </summary>
    private void StoreWin()
    {
        if (_storedLevel != 0 && UserData.GetRecentLevel() == _storedLevel)
        {
            // Opened again before handing over: the level is stored; only unbanked stars are still to bank.
            if (_bankedStars < 0) StartCoroutine(IBankStars());
            return;
        }
        UserData.SetRecentLevel(UserData.GetRecentLevel() + 1);
        _storedLevel = UserData.GetRecentLevel();
        _bankedStars = -1;
        StartCoroutine(IBankStars());
    }

    private IEnumerator IBankStars()
    {
        yield return UI_Win.IWaitMergeFlights();
        _bankedStars = UI_Config.Instance.stageCache.star;
        UserData.AddStar(_bankedStars);
    }

    public override void ClosePanel(bool isAnim)
    {
        PanelKit.PlayPanel(m_Backdrop_Obj, m_Panel_Obj, reverse: true);
        base.ClosePanel(isAnim);
    }

    private void Init()
    {
        m_Confirm_Btn_Obj.Node.Parent!.SetActive(false);
        isClick = false;
        _confirmedHigh = false;
        m_UI_Obj_1.SetActive(false);
        m_UI_Obj_2.SetActive(false);
        m_UI_Obj_1.SetActive(true);
        PanelKit.PlayPanel(null, m_UI_Obj_1, reverse: false);
        for (var i = 0; i < m_Start_List_Tra.ChildCount; i++)
        {
            var star = m_Start_List_Tra.GetChild(i);
            star.GetComponent<UI_Rate_Star_Item>()?.Init(i);
            star.GetChild(1).SetActive(false);
        }
    }

    public void OnClickStarItem(int id)
    {
        isClick = true;
        m_Confirm_Btn_Obj.Node.Parent!.SetActive(true);
        starNum = id;
        for (var i = 0; i < m_Start_List_Tra.ChildCount; i++) m_Start_List_Tra.GetChild(i).GetChild(1).SetActive(i <= id);
    }

    public void OnClick_Confirm_Btn()
    {
        if (isClick) StatisticData.instance?.OnStatistic_OnClick_Rate(starNum);
        else StatisticData.instance?.OnStatistic_NoClickStar();
        if (!isClick) return;
        if (starNum < 3)
        {
            UserData.SetIsRate(1);
            m_UI_Obj_1.SetActive(false);
            m_UI_Obj_2.SetActive(true);
            PanelKit.PlayPanel(null, m_UI_Obj_2, reverse: false);
            return;
        }
        _confirmedHigh = true;
        OnClick_Evaluate_Btn();
        m_UI_Obj_1.SetActive(false);
        m_UI_Obj_2.SetActive(false);
        OnClick_Retrun_Btn();
    }

    /// <summary>Opens the store page; the player counts as having rated only when the page could be opened.</summary>
    public void OnClick_Evaluate_Btn()
    {
        if (UserData.IsRate()) return;
        if (!Browser.OpenUrl(StaticData.rateUrl)) return;
        StatisticData.instance?.OnStatistic_OnClick_Rate();
        UserData.SetIsRate(1);
    }

    /// <summary>Leaves for the win screen, telling it whether a high rating was confirmed.</summary>
    public void OnClick_Retrun_Btn()
    {
        // Leaving before the stars were banked hands the banking to the win screen.
        var banked = _bankedStars;
        _storedLevel = 0;
        _bankedStars = -1;
        UIManager.CloseUI(Node);
        UIManager.GetUi(UIID.UI_Win)?.GetComponent<IRateHandOver>()?.HandOver(_confirmedHigh, banked);
        UIManager.OpenUI(UIID.UI_Win, UIID.UI_None);
    }

    public void OnClick_Close_Btn_1() => OnClick_Retrun_Btn();

    /// <summary>Esc leaves for the win screen through the close button of the window shown (asking or thanking).</summary>
    public override bool OnBack()
    {
        var close = m_Close_Btn_Obj_2.Node.ActiveInHierarchy ? m_Close_Btn_Obj_2 : m_Close_Btn_Obj_1;
        if (!close.Node.ActiveInHierarchy) return false;
        close.onClick.Invoke();
        return true;
    }

    public void OnClick_Close_Btn_2()
    {
        m_UI_Obj_1.SetActive(false);
        m_UI_Obj_2.SetActive(false);
        OnClick_Retrun_Btn();
    }
}
