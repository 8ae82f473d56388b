/*
 * Builds the pause panel's node tree in code and registers that builder under the panel's template
 * path. The builder creates the backdrop, card and three buttons first, then attaches the panel
 * component and hands it those nodes. The component's press handling depends on these references
 * to tell a button from the backdrop.
 */
using System.Numerics;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Scene;
using Color = CabinetMatch.Platform.Rendering.Color;

namespace CabinetMatch;

/// <summary>The pause panel's layout: a dimmed backdrop and a card with continue, home and restart.</summary>
public sealed partial class UI_Pause
{
    public const string TemplatePath = "Prefabs/UI/UI_Pause";

    public static void RegisterTemplate() => Resources.RegisterTemplate(TemplatePath, Build);

    private static Node Build()
    {
        var root = UiBuild.Stretch(null, "UI_Pause");
        var backdrop = PanelKit.Backdrop(root);
        var window = PanelKit.Window(root, new Vector2(820, 1020), new Vector2(0, -40), "txt_pause_title", PanelKit.Violet);
        var middle = PanelKit.Centre;

        var clock = UiBuild.Rect(window, "Clock", middle, new Vector2(0, 270), new Vector2(150, 150));
        UiBuild.Image(clock, PanelKit.Well, 75f);
        UiBuild.Icon(clock, "Icon", GameIcons.Clock, middle, Vector2.Zero, 110);
        PanelKit.Label(window, "txt_pause_info", 40, PanelKit.SoftInk, middle, new Vector2(0, 140), new Vector2(700, 90));

        var size = new Vector2(620, 150);
        // The buttons are 150 high with centres 180 apart (-10, -190, -370), which leaves a gap of
        // 30 between neighbours.
        var resume = PanelKit.WideButton(window, "m_Close_Btn_Obj", middle, new Vector2(0, -10), size, PanelKit.Green, "txt_btn_continue", PanelIcons.Play);
        var home = PanelKit.WideButton(window, "m_Main_Btn_Obj", middle, new Vector2(0, -190), size, PanelKit.Blue, "txt_pause_home", PanelIcons.Home);
        var restart = PanelKit.WideButton(window, "m_Restart_Btn_Obj", middle, new Vector2(0, -370), size, PanelKit.Orange, "txt_pause_restart", PanelIcons.Restart);
        // Restart is the choice that spends power: its handler calls SubPower(1) and opens the
        // add-power panel when that is refused.
        PanelKit.PowerCost(restart);

        var pause = root.AddComponent<UI_Pause>();
        // Update compares the pressed node with this one, so it must be the backdrop itself for a
        // press there to repeat the last choice.
        pause.m_Panel_Obj = backdrop;
        pause.m_UI_Obj = window;
        pause.m_Close_Btn_Obj = resume;
        pause.m_Main_Btn_Obj = home;
        pause.m_Restart_Btn_Obj = restart;
        return root;
    }
}
