/*
 * Shows a timed loading bar with a random tip, then opens the main menu. OpenPanel calls Init,
 * which picks the tip, empties the bar and sets isStart; Update then advances curValue each frame
 * until it reaches maxValue and calls OnClose. The bar measures elapsed time only, not any real
 * loading work. Build creates the node tree and sets the component's fields, which must happen
 * before Init uses the slider and the tip text.
 */
using System.Globalization;
using System.Numerics;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;
using Color = CabinetMatch.Platform.Rendering.Color;

namespace CabinetMatch;

/// <summary>The first screen: fills its bar for a fixed time with a random tip, then hands over to the main menu.</summary>
public sealed class UI_Loading : UIParent
{
    public const string TemplatePath = "Prefabs/UI/UI_Loading";

    public Slider m_Loading_Slider = null!;
    public Text m_LoadingInfo_Text = null!;
    public int infoSum;
    /// <summary>
    /// Units of the bar gained per second: with a maxValue of 10, a speed of 5 fills it in about
    /// two seconds.
    /// </summary>
    public float loadingSpeed = 5f;
    public float maxValue = 10f;
    public float curValue;
    public bool isStart;
    public Node? m_Panel_Obj;

    public override void OpenPanel()
    {
        Init();
        base.OpenPanel();
    }

    public void Init()
    {
        isStart = false;
        // With no tips the text is left as it is, and no key is looked up.
        if (infoSum > 0)
        {
            var n = Rand.Range(0, infoSum);
            m_LoadingInfo_Text.text = UI_Config.ToLabelText(UI_Config.GetTxt("txt_loading_info_" + n.ToString(CultureInfo.InvariantCulture)));
        }
        m_Loading_Slider.maxValue = maxValue;
        curValue = 0f;
        m_Loading_Slider.value = 0f;
        isStart = true;
    }

    protected override void Update()
    {
        if (!isStart) return;
        // The limit is tested before time is added, so the frame that fills the bar still shows it
        // full and the next one closes the panel. With frames of 0.5 s, curValue goes 2.5, 5, 7.5,
        // 10, and the fifth update closes.
        if (curValue >= maxValue)
        {
            // Cleared before OnClose so that a later Update cannot open the main menu a second
            // time.
            isStart = false;
            OnClose();
        }
        else
        {
            curValue += Time.deltaTime * loadingSpeed;
        }
        m_Loading_Slider.value = curValue;
    }

    public void OnClose()
    {
        UIManager.CloseUI(Node);
        UIManager.OpenUI(UIID.UI_Main, UIID.UI_None);
    }

    public static void RegisterTemplate() => Resources.RegisterTemplate(TemplatePath, Build);

    private static Node Build()
    {
        var root = UiBuild.Stretch(null, "UI_Loading");
        MenuBackground.Add(root);
        var logo = UiBuild.Rect(root, "Logo", PanelKit.Centre, new Vector2(0, 380), new Vector2(900, 420));
        // Each entry is icon, x offset and scale. The corner radius scales with the badge to keep
        // it round: 0.9 gives a 180 wide badge with radius 90.
        var goods = new[] { (GameIcons.Star, -250f, 0.9f), (GameIcons.Coin, 0f, 1.15f), (GameIcons.Power, 250f, 0.9f) };
        foreach (var (icon, x, scale) in goods)
        {
            var badge = UiBuild.Rect(logo, "Badge", PanelKit.Centre, new Vector2(x, 90), new Vector2(200, 200) * scale);
            UiBuild.Image(badge, Color.white.WithAlpha(0.9f), 100f * scale);
            UiBuild.Icon(badge, "Icon", icon, PanelKit.Centre, Vector2.Zero, 150 * scale);
        }
        var title = PanelKit.Label(logo, "txt_game_name", 120, Color.white, PanelKit.Centre, new Vector2(0, -140), new Vector2(1000, 170), outline: true);
        title.outlineWidth = 8f;
        title.shadow = true;

        var bar = PanelKit.Bar(root, "m_Loading_Slider", new Vector2(0.5f, 0f), new Vector2(0, 520), new Vector2(760, 64), PanelKit.Green);
        var caption = PanelKit.Label(root, "txt_loading_dots", 46, Color.white, new Vector2(0.5f, 0f), new Vector2(0, 610), new Vector2(600, 70), outline: true);
        var typing = caption.Node.AddComponent<LoadText_Anim>();
        typing.typedTail = 3;
        typing.speed = 4f;
        var tip = UiBuild.Text(root, "m_LoadingInfo_Text", "", 42, PanelKit.Ink, new Vector2(0.5f, 0f), new Vector2(0, 340), new Vector2(860, 200));
        tip.bold = false;

        var loading = root.AddComponent<UI_Loading>();
        loading.m_Loading_Slider = bar;
        loading.m_LoadingInfo_Text = tip;
        // Bound for the random tip number, which becomes the end of a txt_loading_info_ key. Keep
        // it in step with the tips in the text table; left at zero, no tip would show.
        loading.infoSum = 12;
        return root;
    }
}
