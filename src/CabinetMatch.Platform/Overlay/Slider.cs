using System.Numerics;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Overlay;

/// <summary>Which way a slider's fill grows.</summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by stretching a fill rectangle's anchors
/// (a progress bar). It follows the pointer only when <see cref="Selectable.interactable"/> is set, which is off by
/// default: the game's bars are progress bars and must not move under a swipe.
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler, IInitializePotentialDragHandler
{
    private float _value;

    /// <summary>A progress bar at its minimum, not following the pointer.</summary>
    public Slider()
    {
        interactable = false;
    }

    /// <summary>The rectangle stretched from the start to the value.</summary>
    public RectTransform? fillRect;

    /// <summary>An optional knob placed at the value.</summary>
    public RectTransform? handleRect;

    /// <summary>Which way the fill grows.</summary>
    public SliderDirection direction = SliderDirection.LeftToRight;
    /// <summary>Value at the start of the bar.</summary>
    public float minValue;
    /// <summary>Value at the end of the bar.</summary>
    public float maxValue = 1f;

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool wholeNumbers;

    /// <summary>Called with the new value whenever it changes.</summary>
    public readonly Signal<float> onValueChanged = new();

    /// <summary>The value, clamped to the range; setting it notifies <see cref="onValueChanged"/> when it changed.</summary>
    public float value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float normalizedValue
    {
        get => maxValue == minValue ? 0f : (_value - minValue) / (maxValue - minValue);
        set => this.value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets the value without calling the handlers.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    protected override void Awake() => UpdateVisuals();

    protected override void OnEnable() => UpdateVisuals();

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) v = minValue;
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        if (v == _value)
        {
            UpdateVisuals();
            return;
        }
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    /// <summary>Places the fill and the handle for the current value.</summary>
    public void UpdateVisuals()
    {
        var t = Math.Clamp(normalizedValue, 0f, 1f);
        var axis = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
        var reverse = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (fillRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (reverse) SetAxis(ref min, axis, 1f - t);
            else SetAxis(ref max, axis, t);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect is not null)
        {
            var at = reverse ? 1f - t : t;
            var min = Vector2.Zero;
            var max = Vector2.One;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    /// <summary>Jumps to the pressed point (interactable sliders only).</summary>
    public void OnPointerDown(PointerEventData eventData) => FollowPointer(eventData.position);

    /// <summary>Claims drags that begin on the slider.</summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) { }

    /// <summary>Follows the pointer (interactable sliders only).</summary>
    public void OnDrag(PointerEventData eventData) => FollowPointer(eventData.position);

    private void FollowPointer(Vector2 screen)
    {
        var rt = Node.GetComponent<RectTransform>();
        if (rt is null) return;
        var local = rt.ScreenToLocal(screen);
        if (float.IsNaN(local.X)) return;
        var r = rt.rect;
        var axis = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
        var t = axis == 0 ? (local.X - r.x) / MathF.Max(r.width, 1e-3f) : (local.Y - r.y) / MathF.Max(r.height, 1e-3f);
        if (direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) t = 1f - t;
        // Under a right-to-left layout the fill's anchors read from the right, so the value does too.
        if (axis == 0 && (fillRect ?? handleRect)?.isMirrored == true) t = 1f - t;
        normalizedValue = t;
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }
}
