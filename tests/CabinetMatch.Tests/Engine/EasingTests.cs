/*
 * Pins down the easing curves: their end points, enum numbers, sample values and behaviour outside
 * the range 0 to 1. Each test calls Easing.Evaluate directly or looks at the Ease values, with no
 * world or host, so the class does not join the "World" collection.
 */
using CabinetMatch.Platform.Tweening;
using Xunit;

namespace CabinetMatch.Tests.Engine;

public sealed class EasingTests
{
    /// <summary>
    /// Built from the enum itself, so a newly added curve is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_runs_from_zero_to_one(Ease ease)
    {
        // The tolerance is tight enough to matter for the exponential curves: plain 2^(10(t - 1))
        // gives about 0.00098 at 0, which would fail.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 1e-6f);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 1e-6f);
    }

    /// <summary>
    /// The numbers are part of the contract: inserting a curve in the middle would shift the later
    /// ones and change what a stored or cast number means.
    /// </summary>
    [Fact]
    public void The_curves_are_numbered_in_their_fixed_order()
    {
        Assert.Equal(32, Enum.GetValues<Ease>().Length);
        Assert.Equal(3, (int)Ease.OutQuad);
        Assert.Equal(28, (int)Ease.InOutBack);
        Assert.Equal(31, (int)Ease.InOutElastic);
    }

    // Reference values worked out by hand from the classic equations.
    [Theory]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]
    [InlineData(Ease.OutCirc, 0.4f, 0.8f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.Spring, 0.5f, 1.0510158f)]
    public void Curves_match_reference_values(Ease ease, float t, float expected)
    {
        // Two rows worked through: OutQuad at 0.5 is 1 - 0.5 * 0.5 = 0.75, and InExpo at 0.5 is
        // 2^-5 = 0.03125. Back, Elastic and Spring may leave the range 0 to 1 on the way.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-5f);
    }

    /// <summary>
    /// InQuad at 1.5 goes on to 1.5 * 1.5 = 2.25, whereas Linear stops at 1. The value 40 lies
    /// beyond the last curve, 31, and gives t back unchanged.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 1.5f, 1f)]
    [InlineData(Ease.Linear, -0.5f, 0f)]
    [InlineData(Ease.Spring, 1.5f, 1f)]
    [InlineData(Ease.InQuad, 1.5f, 2.25f)]
    [InlineData((Ease)40, 0.3f, 0.3f)]
    public void Linear_and_spring_clamp_others_extrapolate_and_unknown_curves_pass_through(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-6f);
    }
}
