/*
 * Builds the chest panel's node tree and wires it to the UI_OpenChest component. Both chest
 * pictures, the reward list and the two buttons exist from the start; the component's other half
 * only switches them on and off. It also reaches the reward icons and amounts by child index, so
 * the order in which nodes are added here matters.
 */
using System.Numerics;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using Color = CabinetMatch.Platform.Rendering.Color;

namespace CabinetMatch;

/// <summary>The chest panel's layout: the closed chest, then the gold and prop rewards in two wells.</summary>
public sealed partial class UI_OpenChest
{
    public const string TemplatePath = "Prefabs/UI/UI_OpenChest";

    public static void RegisterTemplate() => Resources.RegisterTemplate(TemplatePath, Build);

    private static Node Build()
    {
        var root = UiBuild.Stretch(null, "UI_OpenChest");
        var backdrop = PanelKit.Backdrop(root);
        var window = PanelKit.Window(root, new Vector2(920, 1080), new Vector2(0, 40), "txt_chest_title", PanelKit.Orange);

        // A soft glow behind the chest.
        UiBuild.Image(UiBuild.Rect(window, "Glow", PanelKit.Centre, new Vector2(0, 120), new Vector2(560, 560)), new Color(1f, 0.85f, 0.4f, 0.22f), 280f);
        // Both chests share one spot, and Init leaves just the one for the current type active.
        var chest1 = UiBuild.Icon(window, "Chest_1", ScreenIcons.LevelChest, PanelKit.Centre, new Vector2(0, 120), 480).Node;
        var chest2 = UiBuild.Icon(window, "Chest_2", ScreenIcons.StarChest, PanelKit.Centre, new Vector2(0, 120), 480).Node;

        var items = UiBuild.Rect(window, "Item_List", PanelKit.Centre, new Vector2(0, 120), new Vector2(800, 360));
        PanelKit.AddGrow(items);
        // Gold must stay child 0 and Prop child 1, because the open handler finds the wells by
        // those indices.
        BuildSlot(items, "Gold", GameIcons.Coin, new Vector2(-200, 0));
        BuildSlot(items, "Prop", GameIcons.Freeze, new Vector2(200, 0));

        // Each button sits in a holder of its own, and the panel shows or hides the holder through
        // the button's parent. The two holders overlap exactly, so Claim appears where Open was.
        var openHolder = UiBuild.Rect(window, "OpenHolder", new Vector2(0.5f, 0f), new Vector2(0, 170), new Vector2(520, 150));
        var open = PanelKit.WideButton(openHolder, "Open", PanelKit.Centre, Vector2.Zero, new Vector2(520, 150), PanelKit.Orange, "txt_btn_open");
        var claimHolder = UiBuild.Rect(window, "ClaimHolder", new Vector2(0.5f, 0f), new Vector2(0, 170), new Vector2(520, 150));
        var claim = PanelKit.WideButton(claimHolder, "Claim", PanelKit.Centre, Vector2.Zero, new Vector2(520, 150), PanelKit.Green, "txt_btn_claim");

        var panel = root.AddComponent<UI_OpenChest>();
        panel.m_Panel_Obj = backdrop;
        panel.m_UI_Obj = window;
        panel.m_Chest_Obj_1 = chest1;
        panel.m_Chest_Obj_2 = chest2;
        panel.m_Item_List_Obj = items;
        panel.m_Open_Btn_Obj = open;
        panel.m_Claim_Btn_Obj = claim;
        return root;
    }

    /// <summary>A reward well: the icon first, the amount text second.</summary>
    private static void BuildSlot(Node parent, string name, string icon, Vector2 position)
    {
        var slot = PanelKit.WellBox(parent, name, PanelKit.Centre, position, new Vector2(340, 340), radius: 48f);
        UiBuild.Icon(slot, "Icon", icon, PanelKit.Centre, new Vector2(0, 40), 190);
        PanelKit.Value(slot, "Num", 72, PanelKit.Ink, PanelKit.Centre, new Vector2(0, -110), new Vector2(300, 100));
    }
}
