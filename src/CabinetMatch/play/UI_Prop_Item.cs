/*
 * Runs one prop button from stock check to cooldown. UI_Play calls Init at each level start; a
 * press then either opens the buy panel or spends one prop, passes the type to UI_Play for the
 * effect and starts the cooldown through OnRefresh. Update counts that down and lets presses
 * through again at its end.
 */
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;

namespace CabinetMatch;

/// <summary>A prop button: shows the stock, spends one prop per use and cools down for two seconds.</summary>
public sealed class UI_Prop_Item : Component
{
    public PropType propType;
    public Node? m_Unlock_Obj;
    public Text? m_UnlockLevel_Text;
    public Button m_Btn_Obj = null!;
    public Text m_PropNum_Text = null!;
    public Node m_AddProp_Obj = null!;
    public Image m_Cool_Img = null!;
    public float coolTime = 2f;
    public float curTime;
    public bool isCool;
    public bool isUnlock;

    protected override void Awake() => m_Btn_Obj.onClick.AddListener(OnClick_Prop_Btn);

    public void Init(List<int> propList)
    {
        isUnlock = false;
        // UI_Play lists the types from 1 up to, but not including, propMaxType; a type outside the
        // list hides its button.
        if (!propList.Contains((int)propType))
        {
            Node.SetActive(false);
            return;
        }
        isCool = false;
        isUnlock = true;
        m_Cool_Img.Node.SetActive(false);
        RefreshStock();
    }

    /// <summary>Shows the stock and the add badge (after a use, and at once after a purchase).</summary>
    public void RefreshStock()
    {
        var stock = UserData.GetPropNum(propType);
        m_PropNum_Text.text = stock.ToString(System.Globalization.CultureInfo.InvariantCulture);
        m_AddProp_Obj.SetActive(stock <= 0);
    }

    public void OnClick_Prop_Btn()
    {
        if (GameManager.instance?.gameState != GameState.Playing || isCool) return;
        var stock = UserData.GetPropNum(propType);
        if (stock <= 0)
        {
            var panel = UIManager.OpenUI(UIID.UI_BuyProp, UIID.UI_None);
            panel?.GetComponent<UI_BuyProp>()?.Init(propType, null);
            return;
        }
        // The new stock is stored before OnRefresh rereads it: with 3 in stock, the badge then
        // shows 2.
        UserData.SetPropNum(propType, stock - 1);
        UI_Play.instance?.OnClick_Prop_Btn(propType);
        OnRefresh();
    }

    public void OnRefresh()
    {
        curTime = coolTime;
        m_Cool_Img.Node.SetActive(true);
        m_Cool_Img.fillAmount = coolTime > 0 ? curTime / coolTime : 0;
        isCool = true;
        RefreshStock();
    }

    protected override void Update()
    {
        // Outside play the countdown holds, so a pause does not use up the cooldown.
        if (!isUnlock || !isCool || GameManager.instance?.gameState != GameState.Playing) return;
        curTime -= Time.deltaTime;
        if (curTime <= 0)
        {
            isCool = false;
            m_Cool_Img.Node.SetActive(false);
        }
        // With a coolTime of 2, 1.5 seconds left gives a fill of 0.75; a coolTime of 0 gives 0 and
        // avoids the division.
        m_Cool_Img.fillAmount = coolTime > 0 ? curTime / coolTime : 0;
    }
}
