/*
 * Builds the node tree for the fail panel and registers it under its template path. Build creates
 * the backdrop, the window and the home button, then stores them in the fields that the other half
 * of the class uses to animate the panel and to listen for the press.
 */
using System.Numerics;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Scene;
using Color = CabinetMatch.Platform.Rendering.Color;

namespace CabinetMatch;

/// <summary>The fail panel's layout: a card with a broken heart, a word of comfort and the way home.</summary>
public sealed partial class UI_Fail
{
    public const string TemplatePath = "Prefabs/UI/UI_Fail";

    public static void RegisterTemplate() => Resources.RegisterTemplate(TemplatePath, Build);

    private static Node Build()
    {
        var middle = PanelKit.Centre;
        var root = UiBuild.Stretch(null, "UI_Fail");
        var backdrop = PanelKit.Backdrop(root, 0.7f);
        var window = PanelKit.Window(root, new Vector2(820, 860), new Vector2(0, -20), "txt_fail_title", Color.FromBytes(150, 130, 190));

        var well = UiBuild.Rect(window, "Well", middle, new Vector2(0, 150), new Vector2(280, 280));
        // The radius is half of the 280 side, which turns the square into a circle.
        UiBuild.Image(well, PanelKit.Well, 140f);
        var heart = UiBuild.Icon(well, "Heart", PanelIcons.Heart, middle, new Vector2(0, 4), 200);
        heart.color = new Color(0.75f, 0.72f, 0.82f, 1f);
        heart.Node.LocalEulerAngles = new Vector3(0, 0, -10);
        PanelKit.Label(window, "txt_fail_info", 44, PanelKit.SoftInk, middle, new Vector2(0, -60), new Vector2(700, 120));
        var home = PanelKit.WideButton(window, "m_ReturnMain_Btn_Obj", middle, new Vector2(0, -250), new Vector2(600, 150), PanelKit.Blue, "txt_fail_home", PanelIcons.Home);

        // The component comes last, once the nodes it refers to exist; Awake reads the button
        // field to attach its listener.
        var fail = root.AddComponent<UI_Fail>();
        fail.m_ReturnMain_Btn_Obj = home;
        fail.m_Panel_Obj = backdrop;
        fail.m_UI_Obj = window;
        return root;
    }
}
