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
/// The player bot of --autoplay and the level report. It reads the scene to choose (<see cref="BotPlanner"/>),
/// but acts only through the pointer, at a person's pace: it drags to turn the cabinet, taps goods at least
/// <see cref="TapInterval"/> apart, and taps the prop buttons when the bar or the clock runs short.
/// </summary>
public sealed class PlayerBot : Component
{
    /// <summary>Shortest time between two taps, seconds.</summary>
    public const float TapInterval = 0.35f;

    /// <summary>A shelf this close to the front (degrees) counts as turned there.</summary>
    private const float FrontTolerance = 2.5f;
    /// <summary>Look before tapping after a turn, and before grabbing again after a swipe ran out.</summary>
    private const float SettleSeconds = 0.15f;
    private const float RegrabSeconds = 0.1f;
    /// <summary>A brisk swipe: pointer speed and how fast a finger gets up to it.</summary>
    private const float MaxPointerSpeed = 1500f;
    private const float PointerAcceleration = 12000f;
    private const float MaxDragSeconds = 3f;
    /// <summary>Smallest pointer step of a swipe, pixels: more than the tap distance, so a swipe never picks.</summary>
    private const float MinStep = 7f;
    /// <summary>Time to look at the outcome before an unattended run ends.</summary>
    private const float QuitDelay = 2.5f;
    private const float BlockedSeconds = 3f;

    private readonly BotPlanner _planner = new();
    private readonly MenuPilot _menus = new();
    private readonly BotAdWatcher _ads = new();
    private readonly List<Node> _uiHits = new();
    // Nothing in the overlay changes during one look, so one walk of it serves every goods item checked.
    private readonly OverlayRaycast.Snapshot _overlay = new();
    private TM_Model?[] _cellModels = new TM_Model?[256];
    // What the look found of each cell's tap: the chosen cell is not cast at again in the same look.
    private bool[] _cellChecked = new bool[256];
    private bool[] _cellTappable = new bool[256];
    private Vector2[] _cellScreen = new Vector2[256];
    // The answer of each goods item's last tap check, kept while nothing its ray reads has changed.
    private readonly Dictionary<TM_Model, KeptCheck> _kept = new(ReferenceEqualityComparer.Instance);
    // What changed among the things a pick ray reads, look by look.
    private readonly PickChanges _pickChanges = new();
    private readonly TM_Model?[] _blocked = new TM_Model?[4];
    private readonly float[] _blockedUntil = new float[4];

    private int _cellCount;
    private Phase _phase;
    private float _nextAction;
    private float _nextTap;
    private TM_Model? _target;
    private Node? _targetShelf;
    private int _failedAtFront;
    private Vector2 _pointer;
    private float _pendingDegrees;
    private float _stepPixels;
    private float _pressX;
    private float _endAfter = -1f;
    private float _dragStarted;
    private bool _sawPlaying;
    private float _endedAt = -1f;
    private float _levelStarted;
    private int _levelTaps;

    private readonly record struct KeptCheck(int Look, Vector2 Screen, Vector3 Origin, Vector3 Direction, bool Tappable);

    private enum Phase
    {
        Idle,
        Dragging,
        TapDown,
    }

    /// <summary>Taps made so far (goods and buttons).</summary>
    public int Taps { get; private set; }
    /// <summary>Reverse props used so far.</summary>
    public int ReverseUsed { get; private set; }
    /// <summary>Full-screen ads watched and closed so far.</summary>
    public int AdsClosed => _ads.AdsClosed;
    /// <summary>Freeze props used so far.</summary>
    public int FreezeUsed { get; private set; }
    /// <summary>Levels the bot started from the main menu.</summary>
    public int Starts => _menus.Starts;
    /// <summary>Hints used so far.</summary>
    public int HintUsed { get; private set; }

    /// <summary>When true the bot taps the hint when it would otherwise lose, and then picks what it marks (off by default).</summary>
    public bool useHint;

    protected override void Update()
    {
        var host = GameHost.Current;
        if (host is null) return;
        var now = Time.unscaledTime;
        if (_ads.Update(host, now))
        {
            if (_phase != Phase.Idle) Release(host);
            return;
        }
        if (GameManager.instance?.gameState != GameState.Playing)
        {
            if (_phase != Phase.Idle) Release(host);
            if (_sawPlaying && _endedAt < 0 && GameManager.instance?.gameState == GameState.Result) _endedAt = now;
            // An unattended run ends once the outcome has been on screen for a moment; a run of --frames plays on.
            if (_endedAt >= 0 && host.Options.Frames is null)
            {
                if (now - _endedAt > QuitDelay) host.QuitRequested = true;
                return;
            }
            _menus.Update(host, now);
            return;
        }
        if (!_sawPlaying || _endedAt >= 0) StartLevel(now);

        switch (_phase)
        {
            case Phase.TapDown:
                host.InjectPointer(new PointerEvent(PointerEventKind.Up, _pointer));
                _phase = Phase.Idle;
                return;
            case Phase.Dragging:
                Drag(host, now);
                return;
        }
        if (now >= _nextAction) Decide(host, now);
    }

