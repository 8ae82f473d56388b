using CabinetMatch.Platform.Input;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>
/// The pause panel: halts the level and offers continue, main menu or restart. It acts on the press itself:
/// a press on a button chooses it, a press on the backdrop repeats the choice last made here.
/// </summary>
public sealed partial class UI_Pause : UIParent
{
    public enum BtnType
    {
        m_Close_Btn_Obj = 0,
        m_Main_Btn_Obj = 1,
        m_Restart_Btn_Obj = 2,
    }

    public static UI_Pause? instance;

    public Node m_Panel_Obj = null!;
    public Node m_UI_Obj = null!;
    public Button m_Close_Btn_Obj = null!;
    public Button m_Main_Btn_Obj = null!;
    public Button m_Restart_Btn_Obj = null!;

    private BtnType btnType = BtnType.m_Close_Btn_Obj;
    private readonly List<Node> _hits = new();
    private bool _pressActed;

    /// <summary>The choice a press on the backdrop repeats.</summary>
    public BtnType LastChoice => btnType;

    protected override void Awake()
    {
        instance = this;
        m_Close_Btn_Obj.onClick.AddListener(() => OnRelease(OnClick_Close_Btn));
        m_Main_Btn_Obj.onClick.AddListener(() => OnRelease(OnClick_Main_Btn));
        m_Restart_Btn_Obj.onClick.AddListener(() => OnRelease(OnClick_Restart_Btn));
    }

    // The press has already made its choice; its release must not make it twice (a refused restart would
    // open the add-power panel again), nor act while another panel is on top.
    private void OnRelease(Action choice)
    {
        if (!_pressActed && PanelPress.IsTopmost(Node)) choice();
    }

    /// <summary>
    /// True when the window's focus loss paused the level rather than the player: coming back from another window
    /// is not a moment of play, so continuing then adds nothing to the ad pacing.
    /// </summary>
    public bool openedByFocusLoss;

    public override void OpenPanel()
    {
        openedByFocusLoss = false;
        PanelKit.PlayPanel(m_Panel_Obj, m_UI_Obj, reverse: false);
        Init();
        base.OpenPanel();
    }

    public void Init() => GameManager.instance!.gameState = GameState.Pause;

    public override void ClosePanel(bool isAnim)
    {
        PanelKit.PlayPanel(m_Panel_Obj, m_UI_Obj, reverse: true);
        base.ClosePanel(isAnim);
    }

    protected override void Update()
    {
        // A goods item that lands while paused can end the level; the pause has nothing left to hold then.
        // The top bar stays: the relive panel shows it, and the win screen opens it again when it closes.
        if (GameManager.instance?.gameState == GameState.Result)
        {
            UIManager.CloseUI(Node);
            return;
        }
        if (!Input.GetMouseButtonDown(0)) return;
        _pressActed = false;
        if (!PanelPress.IsTopmost(Node)) return;
        var obj = GetClickUIObject();
        // The first hit is usually a label or an icon, so a button counts when the hit lies inside it.
        if (PanelPress.IsInside(obj, m_Close_Btn_Obj.Node)) btnType = BtnType.m_Close_Btn_Obj;
        else if (PanelPress.IsInside(obj, m_Main_Btn_Obj.Node)) btnType = BtnType.m_Main_Btn_Obj;
        else if (PanelPress.IsInside(obj, m_Restart_Btn_Obj.Node)) btnType = BtnType.m_Restart_Btn_Obj;
        // Presses on the top bar, on another panel or on the window's card are not choices.
        else if (obj != m_Panel_Obj) return;

        _pressActed = true;
        switch (btnType)
        {
            case BtnType.m_Close_Btn_Obj: OnClick_Close_Btn(); break;
            case BtnType.m_Main_Btn_Obj: OnClick_Main_Btn(); break;
            case BtnType.m_Restart_Btn_Obj: OnClick_Restart_Btn(); break;
        }
    }

    public void OnClick_Close_Btn()
    {
        if (!openedByFocusLoss) GameAdvert.instance?.IsShowInterstitial(AdvertOdd.AD_ReturnGame);
        OnClose();
    }

    public void OnClick_Main_Btn()
    {
        GameAdvert.instance?.IsShowInterstitial(AdvertOdd.AD_ReturnMain_Pause);
        OnClose();
        UIManager.OpenUI(UIID.UI_Main, UIID.UI_None);
    }

    public void OnClick_Restart_Btn()
    {
        if (!UserData.SubPower(1))
        {
            UIManager.OpenUI(UIID.UI_AddPower, UIID.UI_None);
            return;
        }
        GameAdvert.instance?.IsShowInterstitial(AdvertOdd.AD_RestartGame);
        UI_Play.instance?.OnGame_Restart();
        OnClose();
    }

    /// <summary>Enter continues the level; Tab reaches the other choices.</summary>
    public override Button? DefaultButton => m_Close_Btn_Obj;

    /// <summary>The back key continues the level, as the close button does.</summary>
    public override bool OnBack()
    {
        if (!PanelPress.IsTopmost(Node)) return false;
        OnClick_Close_Btn();
        return true;
    }

    public void OnClose()
    {
        UIManager.CloseUIByID(UIID.UI_Top);
        UIManager.CloseUI(Node);
        // A flight may have ended the level while paused: only a pause goes back to play.
        if (GameManager.instance!.gameState == GameState.Pause) GameManager.instance.gameState = GameState.Playing;
    }

    /// <summary>The topmost overlay element under the pointer, or none.</summary>
    public Node? GetClickUIObject() => OverlayRaycast.RaycastTop(Input.mousePosition, _hits);
}
