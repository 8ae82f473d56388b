using System.Numerics;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>The settings panel: sound and vibration switches, and how the cabinet ends a turn.</summary>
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
    public Button m_Settle_Btn_Obj = null!;
    public Button m_Fling_Btn_Obj = null!;

    protected override void Start()
    {
        m_Close_Btn_Obj.onClick.AddListener(OnClick_Close_Btn);
        m_Sound_Btn_Obj.onClick.AddListener(OnClick_Sound_Btn);
        m_Shake_Btn_Obj.onClick.AddListener(OnClick_Shake_Btn);
        m_Settle_Btn_Obj.onClick.AddListener(OnClick_Settle_Btn);
        m_Fling_Btn_Obj.onClick.AddListener(OnClick_Fling_Btn);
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
        SetToggle(m_Settle_Btn_Obj, UserData.IsTurnSettle());
        SetToggle(m_Fling_Btn_Obj, UserData.IsTurnFling());
    }

    public void OnClick_Settle_Btn()
    {
        UserData.SetTurnSettle(!UserData.IsTurnSettle());
        UI_Play.instance?.OnInit_Turning();
        Init();
    }

    public void OnClick_Fling_Btn()
    {
        UserData.SetTurnFling(!UserData.IsTurnFling());
        UI_Play.instance?.OnInit_Turning();
        Init();
    }

    // A toggle shows its state by its face: coloured when on, grey when off.
    private static void SetToggle(Button button, bool on)
    {
        if (button.targetGraphic is Image face) face.color = on ? PanelKit.Green : PanelKit.Grey;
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
        var window = PanelKit.Window(root, new Vector2(860, 960), new Vector2(0, -60), "txt_setting_title", PanelKit.Violet);
        var close = PanelKit.CloseButton(window);
        var sound = Switch(window, "m_Sound_Btn_Obj", "txt_setting_sound", MenuIcons.SoundOn, new Vector2(-200, 60), PanelKit.Blue);
        var shake = Switch(window, "m_Shake_Btn_Obj", "txt_setting_shake", MenuIcons.ShakeOn, new Vector2(200, 60), PanelKit.Orange);
        var settle = Toggle(window, "m_Settle_Btn_Obj", "txt_setting_settle", new Vector2(-200, -330));
        var fling = Toggle(window, "m_Fling_Btn_Obj", "txt_setting_fling", new Vector2(200, -330));

        var panel = root.AddComponent<UI_Setting>();
        panel.m_Panel_Obj = backdrop;
        panel.m_UI_Obj = window;
        panel.m_Close_Btn_Obj = close;
        panel.m_Sound_Btn_Obj = sound;
        panel.m_Shake_Btn_Obj = shake;
        panel.m_Settle_Btn_Obj = settle;
        panel.m_Fling_Btn_Obj = fling;
        panel.m_Sound_Sprites = [PanelKit.Sprite(MenuIcons.SoundOff), PanelKit.Sprite(MenuIcons.SoundOn)];
        panel.m_Shake_Sprites = [PanelKit.Sprite(MenuIcons.ShakeOff), PanelKit.Sprite(MenuIcons.ShakeOn)];
        return panel.Node;
    }

    private static Button Toggle(Node window, string name, string labelKey, Vector2 position)
    {
        var button = UiBuild.Button(window, name, PanelKit.Centre, position, new Vector2(380, 140), PanelKit.Green, 56f);
        PanelKit.Label(button.Node, labelKey, 40, Platform.Rendering.Color.white, PanelKit.Centre, Vector2.Zero, new Vector2(350, 124), outline: true);
        return button;
    }

    private static Button Switch(Node window, string name, string labelKey, string icon, Vector2 position, Platform.Rendering.Color face)
    {
        var button = UiBuild.Button(window, name, PanelKit.Centre, position, new Vector2(260, 260), face, 70f);
        // The icon is the button's first child, above its gloss.
        var iconImage = UiBuild.Icon(button.Node, "Icon", icon, PanelKit.Centre, Vector2.Zero, 170);
        iconImage.Node.SetAsFirstSibling();
        PanelKit.Label(window, labelKey, 50, PanelKit.Ink, PanelKit.Centre, position + new Vector2(0, -190), new Vector2(380, 80));
        return button;
    }
}
