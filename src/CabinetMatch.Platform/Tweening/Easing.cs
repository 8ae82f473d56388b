namespace CabinetMatch.Platform.Tweening;

/// <summary>
/// The ease curves as functions of progress: 0 at 0, 1 at 1. Linear and Spring clamp their input to 0..1;
/// the others are the classic polynomial, sine, exponential, circular, bounce, back and elastic equations
/// evaluated as given (overshooting curves leave 0..1 on the way).
/// </summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;
    private const float BackOvershootInOut = BackOvershoot * 1.525f;
    private const float ElasticPeriod = 0.3f;
    private const float HalfPi = MathF.PI / 2f;

    /// <summary>The eased value of <paramref name="ease"/> at progress <paramref name="t"/>; an unknown ease returns <paramref name="t"/>.</summary>
    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.Linear => Clamp01(t),
        Ease.Spring => Spring(Clamp01(t)),
        Ease.InQuad => t * t,
        Ease.OutQuad => -t * (t - 2f),
        Ease.InOutQuad => InOut(t, static x => x * x),
        Ease.InCubic => t * t * t,
        Ease.OutCubic => Out(t, static x => x * x * x),
        Ease.InOutCubic => InOut(t, static x => x * x * x),
        Ease.InQuart => t * t * t * t,
        Ease.OutQuart => Out(t, static x => x * x * x * x),
        Ease.InOutQuart => InOut(t, static x => x * x * x * x),
        Ease.InQuint => t * t * t * t * t,
        Ease.OutQuint => Out(t, static x => x * x * x * x * x),
        Ease.InOutQuint => InOut(t, static x => x * x * x * x * x),
        Ease.InSine => 1f - MathF.Cos(t * HalfPi),
        Ease.OutSine => MathF.Sin(t * HalfPi),
        Ease.InOutSine => -0.5f * (MathF.Cos(MathF.PI * t) - 1f),
        Ease.InExpo => InExpo(t),
        Ease.OutExpo => Out(t, InExpo),
        Ease.InOutExpo => InOut(t, InExpo),
        Ease.InCirc => InCirc(t),
        Ease.OutCirc => Out(t, InCirc),
        Ease.InOutCirc => InOut(t, InCirc),
        Ease.InBounce => Out(t, OutBounce),
        Ease.OutBounce => OutBounce(t),
        Ease.InOutBounce => InOut(t, static x => 1f - OutBounce(1f - x)),
        Ease.InBack => InBack(t, BackOvershoot),
        Ease.OutBack => Out(t, static x => InBack(x, BackOvershoot)),
        Ease.InOutBack => InOut(t, static x => InBack(x, BackOvershootInOut)),
        Ease.InElastic => InElastic(t),
        Ease.OutElastic => Out(t, InElastic),
        Ease.InOutElastic => InOut(t, InElastic),
        _ => t,
    };

    // The out curve mirrors the in curve: out(t) = 1 - in(1 - t).
    private static float Out(float t, Func<float, float> ease) => 1f - ease(1f - t);

    // First half runs the in curve, second half the out curve, each squeezed into half the time.
    private static float InOut(float t, Func<float, float> ease) =>
        t < 0.5f ? 0.5f * ease(2f * t) : 1f - 0.5f * ease(2f - 2f * t);

    private static float InExpo(float t) => t == 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f));

    private static float InCirc(float t) => 1f - MathF.Sqrt(1f - t * t);

    private static float InBack(float t, float s) => t * t * ((s + 1f) * t - s);

    private static float InElastic(float t)
    {
        if (t == 0f || t == 1f) return t;
        var s = ElasticPeriod / 4f;
        var u = t - 1f;
        return -(MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * (2f * MathF.PI) / ElasticPeriod));
    }

    private static float OutBounce(float t)
    {
        const float k = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return k * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return k * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return k * t * t + 0.9375f; }
        t -= 2.625f / d;
        return k * t * t + 0.984375f;
    }

    private static float Spring(float t) =>
        (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t) * (1f + 1.2f * (1f - t));

    private static float Clamp01(float t) => t < 0f ? 0f : t > 1f ? 1f : t;
}
