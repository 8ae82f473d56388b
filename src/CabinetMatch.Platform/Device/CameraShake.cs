using System.Numerics;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;

namespace CabinetMatch.Platform.Device;

/// <summary>
/// The desktop's vibration: when haptics play, its node is shaken by a short offset that decays to nothing
/// over <see cref="duration"/> seconds of real time. Moves made to the node meanwhile are kept.
/// </summary>
public sealed class CameraShake : Component
{
    /// <summary>Largest offset, in the node's local units, of a vibration of strength 1.</summary>
    public float amplitude = 0.06f;

    /// <summary>Real seconds a shake lasts.</summary>
    public float duration = 0.3f;

    private Vector3 _base;
    private Vector3 _applied;
    private Vector3 _written;
    private float _strength;
    private float _elapsed;
    private bool _shaking;

    /// <summary>True while an offset is applied.</summary>
    public bool IsShaking => _shaking;

    /// <summary>The offset currently added to the node's local position.</summary>
    public Vector3 Offset => _applied;

    protected override void OnEnable() => Haptics.Played += OnPlayed;

    protected override void OnDisable()
    {
        Haptics.Played -= OnPlayed;
        Settle();
    }

    private void OnPlayed(HapticPattern pattern, float strength)
    {
        // A stronger vibration takes over; a weaker one during a shake only restarts its decay.
        _strength = _shaking ? MathF.Max(_strength * Decay(), strength) : strength;
        if (!_shaking) _base = _written = Node.LocalPosition;
        _elapsed = 0f;
        _shaking = true;
    }

    protected override void LateUpdate()
    {
        if (!_shaking) return;
        _elapsed += Time.unscaledDeltaTime;
        if (_elapsed >= duration)
        {
            Settle();
            return;
        }
        var size = amplitude * _strength * Decay();
        // Two incommensurate frequencies give an irregular wobble that depends only on elapsed time.
        var offset = new Vector3(MathF.Sin(_elapsed * 97f), MathF.Sin(_elapsed * 71f + 1.3f), 0f) * size;
        Write(BasePosition() + offset, offset);
    }

    private float Decay()
    {
        var left = duration <= 0f ? 0f : 1f - Math.Clamp(_elapsed / duration, 0f, 1f);
        return left * left;
    }

    // When something else moved the node since our last write, its new position is the base.
    private Vector3 BasePosition()
    {
        if (Node.LocalPosition != _written) _base = Node.LocalPosition;
        return _base;
    }

    private void Write(Vector3 position, Vector3 offset)
    {
        Node.LocalPosition = position;
        _written = position;
        _applied = offset;
    }

    private void Settle()
    {
        if (!_shaking) return;
        _shaking = false;
        Write(BasePosition(), Vector3.Zero);
    }
}
