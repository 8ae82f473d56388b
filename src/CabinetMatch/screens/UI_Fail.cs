/*
 * Drives the fail panel. Opening it asks for an interstitial, reports the recent level as failed
 * and plays the fail sound, skipping each service whose instance is null, and then animates the
 * window in. The home button leads back to the main menu.
 */
using System.Globalization;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>The fail panel after giving up a level: reports the loss and returns to the main menu.</summary>
public sealed partial class UI_Fail : UIParent
{
    public static UI_Fail? instance;

    public Button m_ReturnMain_Btn_Obj = null!;
    public Node m_Panel_Obj = null!;
    public Node m_UI_Obj = null!;

    protected override void Awake()
    {
        instance = this;
        m_ReturnMain_Btn_Obj.onClick.AddListener(OnClick_ReturnMain_Btn);
    }

    /// <summary>
    /// These reports run on each opening, so opening the panel twice for one loss would count it
    /// twice.
    /// </summary>
    public override void OpenPanel()
    {
        GameAdvert.instance?.IsShowInterstitial(AdvertOdd.AD_GameFailVar);
        StatisticData.instance?.OnStatistic_LevelFail(UserData.GetRecentLevel().ToString(CultureInfo.InvariantCulture));
        CM_Music.instance?.OnPlay_Game_Fail(1f);
        PanelKit.PlayPanel(m_Panel_Obj, m_UI_Obj, reverse: false);
        base.OpenPanel();
    }

    public override void ClosePanel(bool isAnim)
    {
        PanelKit.PlayPanel(m_Panel_Obj, m_UI_Obj, reverse: true);
        base.ClosePanel(isAnim);
    }

    public void OnClick_ReturnMain_Btn()
    {
        UIManager.OpenUI(UIID.UI_Main, UIID.UI_None);
        UIManager.CloseUI(Node);
    }
}
