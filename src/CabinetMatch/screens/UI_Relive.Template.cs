/*
 * Builds the node tree of the panel offered after a lost level and registers the builder under a
 * resource path. Build stacks the reason, the extra time and four buttons in one window over a
 * backdrop, then adds UI_Relive to the root and fills its fields. The amounts are not decided
 * here: UI_Relive.Init writes them from StaticData and UserData on each opening.
 */
using System.Numerics;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using Color = CabinetMatch.Platform.Rendering.Color;

namespace CabinetMatch;

/// <summary>The relive panel's layout: the extra time, relive for gold or a video, gold for a video, and give up.</summary>
public sealed partial class UI_Relive
{
    public const string TemplatePath = "Prefabs/UI/UI_Relive";

    public static void RegisterTemplate() => Resources.RegisterTemplate(TemplatePath, Build);

    private static Node Build()
    {
        var middle = PanelKit.Centre;
        var root = UiBuild.Stretch(null, "UI_Relive");
        var backdrop = PanelKit.Backdrop(root, 0.7f);
        var window = PanelKit.Window(root, new Vector2(860, 1360), new Vector2(0, -20), "txt_relive_title", PanelKit.Pink);

        // Created without a text key, because LossReason.Show fills it on opening and again when
        // the language changes.
        var reason = PanelKit.Value(window, "m_Reason_Text", 50, PanelKit.Red, middle, new Vector2(0, 530), new Vector2(740, 70));
        var well = UiBuild.Rect(window, "Time", middle, new Vector2(0, 380), new Vector2(420, 190));
        UiBuild.Image(well, PanelKit.Well, 95f);
        UiBuild.Icon(well, "Clock", GameIcons.Clock, middle, new Vector2(-100, 0), 140);
        var addTime = UiBuild.Text(well, "Num", "+60", 88, PanelKit.Violet, middle, new Vector2(70, 0), new Vector2(220, 120));
        PanelKit.Label(window, "txt_relive_info", 40, PanelKit.SoftInk, middle, new Vector2(0, 210), new Vector2(740, 120));

        var size = new Vector2(600, 150);
        // The three main buttons are 150 high with centres 180 apart (30, -150, -330), which
        // leaves 30 between them.
        var price = PanelKit.CostButton(window, "m_Relive_Btn_Obj", new Vector2(0, 30), size, PanelKit.Green, GameIcons.Coin, out var relive);

        var free = PanelKit.WideButton(window, "m_FreeRelive_Btn_Obj", middle, new Vector2(0, -150), size, PanelKit.Violet, "txt_btn_free", MenuIcons.Video);
        var freeLeft = PanelKit.Badge(free, PanelKit.Pink);

        var goldText = PanelKit.VideoGoldButton(window, "m_AddGold_Btn_Obj", new Vector2(0, -330), size, PanelKit.Orange, out var addGold);
        var goldLeft = PanelKit.Badge(addGold, PanelKit.Pink);

        var giveUp = PanelKit.WideButton(window, "m_Close_Btn_Obj", middle, new Vector2(0, -500), new Vector2(380, 110), PanelKit.Grey, "txt_relive_give_up");

        var panel = root.AddComponent<UI_Relive>();
        // ClosePanel closes UI_Top by its ID, so a different panel set here would need the same
        // change there.
        panel.m_Top_UIID = UIID.UI_Top;
        // Despite the names, m_Panel_Obj takes the backdrop and m_UI_Obj the window, the order in
        // which UI_Relive passes them to PlayPanel.
        panel.m_Panel_Obj = backdrop;
        panel.m_UI_Obj = window;
        panel.m_Close_Btn_Obj = giveUp;
        panel.m_AddGameTime_Text = addTime;
        panel.m_Relive_Btn_Obj = relive;
        panel.m_RelivePrice_Text = price;
        panel.m_FreeRelive_Btn_Obj = free;
        panel.m_FreeReliveNum_Text = freeLeft;
        panel.m_AddGold_Btn_Obj = addGold;
        // The two gold texts are easy to swap: this one shows the gold a video pays, while
        // m_LookNum_Text is the badge with the videos left, the limit less those taken.
        panel.m_AddGoldNum_Text = goldText;
        panel.m_LookNum_Text = goldLeft;
        panel.m_Reason_Text = reason;
        return root;
    }
}
