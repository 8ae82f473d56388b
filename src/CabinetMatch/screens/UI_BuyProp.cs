using System.Collections;
using System.Globalization;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;

namespace CabinetMatch;

/// <summary>
/// The buy-prop panel, opened by a prop button with no stock left: pauses the level and offers the prop for
/// gold, or gold for a video (a few times a day). Closing it resumes the level.
/// </summary>
public sealed partial class UI_BuyProp : UIParent
{
    public static UI_BuyProp? instance;

    public Node m_Panel_Obj = null!;
    public Node m_UI_Obj = null!;
    public Image m_Prop_Img = null!;
    public Text m_AddPropNum_Text = null!;
    public Text m_PropName_Text = null!;
    public Text m_PropInfo_Text = null!;
    public Button m_Close_Btn_Obj = null!;
    public Button m_Buy_Btn_Obj = null!;
    public Text m_BuyPrice_Text = null!;
    public Button m_AddGold_Btn_Obj = null!;
    public Text m_LookADNum_Text = null!;
    public Text m_AddGoldNum_Text = null!;

    private int buyPrice;
    public PropType buyType;
    public int buyNum;
    private Action? action;
    private Routine? _showAddGold;

    public int BuyPrice => buyPrice;

    protected override void Awake()
    {
        instance = this;
        m_Close_Btn_Obj.onClick.AddListener(OnClick_Close_Btn);
        m_Buy_Btn_Obj.onClick.AddListener(OnClick_Buy_Btn);
        m_AddGold_Btn_Obj.onClick.AddListener(OnClick_AddGold_Btn);
    }

    public override void OpenPanel()
    {
        PanelKit.PlayPanel(m_Panel_Obj, m_UI_Obj, reverse: false);
        base.OpenPanel();
    }

    public override void ClosePanel(bool isAnim)
    {
        AddGoldButton.SetActive(false);
        PanelKit.PlayPanel(m_Panel_Obj, m_UI_Obj, reverse: true);
        base.ClosePanel(isAnim);
    }

    private Node AddGoldButton => m_AddGold_Btn_Obj.Node.Parent!;

    protected override void Update()
    {
        // A goods item that lands while the panel is open can end the level; the offer closes with it,
        // leaving the top bar to the relive panel that may have opened with it.
        if (GameManager.instance?.gameState == GameState.Result) UIManager.CloseUI(Node);
    }

    public void Init(PropType type, Action? action)
    {
        GameManager.instance!.gameState = GameState.Pause;
        this.action = action;
        buyType = type;
        if (type is PropType.CoolTime or PropType.Reverse or PropType.Hint)
        {
            var t = (int)type;
            buyNum = StaticData.prop_BuyNums[t];
            buyPrice = StaticData.prop_BuyPrices[t];
            var sprites = TM_Game.instance?.m_Prop_Sprites;
            if (sprites is not null && t < sprites.Length && sprites[t] is { } sprite) m_Prop_Img.sprite = sprite;
            m_PropName_Text.text = UI_Config.GetTxt("txt_prop_name_" + Num(t));
            var info = UI_Config.GetTxt("txt_prop_info_" + Num(t));
            m_PropInfo_Text.text = type == PropType.CoolTime ? string.Format(CultureInfo.InvariantCulture, info, StaticData.prop_CoolTime) : info;
        }
        m_BuyPrice_Text.text = Num(buyPrice);
        m_AddPropNum_Text.text = "+" + Num(buyNum);
        OnInit_AddGold_Btn();
        if (_showAddGold is not null) StopCoroutine(_showAddGold);
        _showAddGold = StartCoroutine(IShowAddGold());
    }

    private IEnumerator IShowAddGold()
    {
        AddGoldButton.SetActive(false);
        yield return new WaitForSeconds(0.5f);
        _showAddGold = null;
        if (UserData.GetFreeDrawGoldNum() < StaticData.addGold_LookADNum) AddGoldButton.SetActive(true);
    }

    public void OnInit_AddGold_Btn()
    {
        var taken = UserData.GetFreeDrawGoldNum();
        m_AddGoldNum_Text.text = "+" + Num(StaticData.lookAD_AddGoldNum);
        m_LookADNum_Text.text = Num(StaticData.addGold_LookADNum - taken);
        if (taken >= StaticData.addGold_LookADNum) AddGoldButton.SetActive(false);
    }

    public void OnClick_Buy_Btn()
    {
        if (!Wallet.SpendGold(buyPrice)) return;
        UserData.AddPropNum(buyType, buyNum);
        // The prop button shows the new stock at once, not after its next use.
        UI_Play.instance?.RefreshPropButton(buyType);
        OnClose();
    }

    public void OnClick_AddGold_Btn()
    {
        if (GameAdvert.instance?.IsRewardRequestPending == true) return;
        GameAdvert.instance?.ShowRequestRewardBasedVideo("BuyProp_AddGold", OnAddGold);
    }

    public void OnAddGold()
    {
        UserData.SetFreeDrawGoldNum(UserData.GetFreeDrawGoldNum() + 1);
        OnInit_AddGold_Btn();
        TM_Game.instance!.OnAddAwardAnim(0, StaticData.lookAD_AddGoldNum, UiSpace.Position(m_AddGold_Btn_Obj.Node));
    }

    public void OnClick_Close_Btn() => OnClose();

    public void OnClose()
    {
        UIManager.CloseUIByID(UIID.UI_Top);
        UIManager.CloseUI(Node);
        // A flight may have ended the level meanwhile: only a pause goes back to play.
        if (GameManager.instance!.gameState == GameState.Pause) GameManager.instance.gameState = GameState.Playing;
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
