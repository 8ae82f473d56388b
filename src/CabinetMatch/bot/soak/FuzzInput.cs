using System.Numerics;
using CabinetMatch.Platform.Input;
using CabinetMatch.Platform.Overlay;

namespace CabinetMatch;

/// <summary>
/// Random input from the platform's side of a headless game: presses, drags and releases at random points
/// (inside, on the edges, far outside, huge, infinite, not a number), keys, the wheel, focus losses, pauses
/// and resumes, window resizes and jumps of the calendar clock. Same seed, same events.
/// </summary>
public sealed class FuzzInput(SoakSession session, int seed)
{
    /// <summary>The kinds of event, in the order of their weights.</summary>
    public enum Kind
    {
        Press,
        Drag,
        Release,
        Tap,
        Key,
        Wheel,
        Focus,
        Pause,
        Resume,
        Resize,
        ClockJump,
        Swipe,
    }

    private static readonly int[] Weights = [18, 26, 14, 12, 8, 3, 4, 3, 3, 4, 5, 4];
    private static readonly KeyCode[] Keys = Enum.GetValues<KeyCode>();
    private static readonly TimeSpan MaxClockOffset = TimeSpan.FromDays(3 * 365);
    private static readonly TimeSpan[] Jumps =
    [
        TimeSpan.FromMinutes(1), TimeSpan.FromMinutes(31), TimeSpan.FromHours(3), TimeSpan.FromDays(1),
        TimeSpan.FromDays(2), TimeSpan.FromDays(365), -TimeSpan.FromMinutes(5), -TimeSpan.FromHours(1), -TimeSpan.FromDays(1),
        -TimeSpan.FromDays(365),
    ];
    private static readonly (int W, int H)[] Sizes =
    [
        (540, 960), (1080, 1920), (1920, 1080), (800, 600), (360, 640), (3840, 2160), (1, 1), (2, 900), (900, 2), (0, 0), (7680, 4320),
    ];

    private readonly Random _rng = new(seed);
    private readonly int[] _sent = new int[Weights.Length];
    private readonly int _weightSum = Weights.Sum();
    private readonly List<Vector2> _targets = new();
    private readonly List<Button> _buttons = new();
    private readonly Queue<PointerEvent> _swipe = new();
    private Vector2 _last;
    private bool _paused;

    /// <summary>Events of a kind sent so far.</summary>
    public int Sent(Kind kind) => _sent[(int)kind];
    public int Total => _sent.Sum();

    /// <summary>Queues one random event for the next frame (or applies it to the window and clock at once).</summary>
    public Kind SendOne()
    {
        var kind = Pick();
        _sent[(int)kind]++;
        var backend = session.Backend;
        switch (kind)
        {
            case Kind.Press:
                _last = Point();
                backend.Inject(PointerEventKind.Move, _last);
                backend.Inject(PointerEventKind.Down, _last);
                break;
            case Kind.Drag:
                var steps = 1 + _rng.Next(6);
                var to = _rng.Next(3) == 0 ? Point() : _last + new Vector2(Spread(200), Spread(200));
                for (var i = 1; i <= steps; i++) backend.Inject(PointerEventKind.Move, Vector2.Lerp(_last, to, i / (float)steps));
                _last = to;
                break;
            case Kind.Release:
                if (_rng.Next(2) == 0) _last = Point();
                backend.Inject(PointerEventKind.Up, _last);
                break;
            case Kind.Tap:
                _last = Point();
                backend.Inject(PointerEventKind.Move, _last);
                backend.Inject(PointerEventKind.Down, _last);
                backend.Inject(PointerEventKind.Up, _last);
                break;
            case Kind.Key:
                var key = Keys[_rng.Next(Keys.Length)];
                backend.InjectKey(key, true);
                // Mostly a tap; sometimes the key stays down until another key event comes.
                if (_rng.Next(4) != 0) backend.InjectKey(key, false);
                break;
            case Kind.Wheel:
                backend.InjectWheel(_rng.Next(5) == 0 ? float.NaN : Spread(20));
                break;
            case Kind.Focus:
                backend.Focused = !backend.Focused;
                break;
            case Kind.Pause:
                _paused = true;
                session.Host.World.SetPaused(true);
                break;
            case Kind.Resume:
                _paused = false;
                session.Host.World.SetPaused(false);
                break;
            case Kind.Resize:
                var (w, h) = _rng.Next(3) == 0 ? (_rng.Next(1, 5000), _rng.Next(1, 5000)) : Sizes[_rng.Next(Sizes.Length)];
                backend.ScreenWidth = w;
                backend.ScreenHeight = h;
                break;
            case Kind.ClockJump:
                var jump = Jumps[_rng.Next(Jumps.Length)];
                // Kept within a few years of today, so a long run never walks the calendar off its range.
                if ((session.Clock.Offset + jump).Duration() > MaxClockOffset) jump = -jump;
                session.Clock.Jump(jump);
                break;
            case Kind.Swipe:
                PlanSwipe();
                break;
        }
        return kind;
    }

