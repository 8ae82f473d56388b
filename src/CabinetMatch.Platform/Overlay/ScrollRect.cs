using System.Numerics;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;

namespace CabinetMatch.Platform.Overlay;

/// <summary>What a scroll view does at the ends of its content.</summary>
public enum MovementType
{
    /// <summary>The content moves freely.</summary>
    Unrestricted,

    /// <summary>The content may be pulled past its ends and springs back.</summary>
    Elastic,

    /// <summary>The content stops at its ends.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: drags move the content inside the viewport, then it glides on with inertia and springs back
/// inside its bounds. The content must be a child of the viewport (or of a node with the same frame).
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private bool _dragging;
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    private Vector2 _previousPosition;
    private Vector2 _previousNormalized = new(float.NaN);

    /// <summary>The moving rectangle holding the rows or pages.</summary>
    public RectTransform? content;

    /// <summary>The visible window; defaults to the scroll view's own rectangle.</summary>
    public RectTransform? viewport;

    /// <summary>The content may move sideways.</summary>
    public bool horizontal = true;
    /// <summary>The content may move up and down.</summary>
    public bool vertical = true;
    /// <summary>What happens at the ends of the content.</summary>
    public MovementType movementType = MovementType.Elastic;

    /// <summary>Seconds the content takes to spring back inside its bounds.</summary>
    public float elasticity = 0.1f;

    /// <summary>The content glides on after a drag.</summary>
    public bool inertia = true;

    /// <summary>Fraction of the glide speed left after one second.</summary>
    public float decelerationRate = 0.135f;

    /// <summary>Glide speed of the content in canvas units per second.</summary>
    public Vector2 velocity;

    /// <summary>Called with <see cref="normalizedPosition"/> whenever the content or its bounds move.</summary>
    public readonly Signal<Vector2> onValueChanged = new();

    /// <summary>True while the pointer drags the content.</summary>
    public bool IsDragging => _dragging;

    private RectTransform? ViewRect => viewport ?? Node.GetComponent<RectTransform>();

    /// <summary>Scroll position per axis: 0 at the start (the left, or the right under a right-to-left layout) or the bottom, 1 at the other end.</summary>
    public Vector2 normalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    /// <summary>Horizontal scroll position: 0 at the start of the rows (the left end, or the right under a right-to-left layout), 1 at their end.</summary>
    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    /// <summary>Vertical scroll position: 0 at the bottom, 1 at the top.</summary>
    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    /// <summary>Stops the glide.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    protected override void OnDisable()
    {
        _dragging = false;
        velocity = Vector2.Zero;
    }

