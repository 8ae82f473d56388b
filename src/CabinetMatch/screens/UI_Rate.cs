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

    protected override void Awake()
    {
        instance = this;
        m_Confirm_Btn_Obj.onClick.AddListener(OnClick_Confirm_Btn);
        m_Close_Btn_Obj_1.onClick.AddListener(OnClick_Close_Btn_1);
        m_Close_Btn_Obj_2.onClick.AddListener(OnClick_Close_Btn_2);
    }

    public override void OpenPanel()
    {
        ScreenMotion.Open(m_Backdrop_Obj, m_Panel_Obj);
        Init();
        base.OpenPanel();
    }

    public override void ClosePanel(bool isAnim)
    {
        ScreenMotion.Close(m_Backdrop_Obj, m_Panel_Obj);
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
        ScreenMotion.Pop(m_UI_Obj_1);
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
            ScreenMotion.Pop(m_UI_Obj_2);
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
        UIManager.CloseUI(Node);
        UIManager.GetUi(UIID.UI_Win)?.GetComponent<IRateHandOver>()?.SetCanRate(_confirmedHigh);
        UIManager.OpenUI(UIID.UI_Win, UIID.UI_None);
    }

    public void OnClick_Close_Btn_1() => OnClick_Retrun_Btn();

    public void OnClick_Close_Btn_2()
    {
        m_UI_Obj_1.SetActive(false);
        m_UI_Obj_2.SetActive(false);
        OnClick_Retrun_Btn();
    }
}
