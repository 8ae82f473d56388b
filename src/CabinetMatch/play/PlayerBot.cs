/*
 * Plays a level by sending pointer events to the host, reading the board and shelves just to
 * decide what to press. Update runs a small state machine. In Choose it scores the front goods,
 * then taps the best one, taps the Reverse prop, or starts a drag; in Dragging it moves the held
 * pointer until the target nears the front; Releasing lets one update pass after the pointer goes
 * up. Each drag ends in a fresh choice, so the target may change.
 */
using System.Numerics;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Input;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Physics;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;

namespace CabinetMatch;

/// <summary>
/// The player bot of --autoplay and the level report. It reads the scene to choose, but acts only through
/// the pointer: it drags to turn the cabinet and taps goods (at least <see cref="TapInterval"/> apart).
/// </summary>
public sealed class PlayerBot : Component
{
    public const float TapInterval = 0.35f;

    /// <summary>A target this close to the front (degrees) is tapped without turning further.</summary>
    private const float FrontTolerance = 10f;

    private readonly List<Node> _uiHits = new();
    /// <summary>
    /// Counts by modelID, refilled on each call of Choose: goods in the bar, goods that can be
    /// picked now, and goods that wait in the first six shelf slots.
    /// </summary>
    private readonly Dictionary<int, int> _inBar = new();
    private readonly Dictionary<int, int> _onFront = new();
    private readonly Dictionary<int, int> _behind = new();
    private readonly List<TM_Model> _front = new();
    private int _pickMask;
    private float _nextTap;
    private Phase _phase;
    private TM_Model? _target;
    private Vector2 _pointer;
    private Vector2 _pressAt;
    private int _dragFrames;

    private enum Phase
    {
        Choose,
        Dragging,
        Releasing,
    }

    /// <summary>Taps made so far.</summary>
    public int Taps { get; private set; }

    protected override void Awake() => _pickMask = GameLayers.PickMask;

    protected override void Update()
    {
        var host = GameHost.Current;
        if (host is null) return;
        if (GameManager.instance?.gameState != GameState.Playing)
        {
            // Leaving the Playing state mid-drag still sends the pointer-up, or the press would
            // stay held. The next line then overwrites the Releasing phase that Release has set.
            if (_phase == Phase.Dragging) Release(host);
            _phase = Phase.Choose;
            return;
        }

        switch (_phase)
        {
            case Phase.Releasing:
                _phase = Phase.Choose;
                return;
            case Phase.Dragging:
                Drag(host);
                return;
        }

        // Checked after the phases, so the interval delays new choices but not a drag in progress.
        if (Time.unscaledTime < _nextTap) return;
        var board = TM_Game.instance?.boardObj?.GetComponent<TM_Board>();
        var camera = UI_Config.instance?.MainCamera;
        if (board is null || camera is null || !board.IsAddModel()) return;

        _target = Choose(board, out var score);
        if (_target is null) return;
        var free = board.itemSum - board.modelList.Count;
        // With two or fewer free slots, a score under 200 comes from the last branch of Choose,
        // since the 250 and 150 tiers need three and four free slots. If Reverse cannot be used,
        // the goods move goes ahead.
        if (score < 200 && free <= 2 && TryUseReverse(host, board)) return;

        if (IsTappable(camera, _target, out var screen))
        {
            Tap(host, screen);
            return;
        }
        StartDrag(host);
    }

