/*
 * Registers a builder for the buy-prop panel under a resource path, and builds its node tree when
 * that builder runs. Build lays out the backdrop and window first, then the parts inside the
 * window, and at the end hands the parts to a UI_BuyProp component. Most of the content is
 * provisional: Init in the other half of the class writes the prop's name, use, count and price
 * for the prop on offer.
 */
using System.Numerics;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using Color = CabinetMatch.Platform.Rendering.Color;

namespace CabinetMatch;

/// <summary>The buy-prop panel's layout: the prop with its count, its name and use, a gold price and a video for gold.</summary>
public sealed partial class UI_BuyProp
{
    public const string TemplatePath = "Prefabs/UI/UI_BuyProp";

    public static void RegisterTemplate() => Resources.RegisterTemplate(TemplatePath, Build);

    private static Node Build()
    {
        var middle = PanelKit.Centre;
        var root = UiBuild.Stretch(null, "UI_BuyProp");
        var backdrop = PanelKit.Backdrop(root);
        var window = PanelKit.Window(root, new Vector2(840, 1120), new Vector2(0, -40), "txt_buyprop_title", PanelKit.Blue);
        var close = PanelKit.CloseButton(window);

        var well = UiBuild.Rect(window, "Well", middle, new Vector2(0, 270), new Vector2(300, 300));
        UiBuild.Image(well, PanelKit.Well, 150f);
        // Init replaces this sprite only for its three known prop types, and only when the game
        // has a sprite for that type; otherwise this icon stays.
        var prop = UiBuild.Icon(well, "Prop", PanelIcons.PropReverse, middle, Vector2.Zero, 230);
        var count = UiBuild.Rect(well, "Count", new Vector2(1f, 0f), new Vector2(-20, 30), new Vector2(140, 90));
        UiBuild.Image(count, PanelKit.Pink, 45f);
        var countText = UiBuild.Text(count, "Text", "+2", 54, Color.white, middle, Vector2.Zero, new Vector2(124, 80), outline: true);

        var name = UiBuild.Text(window, "Name", "", 56, PanelKit.Ink, middle, new Vector2(0, 70), new Vector2(700, 80));
        var info = UiBuild.Text(window, "Info", "", 38, PanelKit.SoftInk, middle, new Vector2(0, -20), new Vector2(700, 100), bold: false);

        var price = PanelKit.CostButton(window, "m_Buy_Btn_Obj", new Vector2(0, -200), new Vector2(560, 150), PanelKit.Green, GameIcons.Coin, out var buy);

        // The panel hides this offer through the button's parent node, so the button needs a
        // holder of its own. Were it directly under the window, hiding the offer would hide the
        // whole window.
        var goldText = PanelKit.VideoGoldButton(window, "m_AddGold_Btn_Obj", new Vector2(0, -385), new Vector2(560, 150), PanelKit.Violet, out var addGold);
        var left = PanelKit.Badge(addGold, PanelKit.Pink);

        // Awake adds listeners to the close, buy and add-gold buttons, so it must run after these
        // assignments; until then the fields are null.
        var panel = root.AddComponent<UI_BuyProp>();
        panel.m_Top_UIID = UIID.UI_Top;
        panel.m_Panel_Obj = backdrop;
        panel.m_UI_Obj = window;
        panel.m_Prop_Img = prop;
        panel.m_AddPropNum_Text = countText;
        panel.m_PropName_Text = name;
        panel.m_PropInfo_Text = info;
        panel.m_Close_Btn_Obj = close;
        panel.m_Buy_Btn_Obj = buy;
        panel.m_BuyPrice_Text = price;
        panel.m_AddGold_Btn_Obj = addGold;
        panel.m_LookADNum_Text = left;
        panel.m_AddGoldNum_Text = goldText;
        return root;
    }
}
