using System.Numerics;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>The how-to-play panel; play waits while it is open.</summary>
public sealed class UI_NoviceGuide : UIParent
{
    public const string TemplatePath = "Prefabs/UI/UI_NoviceGuide";

    public Button m_Close_Btn_Obj = null!;

    // The state the guide found: opened from the settings on the menu it must not leave a level state behind.
    private GameState _before = GameState.Playing;

    protected override void Awake() => m_Close_Btn_Obj.onClick.AddListener(OnClick_Close_Btn);

    /// <summary>Opens the guide; <paramref name="pause"/> holds a level in play while it is open.</summary>
    public static void Show(bool pause) => UIManager.OpenUI(UIID.UI_NoviceGuide, UIID.UI_None)?.GetComponent<UI_NoviceGuide>()?.Init(pause ? 0 : 1);

    /// <summary>Type 0 pauses play (over a level), type 1 only shows the guide (from the settings).</summary>
    public void Init(int type)
    {
        if (GameManager.instance is not { } game) return;
        _before = game.gameState;
        if (type == 0 || game.gameState == GameState.Playing) game.gameState = GameState.Pause;
    }

    public void OnClick_Close_Btn()
    {
        UIManager.CloseUI(Node);
        if (GameManager.instance is { } game && game.gameState == GameState.Pause) game.gameState = _before;
    }

    public override Button? DefaultButton => m_Close_Btn_Obj;

    public static void RegisterTemplate() => Resources.RegisterTemplate(TemplatePath, Build);

    private static Node Build()
    {
        var root = UiBuild.Stretch(null, "UI_NoviceGuide");
        PanelKit.Backdrop(root);
        var window = PanelKit.Window(root, new Vector2(960, 1100), new Vector2(0, 40), "txt_guide_title", PanelKit.Blue);
        var icons = new[] { GameIcons.Hand, GameIcons.Star, GameIcons.Reverse, GameIcons.Clock };
        for (var i = 0; i < icons.Length; i++)
        {
            // Steps run down from above the window's centre: y is 330, 145, -40 and -225.
            var y = 330 - i * 185;
            var badge = UiBuild.Rect(window, "Step" + i, PanelKit.Centre, new Vector2(-350, y), new Vector2(130, 130));
            UiBuild.Image(badge, PanelKit.Violet, 65f);
            UiBuild.Icon(badge, "Icon", icons[i], PanelKit.Centre, Vector2.Zero, 90);
            // Lines break where the text says; a long line shrinks instead of wrapping.
            PanelKit.Label(window, "txt_guide_info_" + i, 38, PanelKit.Ink, PanelKit.Centre, new Vector2(100, y), new Vector2(700, 160), TextAnchor.MiddleLeft).wrap = false;
        }
        var close = PanelKit.WideButton(window, "m_Close_Btn_Obj", new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(520, 130), PanelKit.Green, "txt_btn_got_it");
        // The button is assigned only after AddComponent, so Awake, which dereferences it, has to
        // run later than this line.
        var panel = root.AddComponent<UI_NoviceGuide>();
        panel.m_Close_Btn_Obj = close;
        return root;
    }
}
