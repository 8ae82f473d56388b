using System.Numerics;
using CabinetMatch.Platform.Ads;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Input;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using Color = CabinetMatch.Platform.Rendering.Color;

namespace CabinetMatch;

/// <summary>
/// Keys that work on every screen: Esc is the back key of the topmost panel, F11 switches full screen, and Tab
/// (Shift+Tab) walks a highlight over the buttons of the topmost panel that Enter presses. Enter with nothing
/// highlighted presses the panel's default button, or shows the highlight on its first button. The play screen
/// keeps its own keys, and an ad card on screen takes Esc and Enter itself.
/// </summary>
public sealed class DesktopKeys : Component
{
    private const float CanvasWidth = 1080f;
    private const float CanvasHeight = 1920f;

    private readonly List<Button> _buttons = new();
    private readonly List<UIParent> _panels = new();
    private Node? _mark;
    private Button? _focus;
    private UIParent? _focusPanel;

    /// <summary>The highlighted button, or null while the highlight is put away.</summary>
    public Button? Focus => _focus;

    public static DesktopKeys? instance;

    protected override void Awake() => instance = this;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F11)) GameHost.Current?.Backend.ToggleFullscreen();
        if (AdNetwork.Showing is not null)
        {
            Hide();
            return;
        }
        if (Input.GetMouseButtonDown(0)) Hide();
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Hide();
            UIManager.Back();
            return;
        }
        var tab = Input.GetKeyDown(KeyCode.Tab);
        var enter = Input.GetKeyDown(KeyCode.Enter);
        if (!tab && !enter)
        {
            Follow();
            return;
        }
        var top = TopPanels();
        if (top is null || top is UI_Play)
        {
            Hide();
            return;
        }
        if (top != _focusPanel) Hide();
        _focusPanel = top;
        if (tab) Move(Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift) ? -1 : 1);
        else Press(top);
    }

    private void Move(int step)
    {
        Gather();
        if (_buttons.Count == 0)
        {
            Hide();
            return;
        }
        var at = _focus is null ? -1 : _buttons.IndexOf(_focus);
        var next = at < 0 ? (step > 0 ? 0 : _buttons.Count - 1) : (at + step + _buttons.Count) % _buttons.Count;
        Show(_buttons[next]);
    }

    private void Press(UIParent top)
    {
        if (_focus is not null && IsUsable(_focus))
        {
            var pressed = _focus;
            pressed.onClick.Invoke();
            // The button may have closed its panel or hidden itself.
            if (!IsUsable(pressed)) Hide();
            else Follow();
            return;
        }
        if (top.DefaultButton is { } button && IsUsable(button))
        {
            Hide();
            button.onClick.Invoke();
            return;
        }
        Move(1);
    }

    /// <summary>
    /// The topmost panel that covers what lies beneath, with the companions open above it (the top bar) when that
    /// panel owns them (the menu); returns the covering panel. The transient prompt is passed over.
    /// </summary>
    private UIParent? TopPanels()
    {
        _panels.Clear();
        if (UIManager.InstanceOrNull is not { } manager) return null;
        var root = manager.Node;
        for (var i = root.ChildCount - 1; i >= 0; i--)
        {
            var child = root.GetChild(i);
            if (!child.ActiveSelf || child.GetComponent<UIParent>() is not { } panel || panel is UI_Prompt) continue;
            _panels.Add(panel);
            if (panel.IsCompanion) continue;
            if (!panel.OwnsCompanions)
            {
                // Over a modal panel the top bar's buttons would open other panels on top of it.
                _panels.Clear();
                _panels.Add(panel);
            }
            return panel;
        }
        return null;
    }

    /// <summary>The usable buttons of the panels found by <see cref="TopPanels"/>, in reading order (rows from the top).</summary>
    private void Gather()
    {
        _buttons.Clear();
        foreach (var panel in _panels)
        {
            foreach (var button in panel.Node.GetComponentsInChildren<Button>())
            {
                if (!IsUsable(button)) continue;
                var p = UiSpace.Position(button.Node);
                var k = 0;
                while (k < _buttons.Count && Before(UiSpace.Position(_buttons[k].Node), p)) k++;
                _buttons.Insert(k, button);
            }
        }
    }

    private static bool Before(Vector3 a, Vector3 b) => a.Y > b.Y + 20f || (MathF.Abs(a.Y - b.Y) <= 20f && a.X < b.X);

    /// <summary>Shown, enabled and on screen (the menu's side pages wait beyond the edges).</summary>
    private static bool IsUsable(Button button)
    {
        if (button.IsDestroyed || !button.Node.ActiveInHierarchy || !button.IsInteractable()) return false;
        var p = UiSpace.Position(button.Node);
        return p.X >= 0f && p.X <= CanvasWidth && p.Y >= 0f && p.Y <= CanvasHeight;
    }

    private void Show(Button button)
    {
        _focus = button;
        _mark ??= BuildMark();
        // Under the panel that owns the button, so the mark draws above that panel's faces.
        var panel = button.Node;
        foreach (var p in _panels)
        {
            if (PanelPress.IsInside(button.Node, p.Node)) panel = p.Node;
        }
        if (_mark.Parent != panel) _mark.SetParent(panel, false);
        _mark.SetAsLastSibling();
        _mark.SetActive(true);
        Follow();
    }

    /// <summary>Keeps the mark on its button (panels ease in and out); lets it go when the button is gone.</summary>
    private void Follow()
    {
        if (_focus is null) return;
        if (!IsUsable(_focus) || _mark is null || !_mark.ActiveInHierarchy)
        {
            Hide();
            return;
        }
        UiSpace.SetPosition(_mark, UiSpace.Position(_focus.Node));
    }

    private void Hide()
    {
        _focus = null;
        if (_mark is { IsDestroyed: false, ActiveSelf: true }) _mark.SetActive(false);
    }

    /// <summary>The same mark the play screen puts on a goods item: a soft glow and a hand pointing at it.</summary>
    private static Node BuildMark()
    {
        var mark = UiBuild.Rect(null, "KeyFocus", Vector2.Zero, Vector2.Zero, new Vector2(150, 150));
        var glow = UiBuild.Rect(mark, "Glow", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 150));
        UiBuild.Image(glow, new Color(1f, 0.96f, 0.6f, 0.35f), 75f);
        UiBuild.Icon(mark, "Hand", GameIcons.Hand, new Vector2(0.5f, 0.5f), new Vector2(50, -70), 110);
        return mark;
    }
}
