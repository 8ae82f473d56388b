/*
 * Interpolates one value over time and writes it to a node or hands it to a setter. The node
 * factories leave the start value open and register the tween at once, while ForFloat and
 * ForVector take an explicit start and leave Register to the caller. Begin captures the node's
 * current value as the start, so it has to run before the first Apply. Apply turns the local time
 * into an eased fraction and picks the write by _property.
 */
using System.Numerics;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Tweening;

/// <summary>A tween of one value: a node's position, scale or rotation, or a float or vector handed to a setter.</summary>
public sealed class Tweener : Tween
{
    private readonly Property _property;
    private readonly float _duration;
    private readonly Action<float>? _floatSetter;
    private readonly Action<Vector3>? _vectorSetter;
    private readonly bool _relative;
    /// <summary>
    /// Keeps the constructor's "to" argument unchanged: the offset of a relative move, or the
    /// degrees of LocalRotationBy. Begin may overwrite _to, but it derives it from this field.
    /// </summary>
    private readonly Vector3 _change;
    private Vector3 _from;
    private Vector3 _to;
    private Quaternion _fromRotation;
    private Quaternion _toRotation;

    private Tweener(Property property, Node? target, float duration, Vector3 from, Vector3 to, bool relative)
    {
        _property = property;
        Target = target;
        // NaN and negative durations end at the first frame.
        _duration = duration > 0f ? duration : 0f;
        _from = from;
        _to = to;
        _relative = relative;
        _change = to;
    }

    /// <summary>
    /// A float travels in the X component of the vectors, so it shares their fields; Apply reads
    /// only X back.
    /// </summary>
    private Tweener(float duration, float from, float to, Action<float> setter)
        : this(Property.Float, null, duration, new Vector3(from, 0, 0), new Vector3(to, 0, 0), false) => _floatSetter = setter;

    private Tweener(float duration, Vector3 from, Vector3 to, Action<Vector3> setter)
        : this(Property.Vector, null, duration, from, to, false) => _vectorSetter = setter;

    /// <summary>
    /// Slerp expects unit quaternions, and the end value is written to the node as it stands, so
    /// the target is normalized here.
    /// </summary>
    private Tweener(Node target, float duration, Quaternion to)
        : this(Property.LocalRotation, target, duration, default, default, false) => _toRotation = Quaternion.Normalize(to);

    /// <summary>The curve of the tween; OutQuad unless set.</summary>
    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <inheritdoc />
    public override float Duration => _duration;

    /// <summary>Sets the ease curve.</summary>
    public Tweener SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    internal static Tweener ForFloat(float from, float to, float duration, Action<float> setter) => new(duration, from, to, setter);

    internal static Tweener ForVector(Vector3 from, Vector3 to, float duration, Action<Vector3> setter) => new(duration, from, to, setter);

    internal static Tweener LocalMove(Node node, Vector3 to, float duration, bool relative) =>
        new Tweener(Property.LocalPosition, node, duration, default, to, relative).Register(node);

    internal static Tweener Move(Node node, Vector3 to, float duration, bool relative) =>
        new Tweener(Property.Position, node, duration, default, to, relative).Register(node);

    internal static Tweener Scale(Node node, Vector3 to, float duration) =>
        new Tweener(Property.LocalScale, node, duration, default, to, false).Register(node);

    internal static Tweener LocalRotate(Node node, Quaternion to, float duration) =>
        new Tweener(node, duration, to).Register(node);

    internal static Tweener LocalRotateBy(Node node, Vector3 degrees, float duration) =>
        new Tweener(Property.LocalRotationBy, node, duration, default, degrees, true).Register(node);

    internal Tweener Register(Node? node)
    {
        RegisterIn(node);
        return this;
    }

    /// <summary>
    /// Float and vector tweens match no case and keep the start given to the constructor, so Target
    /// may be null for them.
    /// </summary>
    private protected override void Begin()
    {
        var node = Target!;
        switch (_property)
        {
            case Property.LocalPosition: _from = node.LocalPosition; break;
            case Property.Position: _from = node.Position; break;
            case Property.LocalScale: _from = node.LocalScale; break;
            case Property.LocalRotation:
            case Property.LocalRotationBy: _fromRotation = node.LocalRotation; break;
        }
        // The offset counts from where the node is when the tween begins, not when it was created:
        // from X 2 with a change of 3, _to becomes 5.
        if (_relative) _to = _from + _change;
    }

    private protected override void Apply(float local, bool atEnd)
    {
        // At the end the curve is bypassed and the fraction is exactly 1; a zero duration
        // evaluates the curve at 1, which avoids dividing by zero.
        var e = atEnd ? 1f : Easing.Evaluate(Ease, _duration > 0f ? local / _duration : 1f);
        switch (_property)
        {
            case Property.LocalPosition: Target!.LocalPosition = Lerp(e, atEnd); break;
            case Property.Position: Target!.Position = Lerp(e, atEnd); break;
            case Property.LocalScale: Target!.LocalScale = Lerp(e, atEnd); break;
            case Property.LocalRotation:
                Target!.LocalRotation = atEnd ? _toRotation : Quaternion.Slerp(_fromRotation, _toRotation, e);
                break;
            case Property.LocalRotationBy:
                // Scales the angles instead of using Slerp, which takes the short way round: a
                // turn of 360 degrees is at 180 when the fraction is 0.5, although its start and
                // end orientation are the same.
                Target!.LocalRotation = _fromRotation * MathUtil.FromEulerDegrees(_change * e);
                break;
            case Property.Float: _floatSetter!(atEnd ? _to.X : _from.X + (_to.X - _from.X) * e); break;
            case Property.Vector: _vectorSetter!(Lerp(e, atEnd)); break;
        }
    }

    // The end value is set exactly, not as from + (to - from), which can miss it by a rounding step.
    private Vector3 Lerp(float e, bool atEnd) => atEnd ? _to : _from + (_to - _from) * e;

    private enum Property
    {
        LocalPosition,
        Position,
        LocalScale,
        LocalRotation,
        LocalRotationBy,
        Float,
        Vector,
    }
}
