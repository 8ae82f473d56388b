using CabinetMatch.Platform.Tweening;

namespace CabinetMatch;

/// <summary>The game's ease curves from 0 to 1, numbered as <see cref="EaseActionMethod"/>.</summary>
public static class EaseAction
{
    public const int CurveCount = 32;

    /// <summary>
    /// The curve <paramref name="ease_type"/> at <paramref name="x"/>: Linear and Spring clamp x to 0..1, the others
    /// are evaluated as given (overshooting curves leave 0..1). A type outside 0..31 returns x unchanged.
    /// </summary>
    public static float GetEaseAction(int ease_type, float x) =>
        ease_type is >= 0 and < CurveCount ? Easing.Evaluate((Ease)ease_type, x) : x;

    public static float GetEaseAction(EaseActionMethod ease_type, float x) => GetEaseAction((int)ease_type, x);
}
