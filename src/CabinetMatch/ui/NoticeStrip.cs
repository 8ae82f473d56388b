using System.Numerics;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;
using Color = CabinetMatch.Platform.Rendering.Color;

namespace CabinetMatch;

/// <summary>
/// Tells the player, in a strip at the top of the screen, about a problem the game works around
/// (progress that cannot be saved, a profile started afresh): one notice at a time, each for a few seconds.
/// </summary>
public sealed class NoticeStrip : Component
{
    /// <summary>Seconds of game time each notice stays.</summary>
    public const float ShowSeconds = 8f;

    public static NoticeStrip? instance;

    private readonly Queue<string> _pending = new();
    private Node? _panel;
    private Text? _text;
    private float _left;

    /// <summary>The language key of the notice on screen, or null.</summary>
    public string? ShowingKey { get; private set; }

    /// <summary>The text on screen, or null.</summary>
    public string? ShowingText => ShowingKey is null ? null : _text?.text;

    /// <summary>Queues the notice under a language key.</summary>
    public void Post(string key) => _pending.Enqueue(key);

    protected override void Awake()
    {
        instance = this;
        // Below the top bar, so power and gold stay readable.
        _panel = UiBuild.Rect(Node, "Notice", new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(1000f, 150f));
        UiBuild.Image(_panel, new Color(0.16f, 0.1f, 0.24f, 0.88f), 40f);
        _text = UiBuild.Text(_panel, "Text", "", 40f, Color.white, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(940f, 120f));
        _panel.SetActive(false);
    }

    protected override void Update()
    {
        if (ShowingKey is not null)
        {
            // Panels open above it as they come; the notice stays on top.
            _panel!.SetAsLastSibling();
            // Game time: while an advert covers the screen (time scale 0) the notice waits to be seen.
            _left -= Time.deltaTime;
            if (_left > 0f) return;
            ShowingKey = null;
            _panel.SetActive(false);
        }
        if (_pending.Count == 0) return;
        ShowingKey = _pending.Dequeue();
        _text!.text = UI_Config.ToLabelText(UI_Config.GetTxt(ShowingKey));
        _left = ShowSeconds;
        _panel!.SetActive(true);
        _panel.SetAsLastSibling();
    }
}