    /// <summary>Picks the goods item that best completes triples; higher scores are safer moves.</summary>
    private TM_Model? Choose(TM_Board board, out int bestScore)
    {
        _inBar.Clear();
        _onFront.Clear();
        _behind.Clear();
        _front.Clear();
        foreach (var obj in board.modelList)
        {
            var m = obj.GetComponent<TM_Model>();
            if (m is not null) _inBar[m.modelID] = _inBar.GetValueOrDefault(m.modelID) + 1;
        }
        foreach (var shelf in TM_Game.instance!.boxList)
        {
            var box = shelf.IsDestroyed ? null : shelf.GetComponent<TM_Box>();
            if (box is null) continue;
            for (var i = 0; i < box.modelList.Count; i++)
            {
                var m = box.modelList[i]?.GetComponent<TM_Model>();
                if (m is null) continue;
                // Slots 0 to 2 form the front layer. A front item that is inactive or not Normal
                // falls to the next test and counts as behind; slots from 6 up are left out.
                if (i < 3 && m.modelState == ModelState.Normal && m.Node.ActiveInHierarchy)
                {
                    _front.Add(m);
                    _onFront[m.modelID] = _onFront.GetValueOrDefault(m.modelID) + 1;
                }
                else if (i < 6)
                {
                    _behind[m.modelID] = _behind.GetValueOrDefault(m.modelID) + 1;
                }
            }
        }

        var free = board.itemSum - board.modelList.Count;
        TM_Model? best = null;
        bestScore = int.MinValue;
        foreach (var m in _front)
        {
            var inBar = _inBar.GetValueOrDefault(m.modelID) % 3;
            var onFront = _onFront.GetValueOrDefault(m.modelID);
            var behind = _behind.GetValueOrDefault(m.modelID);
            int score;
            // Tiers go by how many more goods a triple needs and whether the bar can hold them.
            // One in the bar and two in front with two slots free scores 600; with one slot free
            // the same goods drop to 10 + 2 = 12.
            if (inBar == 2) score = 1000;
            else if (inBar == 1 && onFront >= 2 && free >= 2) score = 600;
            else if (inBar == 0 && onFront >= 3 && free >= 3) score = 400;
            else if (inBar == 1 && free >= 3) score = 250 + behind * 10;
            else if (inBar == 0 && free >= 4) score = 150 + (onFront + behind) * 10;
            else score = 10 + onFront;
            // Clearing a front layer shows what lies behind it.
            if (FrontLeft(m) == 1) score += 30;
            // Takes off one point per full 10 degrees from the front, at most 18, so nearer goods
            // win among similar moves: 47 degrees costs 4.
            score -= (int)(MathF.Abs(FrontAngle(m.Node.Position)) / 10f);
            if (score > bestScore)
            {
                bestScore = score;
                best = m;
            }
        }
        return best;
    }

    private static int FrontLeft(TM_Model m)
    {
        var box = m.parentTra?.GetComponent<TM_Box>();
        if (box is null) return 0;
        var n = 0;
        for (var i = 0; i < 3 && i < box.modelList.Count; i++)
        {
            if (box.modelList[i] is not null) n++;
        }
        return n;
    }

    /// <summary>How far round the cabinet a point is from its front, in degrees (positive: to the right).</summary>
    private static float FrontAngle(Vector3 p) => MathF.Atan2(p.X, -p.Z) * MathUtil.Rad2Deg;

    /// <summary>
    /// True when a press at the item's projected centre would land on that item, not on an overlay
    /// element or another collider. On the 50-degree exit, screen is still zero.
    /// </summary>
    private bool IsTappable(Camera camera, TM_Model m, out Vector2 screen)
    {
        screen = default;
        if (MathF.Abs(FrontAngle(m.Node.Position)) > 50f) return false;
        var collider = m.Node.GetComponentInChildren<BoxCollider>();
        var centre = collider is null ? m.Node.Position : collider.Node.TransformPoint(collider.center);
        var s = camera.WorldToScreenPoint(centre);
        screen = new Vector2(s.X, s.Y);
        if (s.Z <= 0 || s.X < 2 || s.Y < 2 || s.X > CabinetMatch.Platform.Device.Screen.width - 2 || s.Y > CabinetMatch.Platform.Device.Screen.height - 2) return false;
        _uiHits.Clear();
        OverlayRaycast.RaycastAll(screen, _uiHits);
        if (_uiHits.Count > 0) return false;
        if (!Physics.Raycast(camera.ScreenPointToRay(screen), out var hit, float.PositiveInfinity, _pickMask)) return false;
        return hit.collider?.Node.GetComponentInParent<TM_Model>() == m;
    }