    private void StartLevel(float now)
    {
        _sawPlaying = true;
        _endedAt = -1f;
        _levelStarted = Time.time;
        _levelTaps = 0;
        _planner.Reset();
        _kept.Clear();
        _nextAction = now + SettleSeconds;
    }

    private void Decide(GameHost host, float now)
    {
        var board = TM_Game.instance?.boardObj?.GetComponent<TM_Board>();
        var camera = UI_Config.instance?.MainCamera;
        var play = UI_Play.instance;
        if (board is null || camera is null || play is null) return;
        _nextAction = now + 0.05f;

        Snapshot(board, camera, now);
        if (_planner.GoodsLeft == 0) return;
        if (now >= _nextTap && ShouldFreeze(play) && TapProp(host, PropType.CoolTime, now))
        {
            FreezeUsed++;
            return;
        }

        var cell = _planner.Choose();
        var nearFull = board.modelList.Count >= board.itemSum - 2;
        if ((cell < 0 || !_planner.Safe) && nearFull && board.modelList.Count > 0 && now >= _nextTap)
        {
            if (TapProp(host, PropType.Reverse, now))
            {
                ReverseUsed++;
                _planner.Reset();
                // Let the goods land back on their shelves before looking again.
                _nextAction = now + 0.8f;
                return;
            }
            if (useHint && play.hint is { IsShowing: false } && TapProp(host, PropType.Hint, now))
            {
                HintUsed++;
                return;
            }
        }
        // While the hint shows, its marks that can be picked now come first.
        if (useHint && play.hint is { IsShowing: true } shown && HintCell(shown) is var marked && marked >= 0) cell = marked;
        if (cell < 0) return;

        var m = _cellModels[cell]!;
        if (!SafeToTap(board, m.modelID)) return;
        var shelf = m.parentTra;
        if (shelf is null) return;

        var screen = _cellScreen[cell];
        if (_cellChecked[cell] ? _cellTappable[cell] : IsTappable(camera, m, out screen))
        {
            _failedAtFront = 0;
            if (now < _nextTap)
            {
                _nextAction = _nextTap;
                return;
            }
            Tap(host, screen, now);
            _levelTaps++;
            return;
        }

        var angle = FrontAngle(shelf.Position);
        if (MathF.Abs(angle) < FrontTolerance * 2f)
        {
            // In front but not tappable: still moving forward, or covered; aim at the item itself next time.
            if (IsMoving(m)) return;
            if (++_failedAtFront > 2)
            {
                Block(m, now);
                _failedAtFront = 0;
                return;
            }
            StartDrag(host, m, m.Node, now);
            return;
        }
        StartDrag(host, m, shelf, now);
    }

    /// <summary>Fills the planner with the bar and every shelf; front goods are checked for a clear tap.</summary>
    private void Snapshot(TM_Board board, Camera camera, float now)
    {
        _overlay.Capture();
        _pickChanges.Refresh();
        _planner.Begin(board.itemSum);
        _cellCount = 0;
        foreach (var obj in board.modelList)
        {
            var m = obj.GetComponent<TM_Model>();
            if (m is not null) _planner.AddBar(m.modelID);
        }
        foreach (var shelf in TM_Game.instance!.boxList)
        {
            var box = shelf.IsDestroyed ? null : shelf.GetComponent<TM_Box>();
            if (box is null) continue;
            var angle = FrontAngle(shelf.Position);
            _planner.AddShelf(angle);
            for (var i = 0; i < box.modelList.Count; i++)
            {
                var m = box.modelList[i]?.GetComponent<TM_Model>();
                var blocked = m is not null && IsBlocked(m, now);
                var check = m is not null && !blocked && i < 3 && MathF.Abs(angle) < 85f;
                var screen = default(Vector2);
                var ready = check && IsTappable(camera, m!, out screen);
                var cell = _planner.AddCell(m?.modelID ?? -1, ready, blocked);
                if (cell >= _cellModels.Length)
                {
                    var size = _cellModels.Length * 2;
                    Array.Resize(ref _cellModels, size);
                    Array.Resize(ref _cellChecked, size);
                    Array.Resize(ref _cellTappable, size);
                    Array.Resize(ref _cellScreen, size);
                }
                _cellModels[cell] = m;
                _cellCount = cell + 1;
                _cellChecked[cell] = check;
                _cellTappable[cell] = ready;
                _cellScreen[cell] = screen;
            }
        }
    }

