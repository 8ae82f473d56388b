using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>The shop: rows of gold offers (the free draws by rewarded ad) and a close button.</summary>
public sealed partial class UI_Shop : UIParent
{
    public static UI_Shop? instance;

    public Node m_Panel_Obj = null!;
    public Node m_UI_Obj = null!;
    public Button m_Close_Btn_Obj = null!;

    protected override void Awake()
    {
        instance = this;
        m_Close_Btn_Obj.onClick.AddListener(OnClick_Close_Btn);
    }

    public override void OpenPanel()
    {
        PanelKit.PlayPanel(m_Panel_Obj, m_UI_Obj, reverse: false);
        base.OpenPanel();
    }

    public void OnClick_Close_Btn() => UIManager.CloseUI(Node);
}
