using System.Numerics;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>The settings panel: sound and vibration switches.</summary>
public sealed class UI_Setting : UIParent
{
    public const string TemplatePath = "Prefabs/UI/UI_Setting";

    public Node m_Panel_Obj = null!;
    public Node m_UI_Obj = null!;
    public Button m_Close_Btn_Obj = null!;
    public Button m_Sound_Btn_Obj = null!;
    public Button m_Shake_Btn_Obj = null!;
    public Sprite?[] m_Sound_Sprites = new Sprite?[2];
    public Sprite?[] m_Shake_Sprites = new Sprite?[2];

    protected override void Start()
    {
        m_Close_Btn_Obj.onClick.AddListener(OnClick_Close_Btn);
        m_Sound_Btn_Obj.onClick.AddListener(OnClick_Sound_Btn);
        m_Shake_Btn_Obj.onClick.AddListener(OnClick_Shake_Btn);
    }

    public override void OpenPanel()
    {
        PanelKit.PlayPanel(m_Panel_Obj, m_UI_Obj, reverse: false);
        Init();
        base.OpenPanel();
    }

    public override void ClosePanel(bool isAnim)
    {
        PanelKit.PlayPanel(m_Panel_Obj, m_UI_Obj, reverse: true);
        base.ClosePanel(isAnim);
    }

    public void Init()
    {
        SetIcon(m_Sound_Btn_Obj, m_Sound_Sprites, UserData.IsOpenSound());
        SetIcon(m_Shake_Btn_Obj, m_Shake_Sprites, UserData.IsOpenShake());
    }

    public void OnClick_Sound_Btn()
    {
        if (UserData.IsOpenSound()) UserData.CloseSound();
        else UserData.OpenSound();
        Init();
    }

    public void OnClick_Shake_Btn()
    {
        if (UserData.IsOpenShake()) UserData.CloseShake();
        else UserData.OpenShake();
        Init();
    }

    public void OnClick_Close_Btn() => UIManager.CloseUI(Node);

    private static void SetIcon(Button button, Sprite?[] sprites, bool on)
    {
        if (button.Node.ChildCount == 0 || sprites.Length < 2) return;
        var icon = button.Node.GetChild(0).GetComponent<Image>();
        if (icon is not null) icon.sprite = sprites[on ? 1 : 0];
    }

    public static void RegisterTemplate() => Resources.RegisterTemplate(TemplatePath, Build);

    private static Node Build()
    {
        var root = UiBuild.Stretch(null, "UI_Setting");
        var backdrop = PanelKit.Backdrop(root);
        var window = PanelKit.Window(root, new Vector2(860, 760), new Vector2(0, 40), "txt_setting_title", PanelKit.Violet);
        var close = PanelKit.CloseButton(window);
        var sound = Switch(window, "m_Sound_Btn_Obj", "txt_setting_sound", MenuIcons.SoundOn, new Vector2(-200, -40), PanelKit.Blue);
        var shake = Switch(window, "m_Shake_Btn_Obj", "txt_setting_shake", MenuIcons.ShakeOn, new Vector2(200, -40), PanelKit.Orange);

        var panel = root.AddComponent<UI_Setting>();
        panel.m_Panel_Obj = backdrop;
        panel.m_UI_Obj = window;
        panel.m_Close_Btn_Obj = close;
        panel.m_Sound_Btn_Obj = sound;
        panel.m_Shake_Btn_Obj = shake;
        panel.m_Sound_Sprites = [PanelKit.Sprite(MenuIcons.SoundOff), PanelKit.Sprite(MenuIcons.SoundOn)];
        panel.m_Shake_Sprites = [PanelKit.Sprite(MenuIcons.ShakeOff), PanelKit.Sprite(MenuIcons.ShakeOn)];
        return panel.Node;
    }

    private static Button Switch(Node window, string name, string labelKey, string icon, Vector2 position, Platform.Rendering.Color face)
    {
        var button = UiBuild.Button(window, name, PanelKit.Centre, position, new Vector2(260, 260), face, 70f);
        // The icon is the button's first child, above its gloss.
        var iconImage = UiBuild.Icon(button.Node, "Icon", icon, PanelKit.Centre, Vector2.Zero, 170);
        iconImage.Node.SetAsFirstSibling();
        PanelKit.Label(window, labelKey, 50, PanelKit.Ink, PanelKit.Centre, position + new Vector2(0, -190), new Vector2(340, 80));
        return button;
    }
}
