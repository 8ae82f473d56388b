using System.Globalization;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>The fail panel after giving up a level: reports the loss and returns to the main menu.</summary>
public sealed partial class UI_Fail : UIParent
{
    public static UI_Fail? instance;

    public Button m_ReturnMain_Btn_Obj = null!;
    /// <summary>Plays the same level again for one power, as the pause panel's restart does.</summary>
    public Button m_Retry_Btn_Obj = null!;
    /// <summary>Why the level was lost: "The bar is full!" or "Time's up!".</summary>
    public Text m_Reason_Text = null!;
    public Node m_Panel_Obj = null!;
    public Node m_UI_Obj = null!;

    protected override void Awake()
    {
        instance = this;
        m_ReturnMain_Btn_Obj.onClick.AddListener(OnClick_ReturnMain_Btn);
        m_Retry_Btn_Obj.onClick.AddListener(OnClick_Retry_Btn);
    }

    public override void OpenPanel()
    {
        GameAdvert.instance?.IsShowInterstitial(AdvertOdd.AD_GameFailVar);
        StatisticData.instance?.OnStatistic_LevelFail(UserData.GetRecentLevel().ToString(CultureInfo.InvariantCulture));
        CM_Music.instance?.OnPlay_Game_Fail(1f);
        LossReason.Show(m_Reason_Text);
        PanelKit.PlayPanel(m_Panel_Obj, m_UI_Obj, reverse: false);
        base.OpenPanel();
    }

    public override void ClosePanel(bool isAnim)
    {
        PanelKit.PlayPanel(m_Panel_Obj, m_UI_Obj, reverse: true);
        base.ClosePanel(isAnim);
    }

    /// <summary>One power for the same level again; without power the add-power panel opens and the panel stays.</summary>
    public void OnClick_Retry_Btn()
    {
        if (!UserData.SubPower(1))
        {
            UIManager.OpenUI(UIID.UI_AddPower, UIID.UI_None);
            return;
        }
        GameAdvert.instance?.IsShowInterstitial(AdvertOdd.AD_RestartGame);
        UIManager.CloseUI(Node);
        if (UI_Play.instance is { } play) play.OnGame_Restart();
        else UIManager.OpenUI(UIID.UI_Play, UIID.UI_None);
    }

    /// <summary>Enter plays again; Esc goes home, as the panel's two buttons do.</summary>
    public override Button? DefaultButton => m_Retry_Btn_Obj;

    public override bool OnBack()
    {
        OnClick_ReturnMain_Btn();
        return true;
    }

    public override void OnLangChanged()
    {
        if (Node.ActiveInHierarchy) LossReason.Show(m_Reason_Text);
    }

    public void OnClick_ReturnMain_Btn()
    {
        UIManager.OpenUI(UIID.UI_Main, UIID.UI_None);
        UIManager.CloseUI(Node);
    }
}