    /// <summary>The snapshot cell of the first mark of the hint that is a front goods item, or -1.</summary>
    private int HintCell(GoodsHint hint)
    {
        for (var i = 0; i < hint.MarkedCount; i++)
        {
            if (hint.Marked(i) is not { IsPickable: true } m) continue;
            for (var c = 0; c < _cellCount; c++)
            {
                if (_cellModels[c] == m && _planner.IsFront(c)) return c;
            }
        }
        return -1;
    }

    /// <summary>True when a tap now cannot end the level: the bar keeps a free slot, or the tap completes a triple at rest.</summary>
    private static bool SafeToTap(TM_Board board, int id)
    {
        var count = board.modelList.Count;
        if (count + 1 < board.itemSum) return true;
        var same = 0;
        foreach (var obj in board.modelList)
        {
            var m = obj.GetComponent<TM_Model>();
            if (m is null) continue;
            if (m.isMoveAnim) return false;
            if (m.modelID == id) same++;
        }
        return same % 3 == 2;
    }

    private bool ShouldFreeze(UI_Play play)
    {
        if (play.isCoolTime || _levelTaps < 6) return false;
        var pace = MathF.Max(TapInterval, (Time.time - _levelStarted) / _levelTaps);
        var needed = _planner.GoodsLeft * pace;
        return play.curLevelTime > 1f && play.curLevelTime < needed * 1.1f;
    }

    /// <summary>How far round the cabinet a point is from its front, in degrees (positive: to the right).</summary>
    private static float FrontAngle(Vector3 p) => MathF.Atan2(p.X, -p.Z) * MathUtil.Rad2Deg;

    private static bool IsMoving(TM_Model m) => Vector3.DistanceSquared(m.Node.LocalPosition, m.startPos + m.offset) > 0.0004f;

    private bool IsTappable(Camera camera, TM_Model m, out Vector2 screen)
    {
        screen = default;
        if (m.modelState != ModelState.Normal || !m.Node.ActiveInHierarchy || IsMoving(m)) return false;
        var collider = m.Node.GetComponentInChildren<BoxCollider>();
        var centre = collider is null ? m.Node.Position : collider.Node.TransformPoint(collider.center);
        var s = camera.WorldToScreenPoint(centre);
        screen = new Vector2(s.X, s.Y);
        var w = CabinetMatch.Platform.Device.Screen.width;
        var h = CabinetMatch.Platform.Device.Screen.height;
        if (s.Z <= 0 || s.X < 2 || s.Y < 2 || s.X > w - 2 || s.Y > h - 2) return false;
        if (_overlay.Any(screen)) return false;
        // The same question a tap asks, so the bot never aims where a tap would pick something else; its last answer
        // stands while nothing the ray reads has changed since.
        var play = UI_Play.instance;
        if (play is null) return false;
        var ray = camera.ScreenPointToRay(screen);
        var tappable = _kept.TryGetValue(m, out var kept) && kept.Screen == screen && kept.Origin == ray.origin && kept.Direction == ray.direction
                && _pickChanges.Unchanged(ray, kept.Look)
            ? kept.Tappable
            : play.GoodsUnder(screen) == m;
        _kept[m] = new KeptCheck(_pickChanges.Look, screen, ray.origin, ray.direction, tappable);
        return tappable;
    }

    private void Tap(GameHost host, Vector2 at, float now)
    {
        _pointer = at;
        host.InjectPointer(new PointerEvent(PointerEventKind.Move, at));
        host.InjectPointer(new PointerEvent(PointerEventKind.Down, at));
        _phase = Phase.TapDown;
        Taps++;
        _nextTap = now + TapInterval;
        // Look again once the pick has reached the bar's list.
        _nextAction = now + 0.05f;
    }

    /// <summary>Presses where a swipe in the needed direction has the most room.</summary>
    private void StartDrag(GameHost host, TM_Model target, Node aim, float now)
    {
        _target = target;
        _targetShelf = aim;
        var w = CabinetMatch.Platform.Device.Screen.width;
        var h = CabinetMatch.Platform.Device.Screen.height;
        var left = FrontAngle(aim.Position) > 0;
        var x = left ? w * 0.85f : w * 0.15f;
        var y = h * 0.55f;
        for (var i = 0; i < 4; i++)
        {
            _uiHits.Clear();
            OverlayRaycast.RaycastAll(new Vector2(x, y), _uiHits);
            if (_uiHits.Count == 0) break;
            y += h * 0.05f;
        }
        _pointer = new Vector2(x, y);
        host.InjectPointer(new PointerEvent(PointerEventKind.Move, _pointer));
        host.InjectPointer(new PointerEvent(PointerEventKind.Down, _pointer));
        _pressX = x;
        _endAfter = -1f;
        _pendingDegrees = 0;
        _stepPixels = 0;
        _dragStarted = now;
        _phase = Phase.Dragging;
    }