    /// <summary>Stops the glide when a press lands on the view.</summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    /// <summary>Starts moving the content with the pointer.</summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
        var view = ViewRect;
        if (content is null || view is null) return;
        // Measured from the press, so the content stays under the finger once the drag threshold is passed.
        var local = view.ScreenToLocal(eventData.pressPosition);
        if (float.IsNaN(local.X)) return;
        _pointerStartLocal = local;
        _contentStartPosition = content.anchoredPosition;
        _dragging = true;
    }

    /// <summary>Moves the content with the pointer, resisting past the ends.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        var view = ViewRect;
        if (!_dragging || content is null || view is null) return;
        var local = view.ScreenToLocal(eventData.position);
        if (float.IsNaN(local.X)) return;
        var position = _contentStartPosition + ToAnchored(local - _pointerStartLocal);
        if (!TryGetBounds(out var viewBounds, out _)) return;
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewBounds.width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewBounds.height);
        }
        SetContentPosition(position);
    }

    /// <summary>Lets the content glide and spring back.</summary>
    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    protected override void LateUpdate()
    {
        if (content is null) return;
        var dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && dt > 0 && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = content.anchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var v = Get(velocity, axis);
                var p = Get(position, axis);
                var o = Get(offset, axis);
                if (movementType == MovementType.Elastic && o != 0)
                {
                    p = SmoothDamp(p, p + o, ref v, elasticity, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (inertia)
                {
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }
                Set(ref velocity, axis, v);
                Set(ref position, axis, p);
            }
            if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
            SetContentPosition(position);
        }
        if (_dragging && inertia && dt > 0)
        {
            var measured = (content.anchoredPosition - _previousPosition) / dt;
            velocity = Vector2.Lerp(velocity, measured, MathF.Min(1f, dt * 10f));
        }
        _previousPosition = content.anchoredPosition;

        var normalized = normalizedPosition;
        if (normalized != _previousNormalized && !(float.IsNaN(normalized.X) && float.IsNaN(_previousNormalized.X)))
        {
            var first = float.IsNaN(_previousNormalized.X);
            _previousNormalized = normalized;
            if (!first) onValueChanged.Invoke(normalized);
        }
    }

    /// <summary>The viewport rectangle and the content's bounds, both in the viewport's space.</summary>
    private bool TryGetBounds(out Rect view, out Rect contentBounds)
    {
        view = default;
        contentBounds = default;
        var viewRect = ViewRect;
        if (content is null || viewRect is null) return false;
        if (!RectTransform.TryGetPlacement(viewRect.Node, out var vp) || !RectTransform.TryGetPlacement(content.Node, out var cp)) return false;
        if (!Matrix3x2.Invert(vp.ToCanvas, out var toView)) return false;
        view = vp.Rect;
        var bounds = OverlayTree.Bounds(cp.Rect, cp.ToCanvas * toView);
        // Content smaller than the view is padded to the view's size about its pivot, so it rests by its pivot.
        var min = bounds.min;
        var max = bounds.max;
        var excess = view.size - bounds.size;
        if (excess.X > 0)
        {
            min.X -= excess.X * content.pivot.X;
            max.X += excess.X * (1 - content.pivot.X);
        }
        if (excess.Y > 0)
        {
            min.Y -= excess.Y * content.pivot.Y;
            max.Y += excess.Y * (1 - content.pivot.Y);
        }
        contentBounds = Rect.MinMax(min, max);
        return true;
    }

    /// <summary>
    /// A move of the view's space as a change of the content's anchored position, and back: a mirrored content
    /// (right-to-left layout) reads its x offset from the right.
    /// </summary>
    private Vector2 ToAnchored(Vector2 viewDelta) => content is { isMirrored: true } ? viewDelta with { X = -viewDelta.X } : viewDelta;

    /// <summary>How far the content, moved by <paramref name="delta"/> (anchored position), must move back to sit inside the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted || !TryGetBounds(out var view, out var bounds)) return Vector2.Zero;
        delta = ToAnchored(delta);
        var min = bounds.min + delta;
        var max = bounds.max + delta;
        var offset = Vector2.Zero;
        if (horizontal)
        {
            if (min.X > view.x) offset.X = view.x - min.X;
            else if (max.X < view.xMax) offset.X = view.xMax - max.X;
        }
        if (vertical)
        {
            if (min.Y > view.y) offset.Y = view.y - min.Y;
            else if (max.Y < view.yMax) offset.Y = view.yMax - max.Y;
        }
        return offset;
    }

    /// <summary>True when the horizontal position counts from the right (a mirrored content).</summary>
    private bool FromRight(int axis) => axis == 0 && content is { isMirrored: true };

    private float GetNormalized(int axis)
    {
        if (!TryGetBounds(out var view, out var bounds)) return 0f;
        var hidden = Get(bounds.size, axis) - Get(view.size, axis);
        var viewMin = Get(view.min, axis);
        var contentMin = Get(bounds.min, axis);
        var t = hidden <= 0 ? viewMin > contentMin + 0.001f ? 1f : 0f : (viewMin - contentMin) / hidden;
        return FromRight(axis) ? 1f - t : t;
    }

    private void SetNormalized(float value, int axis)
    {
        if (content is null || float.IsNaN(value) || !TryGetBounds(out var view, out var bounds)) return;
        if (FromRight(axis)) value = 1f - value;
        var hidden = Get(bounds.size, axis) - Get(view.size, axis);
        var wantedMin = Get(view.min, axis) - value * hidden;
        var position = content.anchoredPosition;
        var change = wantedMin - Get(bounds.min, axis);
        var moved = Get(position, axis) + (FromRight(axis) ? -change : change);
        // Code that places the content takes over from any glide left by a drag.
        Set(ref velocity, axis, 0f);
        if (MathF.Abs(moved - Get(position, axis)) > 0.001f)
        {
            Set(ref position, axis, moved);
            content.anchoredPosition = position;
        }
    }

    private void SetContentPosition(Vector2 position)
    {
        if (content is null) return;
        var current = content.anchoredPosition;
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        if (position != current) content.anchoredPosition = position;
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1f) + 1)) * MathF.Max(viewSize, 1f) * MathF.Sign(overStretching);

    private static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * decay;
        var output = target + (change + temp) * decay;
        if (target - current > 0 == output > target)
        {
            output = target;
            speed = 0f;
        }
        return output;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }
}
