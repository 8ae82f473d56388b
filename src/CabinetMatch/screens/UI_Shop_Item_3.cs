using System.Globalization;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>A shop row of free gold: a rewarded ad grants <see cref="goldNum"/>, a number of times a day shared with the other ad-for-gold buttons.</summary>
public sealed class UI_Shop_Item_3 : Component
{
    public int goldNum = 100;
    public ShopBtnType btnType = ShopBtnType.FreeDraw_Btn;
    public Text m_GoldNum_Text = null!;
    public Button m_FreeDraw_Btn_Obj = null!;
    public Text m_FreeDrawNum_Text = null!;
    /// <summary>Shown instead of the button once today's draws are used up.</summary>
    public Node? m_SoldOut_Obj;

    private Action? _onFreeDraw;

    protected override void Start() => m_FreeDraw_Btn_Obj.onClick.AddListener(OnClick_FreeDraw_Btn);

    protected override void OnEnable() => Init();

    public void Init()
    {
        m_GoldNum_Text.text = goldNum.ToString(CultureInfo.InvariantCulture);
        m_FreeDraw_Btn_Obj.Node.Parent!.SetActive(false);
        if (btnType != ShopBtnType.FreeDraw_Btn) return;
        var left = StaticData.addGold_LookADNum - UserData.GetFreeDrawGoldNum();
        // A used-up row keeps its place and hides only its button, so it is back when the count is renewed.
        m_FreeDrawNum_Text.text = Math.Max(0, left).ToString(CultureInfo.InvariantCulture);
        m_FreeDraw_Btn_Obj.Node.Parent!.SetActive(left > 0);
        m_SoldOut_Obj?.SetActive(left <= 0);
    }

    public void OnClick_FreeDraw_Btn() => GameAdvert.instance?.ShowRequestRewardBasedVideo("Shop_FreeDraw", _onFreeDraw ??= OnFreeDraw);

    public void OnFreeDraw()
    {
        UserData.SetFreeDrawGoldNum(UserData.GetFreeDrawGoldNum() + 1);
        OnAddGold();
        Init();
    }

    public void OnAddGold()
    {
        if (goldNum > 0) TM_Game.instance?.OnAddAwardAnim(0, goldNum, UiSpace.Position(m_GoldNum_Text.Node));
    }
}
