using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Tweening;

/// <summary>Drives every running tween once per frame, after the timed routines.</summary>
public sealed class TweenManager
{
    internal void Tick(float scaledDelta, float unscaledDelta) { }

    internal void KillUnder(Node node) { }

    internal void Clear() { }
}
