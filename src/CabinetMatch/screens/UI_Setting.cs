using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>
/// The settings panel: sound and vibration switches, how the cabinet ends a turn, the language, the how-to-play
/// panel and a way out of the game.
/// </summary>
public sealed partial class UI_Setting : WindowPanel
{
    public const string TemplatePath = "Prefabs/UI/UI_Setting";

    public Button m_Close_Btn_Obj = null!;
    public Button m_Sound_Btn_Obj = null!;
    public Button m_Shake_Btn_Obj = null!;
    public Sprite?[] m_Sound_Sprites = new Sprite?[2];
    public Sprite?[] m_Shake_Sprites = new Sprite?[2];
    public Button m_Settle_Btn_Obj = null!;
    public Button m_Fling_Btn_Obj = null!;
    public Button m_Guide_Btn_Obj = null!;
    public Button m_Quit_Btn_Obj = null!;
    /// <summary>One button per language, in the order of <see cref="Lang"/>.</summary>
    public Button[] m_Lang_Btn_Objs = [];

    protected override void Start()
    {
        m_Close_Btn_Obj.onClick.AddListener(OnClick_Close_Btn);
        m_Sound_Btn_Obj.onClick.AddListener(OnClick_Sound_Btn);
        m_Shake_Btn_Obj.onClick.AddListener(OnClick_Shake_Btn);
        m_Settle_Btn_Obj.onClick.AddListener(OnClick_Settle_Btn);
        m_Fling_Btn_Obj.onClick.AddListener(OnClick_Fling_Btn);
        m_Guide_Btn_Obj.onClick.AddListener(OnClick_Guide_Btn);
        m_Quit_Btn_Obj.onClick.AddListener(OnClick_Quit_Btn);
        OnStart_Volumes();
        for (var i = 0; i < m_Lang_Btn_Objs.Length; i++)
        {
            var lang = (Lang)i;
            m_Lang_Btn_Objs[i].onClick.AddListener(() => OnClick_Lang_Btn(lang));
        }
    }

    protected override void OnOpen() => Init();

    public void Init()
    {
        SetIcon(m_Sound_Btn_Obj, m_Sound_Sprites, UserData.IsOpenSound());
        SetIcon(m_Shake_Btn_Obj, m_Shake_Sprites, UserData.IsOpenShake());
        SetToggle(m_Settle_Btn_Obj, UserData.IsTurnSettle());
        SetToggle(m_Fling_Btn_Obj, UserData.IsTurnFling());
        OnInit_Volumes();
        var current = UserData.GetLang();
        for (var i = 0; i < m_Lang_Btn_Objs.Length; i++) ShowLang(m_Lang_Btn_Objs[i], i == current);
    }

    public void OnClick_Settle_Btn()
    {
        // The new value is stored first, because the refreshes after it must find it in place. The
        // fling flag is left as it is: the two toggles are independent, so both may be on or both
        // off.
        UserData.SetTurnSettle(!UserData.IsTurnSettle());
        // Without a play screen only the stored value changes.
        UI_Play.instance?.OnInit_Turning();
        Init();
    }

    public void OnClick_Fling_Btn()
    {
        UserData.SetTurnFling(!UserData.IsTurnFling());
        UI_Play.instance?.OnInit_Turning();
        Init();
    }

    public void OnClick_Sound_Btn()
    {
        // Opening and closing are separate calls, so the stored state decides which one flips it.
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

    public void OnClick_Lang_Btn(Lang lang)
    {
        UI_Config.ChooseLang(lang);
        Init();
    }

    /// <summary>The how-to-play panel again, over the settings.</summary>
    public void OnClick_Guide_Btn() => UI_NoviceGuide.Show(pause: false);

    /// <summary>The same question as Esc on the main menu, so a quit is never one slip away.</summary>
    public void OnClick_Quit_Btn() => UIManager.OpenUI(UIID.UI_Quit, UIID.UI_None);

    public void OnClick_Close_Btn() => UIManager.CloseUI(Node);

    // A toggle shows its state by its face: coloured when on, grey when off.
    private static void SetToggle(Button button, bool on)
    {
        // A button whose target graphic is missing or is not an Image keeps its colour, and no
        // error is raised.
        if (button.targetGraphic is Image face) face.color = on ? PanelKit.Green : PanelKit.Grey;
    }

    // The chosen language stands out in the window's colour; the others sit quietly in wells.
    private static void ShowLang(Button button, bool chosen)
    {
        if (button.targetGraphic is Image face) face.color = chosen ? PanelKit.Violet : PanelKit.Well;
        if (button.Node.ChildCount > 0 && button.Node.GetChild(button.Node.ChildCount - 1).GetComponent<Text>() is { } label)
            label.color = chosen ? Platform.Rendering.Color.white : PanelKit.Ink;
    }

    private static void SetIcon(Button button, Sprite?[] sprites, bool on)
    {
        // Needs a child to carry the icon and two sprites, since index 1 is read for the on state;
        // with less, the button is left as it was.
        if (button.Node.ChildCount == 0 || sprites.Length < 2) return;
        // Relies on the icon being the first child, an order that Switch sets up when it builds
        // the button.
        var icon = button.Node.GetChild(0).GetComponent<Image>();
        if (icon is not null) icon.sprite = sprites[on ? 1 : 0];
    }

    public static void RegisterTemplate() => Resources.RegisterTemplate(TemplatePath, Build);
}
