/*
 * Builds the shop's node tree in code and registers the builder under a template path. Build lays
 * out the window, then adds the UI_Shop component to the root and hands it the nodes its Awake and
 * OpenPanel use. BuildFreeDrawRow does the same for the offer row with UI_Shop_Item_3, which later
 * fills in the numbers and decides what is visible.
 */
using System.Numerics;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>The shop's layout: a card with the free-gold row under a pile of coins.</summary>
public sealed partial class UI_Shop
{
    public const string TemplatePath = "Prefabs/UI/UI_Shop";

    public static void RegisterTemplate() => Resources.RegisterTemplate(TemplatePath, Build);

    private static Node Build()
    {
        var root = UiBuild.Stretch(null, "UI_Shop");
        var backdrop = PanelKit.Backdrop(root);
        var window = PanelKit.Window(root, new Vector2(940, 1000), Vector2.Zero, "txt_shop", PanelKit.Violet);
        var close = PanelKit.CloseButton(window);

        UiBuild.Icon(window, "Coins", ScreenIcons.CoinPile, PanelKit.TopEdge, new Vector2(0, -300), 300);
        PanelKit.Label(window, "txt_free_gold", 60, PanelKit.Ink, PanelKit.TopEdge, new Vector2(0, -490), new Vector2(800, 110));
        // The 100 becomes goldNum, which is both the amount printed in the row and the amount
        // granted after the ad.
        BuildFreeDrawRow(window, new Vector2(0, -190), 100);

        var shop = root.AddComponent<UI_Shop>();
        // OpenPanel animates these two nodes together. Awake adds a listener to the close button,
        // so the fields must be set before Awake runs.
        shop.m_Panel_Obj = backdrop;
        shop.m_UI_Obj = window;
        shop.m_Close_Btn_Obj = close;
        return root;
    }

    /// <summary>A row: the gold amount on the left, the video button with today's draws left on the right.</summary>
    private static void BuildFreeDrawRow(Node parent, Vector2 position, int gold)
    {
        var row = PanelKit.WellBox(parent, "Item_FreeDraw", PanelKit.Centre, position, new Vector2(820, 300), radius: 50f);
        UiBuild.Icon(row, "Coin", GameIcons.Coin, new Vector2(0f, 0.5f), new Vector2(95, 0), 120);
        var goldText = PanelKit.Value(row, "GoldNum", 76, PanelKit.Ink, new Vector2(0f, 0.5f), new Vector2(250, 0), new Vector2(180, 110));

        var holder = UiBuild.Rect(row, "FreeDraw", new Vector2(1f, 0.5f), new Vector2(-250, 26), new Vector2(440, 140));
        // UI_Shop_Item_3.Init hides the button's parent, so the button must not hang straight from
        // the row, or running out of draws would hide the gold amount and the sold-out text too.
        var button = PanelKit.WideButton(holder, "Btn", PanelKit.Centre, Vector2.Zero, new Vector2(440, 140), PanelKit.Green, "txt_btn_free", MenuIcons.Video);
        // Under the button, large enough to read at the default window size.
        var left = UiBuild.Rect(holder, "Left", new Vector2(0.5f, 0f), new Vector2(0, -48), new Vector2(440, 64));
        PanelKit.Label(left, "txt_left_today", 42, PanelKit.SoftInk, new Vector2(0f, 0.5f), new Vector2(165, 0), new Vector2(310, 64));
        var num = PanelKit.Value(left, "Num", 46, PanelKit.Ink, new Vector2(1f, 0.5f), new Vector2(-35, 0), new Vector2(80, 64));

        var soldOut = PanelKit.Label(row, "txt_shop_tomorrow", 38, PanelKit.SoftInk, new Vector2(1f, 0.5f), new Vector2(-250, 0), new Vector2(420, 160));
        // Starts hidden because it covers the same spot as the button; Init shows it once no draws
        // are left.
        soldOut.Node.SetActive(false);

        var item = row.AddComponent<UI_Shop_Item_3>();
        item.goldNum = gold;
        item.btnType = ShopBtnType.FreeDraw_Btn;
        item.m_GoldNum_Text = goldText;
        item.m_FreeDraw_Btn_Obj = button;
        item.m_FreeDrawNum_Text = num;
        item.m_SoldOut_Obj = soldOut.Node;
    }
}
