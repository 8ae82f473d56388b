/*
 * Registers a builder for the fail panel under a resource path, and builds its card, texts and two
 * buttons when that builder runs. Build ends by handing the buttons, the reason text and the two
 * animated nodes to a UI_Fail component. The component's other half attaches the click handlers in
 * Awake and fills in the reason when the panel opens.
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
        var window = PanelKit.Window(root, new Vector2(820, 1060), new Vector2(0, -20), "txt_fail_title", Color.FromBytes(150, 130, 190));

        // Gets its text from LossReason in OpenPanel, and again in OnLangChanged while the panel
        // is showing, so it has no text key here.
        var reason = PanelKit.Value(window, "m_Reason_Text", 50, PanelKit.Red, middle, new Vector2(0, 380), new Vector2(720, 70));
        var well = UiBuild.Rect(window, "Well", middle, new Vector2(0, 170), new Vector2(280, 280));
        UiBuild.Image(well, PanelKit.Well, 140f);
        var heart = UiBuild.Icon(well, "Heart", PanelIcons.Heart, middle, new Vector2(0, 4), 200);
        heart.color = new Color(0.75f, 0.72f, 0.82f, 1f);
        heart.Node.LocalEulerAngles = new Vector3(0, 0, -10);
        PanelKit.Label(window, "txt_fail_info", 44, PanelKit.SoftInk, middle, new Vector2(0, -40), new Vector2(700, 120));
        var retry = PanelKit.WideButton(window, "m_Retry_Btn_Obj", middle, new Vector2(0, -210), new Vector2(600, 150), PanelKit.Green, "txt_fail_retry", PanelIcons.Restart);
        // Retry spends one power, as the pause panel's restart does.
        PanelKit.PowerCost(retry);
        var home = PanelKit.WideButton(window, "m_ReturnMain_Btn_Obj", middle, new Vector2(0, -380), new Vector2(600, 150), PanelKit.Blue, "txt_fail_home", PanelIcons.Home);

        // Awake reads both buttons to add their listeners, so it must run after these assignments.
        // The backdrop and window are kept as separate fields because PlayPanel takes both when
        // opening and closing.
        var fail = root.AddComponent<UI_Fail>();
        fail.m_ReturnMain_Btn_Obj = home;
        fail.m_Retry_Btn_Obj = retry;
        fail.m_Reason_Text = reason;
        fail.m_Panel_Obj = backdrop;
        fail.m_UI_Obj = window;
        return root;
    }
}
