using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Overlay;

/// <summary>
/// A clickable element: <see cref="onClick"/> fires when a press is released over the same button it began on.
/// While held it shrinks a little and darkens its graphic; a button that is not interactable is greyed.
/// Idle buttons cost nothing per frame: the event system eases the feedback of the few that move.
/// </summary>
public sealed class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool _held;
    private float _shownScale = 1f;
    private RectTransform? _rect;

    /// <summary>Handlers called on each click.</summary>
    public readonly Signal onClick = new();

    /// <summary>The graphic tinted by the pressed and disabled states; defaults to the graphic on the same node.</summary>
    public Graphic? targetGraphic;

    /// <summary>Scale of the element while held (1: no scale feedback).</summary>
    public float pressedScale = 0.94f;

    /// <summary>Colour multiplier while held.</summary>
    public Color pressedColor = new(0.85f, 0.85f, 0.85f);

    /// <summary>Colour multiplier while not interactable.</summary>
    public Color disabledColor = new(0.75f, 0.75f, 0.75f, 0.6f);

    /// <summary>Seconds the press feedback takes to settle.</summary>
    public float feedbackSeconds = 0.06f;

    /// <summary>True between a press on the button and its release.</summary>
    public bool IsPressed => _held;

    protected override void Awake()
    {
        _rect = RectTransform.Of(Node);
        targetGraphic ??= Node.GetComponent<Graphic>();
        ApplyTint();
    }

    protected override void OnEnable() => ApplyTint();

    protected override void OnDisable()
    {
        _held = false;
        _shownScale = 1f;
        if (_rect is not null) _rect.feedbackScale = 1f;
        if (targetGraphic is not null) targetGraphic.stateTint = Color.white;
    }

    protected override void OnInteractableChanged()
    {
        if (!interactable) _held = false;
        ApplyTint();
        EventSystem.current?.Animate(this);
    }

    /// <summary>Shows the pressed state.</summary>
    public void OnPointerDown(PointerEventData eventData) => SetHeld(true);

    /// <summary>Ends the pressed state.</summary>
    public void OnPointerUp(PointerEventData eventData) => SetHeld(false);

    /// <summary>Told of every click any button accepts, before its own handlers (a click sound, for one).</summary>
    public static event Action<Button>? Clicked;

    /// <summary>Calls the click handlers when the button accepts the pointer.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        Clicked?.Invoke(this);
        onClick.Invoke();
    }

    private void SetHeld(bool held)
    {
        _held = held;
        ApplyTint();
        EventSystem.current?.Animate(this);
    }

    private void ApplyTint()
    {
        if (targetGraphic is null) return;
        targetGraphic.stateTint = !interactable ? disabledColor : _held ? pressedColor : Color.white;
    }

    /// <summary>Moves the shown scale towards its target by one frame of <paramref name="dt"/> seconds; false once settled.</summary>
    internal bool StepFeedback(float dt)
    {
        var target = _held ? pressedScale : 1f;
        if (_shownScale != target)
        {
            var move = feedbackSeconds <= 0 ? float.MaxValue : MathF.Abs(1f - pressedScale) * dt / feedbackSeconds;
            var diff = target - _shownScale;
            _shownScale = MathF.Abs(diff) <= move ? target : _shownScale + MathF.CopySign(move, diff);
        }
        if (_rect is not null) _rect.feedbackScale = _shownScale;
        return _shownScale != target;
    }
}