    /// <summary>
    /// Sends a whole click in one call and starts the interval. Presses on the Reverse button come
    /// through here too, so they count in Taps.
    /// </summary>
    private void Tap(GameHost host, Vector2 at)
    {
        host.InjectPointer(new PointerEvent(PointerEventKind.Move, at));
        host.InjectPointer(new PointerEvent(PointerEventKind.Down, at));
        host.InjectPointer(new PointerEvent(PointerEventKind.Up, at));
        Taps++;
        _nextTap = Time.unscaledTime + TapInterval;
    }

    private void StartDrag(GameHost host)
    {
        var w = CabinetMatch.Platform.Device.Screen.width;
        var h = CabinetMatch.Platform.Device.Screen.height;
        _pressAt = _pointer = new Vector2(w * 0.5f, h * 0.6f);
        host.InjectPointer(new PointerEvent(PointerEventKind.Move, _pointer));
        host.InjectPointer(new PointerEvent(PointerEventKind.Down, _pointer));
        _dragFrames = 0;
        _phase = Phase.Dragging;
    }

    private void Drag(GameHost host)
    {
        var play = UI_Play.instance;
        var m = _target;
        _dragFrames++;
        // Gives up when the target is gone or no longer Normal, or after 600 frames (10 seconds at
        // 60 a second), so a cabinet that does not turn cannot hold the bot.
        if (m is null || m.IsDestroyed || m.modelState != ModelState.Normal || play is null || _dragFrames > 600)
        {
            Release(host);
            return;
        }
        var angle = FrontAngle(m.Node.Position);
        if (MathF.Abs(angle) < FrontTolerance && _dragFrames > 2)
        {
            Release(host);
            return;
        }
        // Pointer left turns the cabinet positive, which brings right-hand shelves to the front.
        var speed = MathF.Max(0.01f, play.rotateSpeed * play.rotateSpeedVar);
        var dt = MathF.Max(1f / 240f, Time.unscaledDeltaTime);
        // The step shrinks as the target nears the front: 40 degrees with speed * dt of 2 gives 10
        // pixels. The floors on speed and dt keep the divisor above zero.
        var wanted = MathF.Abs(angle) * 0.5f / (speed * dt);
        var step = Math.Clamp(wanted, 6f, 40f);
        var dir = angle > 0 ? -1f : 1f;
        _pointer.X += dir * step;
        // Keep the pointer on screen by swinging back vertically-neutral: a fresh press when it runs out.
        var w = CabinetMatch.Platform.Device.Screen.width;
        // Ends this press near the edge; the next choice can start another from the middle, so a
        // wide turn may take several drags.
        if (_pointer.X < 20 || _pointer.X > w - 20)
        {
            Release(host);
            return;
        }
        host.InjectPointer(new PointerEvent(PointerEventKind.Move, _pointer));
    }

    private void Release(GameHost host)
    {
        host.InjectPointer(new PointerEvent(PointerEventKind.Up, _pointer));
        _phase = Phase.Releasing;
    }

    /// <summary>
    /// Returns true just when a tap on the Reverse button was sent. An empty bar, no stock, or a
    /// missing or cooling button gives false, and Update carries on with the goods.
    /// </summary>
    private bool TryUseReverse(GameHost host, TM_Board board)
    {
        if (board.modelList.Count == 0 || UserData.GetPropNum(PropType.Reverse) <= 0) return false;
        var buttons = UI_Play.instance?.m_PropBtnList_Tra;
        if (buttons is null || buttons.ChildCount < (int)PropType.Reverse) return false;
        var item = buttons.GetChild((int)PropType.Reverse - 1).GetComponent<UI_Prop_Item>();
        if (item is null || item.isCool) return false;
        var canvas = UiSpace.Position(item.m_Btn_Obj.Node);
        Tap(host, Canvas.CanvasToScreen(new Vector2(canvas.X, canvas.Y)));
        return true;
    }
}
