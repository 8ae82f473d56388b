using System.Numerics;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>"Quit the game?": Quit saves and ends the game as closing the window does; Cancel (or Esc) goes back.</summary>
public sealed class UI_Quit : WindowPanel
{
    public const string TemplatePath = "Prefabs/UI/UI_Quit";

    public Button m_Quit_Btn_Obj = null!;
    public Button m_Close_Btn_Obj = null!;

    protected override void Awake()
    {
        m_Quit_Btn_Obj.onClick.AddListener(OnClick_Quit_Btn);
        m_Close_Btn_Obj.onClick.AddListener(OnClick_Close_Btn);
    }

    protected override void OnOpen() { }

    /// <summary>The loop ends after this frame; the way out flushes the profile exactly as a window close does.</summary>
    public void OnClick_Quit_Btn()
    {
        UIManager.CloseUI(Node);
        if (GameHost.Current is { } host) host.QuitRequested = true;
    }

    public void OnClick_Close_Btn() => UIManager.CloseUI(Node);

    /// <summary>Enter on this panel quits: the player already asked once with Esc.</summary>
    public override Button? DefaultButton => m_Quit_Btn_Obj;

    public static void RegisterTemplate() => Resources.RegisterTemplate(TemplatePath, Build);

    private static Node Build()
    {
        var root = UiBuild.Stretch(null, "UI_Quit");
        var backdrop = PanelKit.Backdrop(root, 0.7f);
        var window = PanelKit.Window(root, new Vector2(820, 560), new Vector2(0, 40), "txt_quit_title", PanelKit.Violet);
        PanelKit.Label(window, "txt_quit_info", 44, PanelKit.SoftInk, PanelKit.Centre, new Vector2(0, 60), new Vector2(700, 110));
        var quit = PanelKit.WideButton(window, "m_Quit_Btn_Obj", PanelKit.Centre, new Vector2(-185, -150), new Vector2(340, 130), PanelKit.Red, "txt_quit_btn");
        var cancel = PanelKit.WideButton(window, "m_Close_Btn_Obj", PanelKit.Centre, new Vector2(185, -150), new Vector2(340, 130), PanelKit.Green, "txt_btn_cancel");
        var panel = root.AddComponent<UI_Quit>();
        panel.m_Panel_Obj = backdrop;
        panel.m_UI_Obj = window;
        panel.m_Quit_Btn_Obj = quit;
        panel.m_Close_Btn_Obj = cancel;
        return root;
    }
}