    /// <summary>
    /// One frame of a swipe. A frame's travel turns the cabinet during the frame after the next, so the turn
    /// already on its way is allowed for before choosing the next step.
    /// </summary>
    private void Drag(GameHost host, float now)
    {
        var play = UI_Play.instance;
        var aim = _targetShelf;
        var m = _target;
        if (_endAfter >= 0)
        {
            Release(host);
            _nextAction = now + _endAfter;
            return;
        }
        if (play is null || aim is null || aim.IsDestroyed || m is null || m.IsDestroyed || m.modelState != ModelState.Normal || now - _dragStarted > MaxDragSeconds)
        {
            EndSwipe(host, now, SettleSeconds);
            return;
        }
        var remaining = FrontAngle(aim.Position) - _pendingDegrees;
        if (MathF.Abs(remaining) < FrontTolerance)
        {
            EndSwipe(host, now, SettleSeconds);
            return;
        }
        var dt = MathF.Max(1f / 240f, Time.unscaledDeltaTime);
        var degreesPerPixel = MathF.Max(1e-3f, play.rotateSpeed * play.rotateSpeedVar) * dt;
        var wanted = MathF.Abs(remaining) * 0.5f / degreesPerPixel;
        _stepPixels = Math.Clamp(MathF.Min(wanted, _stepPixels + PointerAcceleration * dt * dt), MinStep, MathF.Max(MinStep, MaxPointerSpeed * dt));
        // The pointer going left turns the cabinet positive, which brings right-hand shelves to the front.
        var dx = remaining > 0 ? -_stepPixels : _stepPixels;
        var w = CabinetMatch.Platform.Device.Screen.width;
        if (_pointer.X + dx < w * 0.05f || _pointer.X + dx > w * 0.95f)
        {
            EndSwipe(host, now, RegrabSeconds);
            return;
        }
        _pointer.X += dx;
        _pendingDegrees = -dx * degreesPerPixel;
        host.InjectPointer(new PointerEvent(PointerEventKind.Move, _pointer));
    }

    /// <summary>
    /// Lifts the finger, then waits <paramref name="pause"/>. A press that has not yet travelled past the tap
    /// distance would be a tap, so it first moves on by one step and lifts in the next frame.
    /// </summary>
    private void EndSwipe(GameHost host, float now, float pause)
    {
        if (MathF.Abs(_pointer.X - _pressX) > StaticData.mouseDistance + 1)
        {
            Release(host);
            _nextAction = now + pause;
            return;
        }
        _pointer.X += _pointer.X > CabinetMatch.Platform.Device.Screen.width * 0.5f ? -MinStep : MinStep;
        host.InjectPointer(new PointerEvent(PointerEventKind.Move, _pointer));
        _endAfter = pause;
    }

    private void Release(GameHost host)
    {
        host.InjectPointer(new PointerEvent(PointerEventKind.Move, _pointer));
        host.InjectPointer(new PointerEvent(PointerEventKind.Up, _pointer));
        _phase = Phase.Idle;
        _endAfter = -1f;
    }

    /// <summary>Taps a prop button when the player has stock and the button is not cooling down.</summary>
    private bool TapProp(GameHost host, PropType type, float now)
    {
        if (UserData.GetPropNum(type) <= 0) return false;
        var buttons = UI_Play.instance?.m_PropBtnList_Tra;
        if (buttons is null || buttons.ChildCount < (int)type) return false;
        var item = buttons.GetChild((int)type - 1).GetComponent<UI_Prop_Item>();
        if (item is null || item.isCool || !item.isUnlock || !item.Node.ActiveInHierarchy) return false;
        var canvas = UiSpace.Position(item.m_Btn_Obj.Node);
        Tap(host, Canvas.CanvasToScreen(new Vector2(canvas.X, canvas.Y)), now);
        return true;
    }

    private void Block(TM_Model m, float now)
    {
        var slot = 0;
        for (var i = 1; i < _blocked.Length; i++)
        {
            if (_blockedUntil[i] < _blockedUntil[slot]) slot = i;
        }
        _blocked[slot] = m;
        _blockedUntil[slot] = now + BlockedSeconds;
    }

    private bool IsBlocked(TM_Model m, float now)
    {
        for (var i = 0; i < _blocked.Length; i++)
        {
            if (_blocked[i] == m && _blockedUntil[i] > now) return true;
        }
        return false;
    }
}