    /// <summary>Sends the next move of a swipe in progress; called before every frame of a fuzz stretch.</summary>
    public void BeforeFrame()
    {
        if (_swipe.TryDequeue(out var e)) session.Backend.Inject(e.Kind, e.Position);
    }

    // A long sideways swipe over several frames turns the cabinet far or pages the main menu.
    private void PlanSwipe()
    {
        var w = Math.Max(1, session.Backend.ScreenWidth);
        var h = Math.Max(1, session.Backend.ScreenHeight);
        var leftward = _rng.Next(2) == 0;
        var from = new Vector2(w * (leftward ? 0.85f : 0.15f), h * (0.3f + 0.4f * _rng.NextSingle()));
        var to = new Vector2(w * (leftward ? 0.1f : 0.9f), from.Y + Spread(h * 0.05f));
        var frames = 4 + _rng.Next(16);
        _swipe.Clear();
        session.Backend.Inject(PointerEventKind.Move, from);
        session.Backend.Inject(PointerEventKind.Down, from);
        for (var i = 1; i <= frames; i++) _swipe.Enqueue(new PointerEvent(PointerEventKind.Move, Vector2.Lerp(from, to, i / (float)frames)));
        _swipe.Enqueue(new PointerEvent(PointerEventKind.Up, to));
        _last = to;
    }

    /// <summary>Lifts the pointer and gives the game back its window, focus and an unpaused world.</summary>
    public void Settle()
    {
        var backend = session.Backend;
        _swipe.Clear();
        backend.Inject(PointerEventKind.Up, _last);
        backend.ScreenWidth = 540;
        backend.ScreenHeight = 960;
        backend.Focused = true;
        if (_paused) session.Host.World.SetPaused(false);
        _paused = false;
    }

    private Kind Pick()
    {
        var r = _rng.Next(_weightSum);
        for (var i = 0; i < Weights.Length; i++)
        {
            if (r < Weights[i]) return (Kind)i;
            r -= Weights[i];
        }
        return Kind.Press;
    }

    private Vector2 Point()
    {
        var w = Math.Max(1, session.Backend.ScreenWidth);
        var h = Math.Max(1, session.Backend.ScreenHeight);
        return _rng.Next(20) switch
        {
            < 4 => Aimed(w, h),
            < 9 => new Vector2(_rng.NextSingle() * w, _rng.NextSingle() * h),
            < 12 => new Vector2(Edge(w), _rng.Next(2) == 0 ? Edge(h) : _rng.NextSingle() * h),
            < 14 => new Vector2(Spread(w * 1000f), Spread(h * 1000f)),
            < 16 => new Vector2(Wild(), _rng.NextSingle() * h),
            < 18 => new Vector2(_rng.NextSingle() * w, Wild()),
            _ => new Vector2(Wild(), Wild()),
        };
    }

    /// <summary>The centre of a shown button, or a goods item on the play screen, so random input reaches the panels.</summary>
    private Vector2 Aimed(int w, int h)
    {
        _targets.Clear();
        _buttons.Clear();
        UIManager.InstanceOrNull?.Node.GetComponentsInChildren(_buttons);
        foreach (var b in _buttons)
        {
            if (b.Node.GetComponent<RectTransform>() is { } rt) _targets.Add(Canvas.CanvasToScreen(rt.LocalToCanvas(rt.rect.center)));
        }
        if (UI_Config.instance?.MainCamera is { } camera && TM_Game.instance is { } game)
        {
            foreach (var shelf in game.boxList)
            {
                if (shelf.IsDestroyed || shelf.GetComponent<TM_Box>() is not { } box) continue;
                foreach (var obj in box.modelList)
                {
                    if (obj is null || !obj.ActiveInHierarchy) continue;
                    var s = camera.WorldToScreenPoint(obj.Position);
                    if (s.Z > 0) _targets.Add(new Vector2(s.X, s.Y));
                }
            }
        }
        return _targets.Count > 0 ? _targets[_rng.Next(_targets.Count)] : new Vector2(_rng.NextSingle() * w, _rng.NextSingle() * h);
    }

    private float Edge(int size) => _rng.Next(6) switch
    {
        0 => 0f,
        1 => -1f,
        2 => size - 1,
        3 => size,
        4 => size + 1,
        _ => 0.5f,
    };

    private float Wild() => _rng.Next(8) switch
    {
        0 => float.NaN,
        1 => float.PositiveInfinity,
        2 => float.NegativeInfinity,
        3 => float.MaxValue,
        4 => -float.MaxValue,
        5 => 1e20f,
        6 => -1e20f,
        _ => float.Epsilon,
    };

    private float Spread(float range) => (_rng.NextSingle() * 2f - 1f) * range;
}
