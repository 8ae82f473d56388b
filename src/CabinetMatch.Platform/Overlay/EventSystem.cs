using System.Numerics;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Overlay;

/// <summary>
/// Reads the pointer each frame and sends overlay events: down, up and click to the element the press began on,
/// begin-drag, drag and end-drag once the pointer has moved past the drag threshold.
/// A canvas adds one when the world has none.
/// </summary>
public sealed class EventSystem : Component
{
    /// <summary>The event system of the running world.</summary>
    public static EventSystem? current;

    private readonly PointerEventData _data = new();
    private readonly List<Node> _hits = new();
    private readonly List<Button> _animating = new();
    private bool _pressed;
    private Vector2 _lastPosition;

    /// <summary>Window pixels the pointer must travel from the press before a drag begins.</summary>
    public float pixelDragThreshold = 5f;

    /// <summary>The pointer data of the current or last press.</summary>
    public PointerEventData pointer => _data;

    /// <summary>True while a press that began on an overlay element is held.</summary>
    public bool IsPointerOverGameObject => _pressed && _data.pointerCurrentRaycast is not null;

    protected override void Awake()
    {
        if (current is null || current.IsDestroyed || !current.IsActiveAndEnabled) current = this;
    }

    protected override void OnEnable()
    {
        if (current is null || current.IsDestroyed) current = this;
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }

    protected override void Update()
    {
        if (current != this) return;
        var position = Input.Input.mousePosition;
        if (Input.Input.GetMouseButtonDown(0)) Press(position);
        if (_pressed) Move(position);
        if (_pressed && Input.Input.GetMouseButtonUp(0)) Release(position);
        StepFeedback();
    }

    /// <summary>Has the event system ease a button's press feedback until it settles.</summary>
    internal void Animate(Button button)
    {
        if (!_animating.Contains(button)) _animating.Add(button);
    }

    private void StepFeedback()
    {
        // Unscaled, so buttons respond while the game clock is stopped.
        var dt = Timing.Time.unscaledDeltaTime;
        for (var i = _animating.Count - 1; i >= 0; i--)
        {
            var b = _animating[i];
            if (b.IsDestroyed || !b.IsActiveAndEnabled || !b.StepFeedback(dt)) _animating.RemoveAt(i);
        }
    }

    private void Press(Vector2 position)
    {
        _data.Reset();
        _pressed = true;
        _lastPosition = position;
        _data.position = position;
        _data.pressPosition = position;
        _data.eligibleForClick = true;
        var hit = OverlayRaycast.RaycastTop(position, _hits);
        _data.pointerCurrentRaycast = hit;
        if (hit is null) return;

        var press = ExecuteHierarchy<IPointerDownHandler>(hit, static (h, e) => h.OnPointerDown(e));
        _data.pointerPress = press ?? FindHandler<IPointerClickHandler>(hit);
        _data.pointerDrag = FindHandler<IDragHandler>(hit);
        if (_data.pointerDrag is not null) Execute<IInitializePotentialDragHandler>(_data.pointerDrag, static (h, e) => h.OnInitializePotentialDrag(e));
    }

    private void Move(Vector2 position)
    {
        _data.delta = position - _lastPosition;
        _data.position = position;
        _lastPosition = position;
        var drag = _data.pointerDrag;
        if (drag is null || _data.used) return;
        if (!_data.dragging && Vector2.Distance(position, _data.pressPosition) >= pixelDragThreshold)
        {
            _data.dragging = true;
            Execute<IBeginDragHandler>(drag, static (h, e) => h.OnBeginDrag(e));
            // A drag taken by another element (a scroll view behind a button) cancels the press.
            if (_data.pointerPress is { } press && press != drag)
            {
                Execute<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
                _data.pointerPress = null;
                _data.eligibleForClick = false;
            }
        }
        if (_data.dragging && _data.delta != Vector2.Zero) Execute<IDragHandler>(drag, static (h, e) => h.OnDrag(e));
    }

    private void Release(Vector2 position)
    {
        _pressed = false;
        _data.position = position;
        var press = _data.pointerPress;
        if (press is not null) Execute<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));

        var hit = OverlayRaycast.RaycastTop(position, _hits);
        _data.pointerCurrentRaycast = hit;
        var clickTarget = hit is null ? null : FindHandler<IPointerClickHandler>(hit);
        if (press is not null && _data.eligibleForClick && press == clickTarget && !_data.used)
        {
            Execute<IPointerClickHandler>(press, static (h, e) => h.OnPointerClick(e));
        }
        if (_data.dragging && _data.pointerDrag is { } drag) Execute<IEndDragHandler>(drag, static (h, e) => h.OnEndDrag(e));
        _data.dragging = false;
        _data.pointerPress = null;
        _data.pointerDrag = null;
    }

    /// <summary>The nearest node from <paramref name="start"/> up whose components handle <typeparamref name="T"/>.</summary>
    public static Node? FindHandler<T>(Node start) where T : class
    {
        for (var n = start; n is not null; n = n.Parent)
        {
            if (HasHandler<T>(n)) return n;
        }
        return null;
    }

    private static bool HasHandler<T>(Node node) where T : class
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (Accepts<T>(components[i])) return true;
        }
        return false;
    }

    private static bool Accepts<T>(Component c) where T : class =>
        c is T && c.IsActiveAndEnabled && (c is not Selectable s || s.IsInteractable());

    private Node? ExecuteHierarchy<T>(Node start, Action<T, PointerEventData> call) where T : class
    {
        var target = FindHandler<T>(start);
        if (target is not null) Execute(target, call);
        return target;
    }

    /// <summary>Calls every accepting handler of <typeparamref name="T"/> on the node, in component order.</summary>
    private void Execute<T>(Node node, Action<T, PointerEventData> call) where T : class
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!Accepts<T>(c)) continue;
            try
            {
                call((T)(object)c, _data);
            }
            catch (Exception e)
            {
                Log.Error($"{c.GetType().Name} on '{node.Path}' failed handling {typeof(T).Name}: {e.GetType().Name}: {e.Message}");
                Log.Debug(e.ToString());
            }
        }
    }
}
