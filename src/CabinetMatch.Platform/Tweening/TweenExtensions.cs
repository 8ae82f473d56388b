using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Tweening;

/// <summary>Settings shared by every kind of tween; each returns the tween for chaining.</summary>
public static class TweenExtensions
{
    /// <summary>Waits <paramref name="seconds"/> before starting; set it before the tween starts or joins a sequence.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.Delay = seconds > 0f ? seconds : 0f;
        return tween;
    }

    /// <summary>Counts real time instead of scaled time, so a time scale of 0 does not freeze it; tweens in a sequence follow the sequence.</summary>
    public static T SetUnscaledTime<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween.IsUnscaled = unscaled;
        return tween;
    }

    /// <summary>Calls <paramref name="action"/> when the tween reaches its end (not when it is killed); replaces an earlier callback.</summary>
    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.SetOnComplete(action);
        return tween;
    }

    /// <summary>Binds the tween to a node: <see cref="NodeTweens.KillTweens"/> of that node kills it and its destruction drops it.</summary>
    public static T SetTarget<T>(this T tween, Node? node) where T : Tween
    {
        tween.Target = node;
        return tween;
    }
}
