using System.Numerics;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Input;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;

namespace CabinetMatch;

/// <summary>
/// Plays a level badly while the bot sits out: taps random front goods at a player's pace and turns the cabinet
/// when none faces it, so the bar fills and the relive and fail panels come up in a soak. Acts through the
/// real pointer path only.
/// </summary>
public sealed class CarelessHand(int seed)
{
    private const float TapInterval = 0.4f;
    private const float TurnPixels = 160f;
    private const int HintOneIn = 12;

    private readonly Random _rng = new(seed);
    private readonly List<Vector2> _candidates = new();
    private readonly List<Node> _uiHits = new();
    private Vector2 _pointer;
    private bool _down;
    private int _turnFrames;
    private float _next;

    /// <summary>One frame of careless play; call only while the level is being played.</summary>
    public void Update(GameHost host)
    {
        var now = Time.unscaledTime;
        if (_down && _turnFrames > 0)
        {
            _turnFrames--;
            _pointer.X += TurnPixels / 12f;
            host.InjectPointer(new PointerEvent(PointerEventKind.Move, _pointer));
            if (_turnFrames > 0) return;
        }
        if (_down)
        {
            host.InjectPointer(new PointerEvent(PointerEventKind.Up, _pointer));
            _down = false;
            return;
        }
        if (now < _next) return;
        _next = now + TapInterval;
        // Now and then a careless player asks for a hint.
        if (_rng.Next(HintOneIn) == 0 && HintButton() is { } hint)
        {
            _pointer = hint;
            _turnFrames = 0;
            host.InjectPointer(new PointerEvent(PointerEventKind.Move, _pointer));
            host.InjectPointer(new PointerEvent(PointerEventKind.Down, _pointer));
            _down = true;
            return;
        }
        FindCandidates();
        if (_candidates.Count > 0)
        {
            _pointer = _candidates[_rng.Next(_candidates.Count)];
            _turnFrames = 0;
        }
        else
        {
            var w = Platform.Device.Screen.width;
            var h = Platform.Device.Screen.height;
            _pointer = new Vector2(w * 0.2f, h * 0.55f);
            _turnFrames = 12;
        }
        host.InjectPointer(new PointerEvent(PointerEventKind.Move, _pointer));
        host.InjectPointer(new PointerEvent(PointerEventKind.Down, _pointer));
        _down = true;
    }

    /// <summary>Window point of the hint button while it can be used, or null.</summary>
    private static Vector2? HintButton()
    {
        var item = UI_Play.instance?.PropButton(PropType.Hint);
        if (item is null || !item.Node.ActiveInHierarchy || item.isCool || UserData.GetPropNum(PropType.Hint) <= 0) return null;
        var at = UiSpace.Position(item.m_Btn_Obj.Node);
        return Canvas.CanvasToScreen(new Vector2(at.X, at.Y));
    }

    /// <summary>Lifts the pointer if it is down (the bot takes over).</summary>
    public void Lift(GameHost host)
    {
        if (!_down) return;
        host.InjectPointer(new PointerEvent(PointerEventKind.Up, _pointer));
        _down = false;
        _turnFrames = 0;
    }

    private void FindCandidates()
    {
        _candidates.Clear();
        var camera = UI_Config.instance?.MainCamera;
        var play = UI_Play.instance;
        if (camera is null || play is null || TM_Game.instance is not { } game) return;
        foreach (var shelf in game.boxList)
        {
            if (shelf.IsDestroyed || shelf.GetComponent<TM_Box>() is not { } box) continue;
            for (var i = 0; i < 3 && i < box.modelList.Count; i++)
            {
                var m = box.modelList[i]?.GetComponent<TM_Model>();
                if (m is null || !m.IsPickable || !m.Node.ActiveInHierarchy) continue;
                var s = camera.WorldToScreenPoint(m.Node.Position);
                var screen = new Vector2(s.X, s.Y);
                if (s.Z <= 0 || play.GoodsUnder(screen) != m) continue;
                _uiHits.Clear();
                OverlayRaycast.RaycastAll(screen, _uiHits);
                if (_uiHits.Count == 0) _candidates.Add(screen);
            }
        }
    }
}
