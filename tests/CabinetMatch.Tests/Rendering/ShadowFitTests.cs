/*
 * Fits the shadow light's volume around one flat disc with six balls on it and checks when that
 * volume may change. A fit runs BeginFit, then IncludeVisible per mesh with its world matrix, then
 * EndFit; only after that are LightViewProj or Extent read. Turning the cabinet must leave the
 * matrix identical, while moving it must change the matrix.
 */
using System.Numerics;
using CabinetMatch.Platform.Backends.Raylib;
using CabinetMatch.Platform.Rendering;
using Xunit;

namespace CabinetMatch.Tests.Rendering;

/// <summary>The shadow light's fitted volume while a round cabinet with goods on it turns.</summary>
public class ShadowFitTests
{
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.3f, -0.67f, 0.68f));
    private static readonly Mesh Row = Primitives.Cylinder(4f, 0.2f, segments: 40);
    private static readonly Mesh Goods = Primitives.Sphere(0.4f);

    private static Matrix4x4 Fit(ShadowMap3D shadow, float turnDegrees, Vector3 at)
    {
        var turn = Matrix4x4.CreateRotationY(turnDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(at);
        shadow.BeginFit(LightDirection);
        shadow.IncludeVisible(Row, turn);
        for (var k = 0; k < 6; k++)
        {
            var place = Matrix4x4.CreateTranslation(2.5f * MathF.Cos(k * MathF.PI / 3f), 0.5f, 2.5f * MathF.Sin(k * MathF.PI / 3f));
            // System.Numerics transforms row vectors, so place acts first and the ball then turns
            // and moves with the disc. With the factors swapped the balls would keep their places
            // relative to the world axes instead.
            shadow.IncludeVisible(Goods, place * turn);
        }
        shadow.EndFit();
        return shadow.LightViewProj;
    }

    [Fact]
    public void The_volume_stays_put_through_a_whole_turn_of_the_cabinet()
    {
        var shadow = new ShadowMap3D();
        var first = Fit(shadow, 0f, Vector3.Zero);
        // The equality is exact, with no tolerance, so 120 refits of the same shadow map must not
        // drift by even a rounding step.
        for (var degrees = 3f; degrees <= 360f; degrees += 3f) Assert.Equal(first, Fit(shadow, degrees, Vector3.Zero));
    }

    [Fact]
    public void The_volume_follows_the_cabinet_when_it_moves_away()
    {
        var shadow = new ShadowMap3D();
        var first = Fit(shadow, 0f, Vector3.Zero);
        Assert.NotEqual(first, Fit(shadow, 0f, new Vector3(3f, 0f, 0f)));
        // A fresh fit there gives the same volume: nothing of the old place is kept.
        Assert.Equal(Fit(new ShadowMap3D(), 0f, new Vector3(3f, 0f, 0f)), Fit(shadow, 0f, new Vector3(3f, 0f, 0f)));
    }

    [Fact]
    public void A_long_box_is_fitted_by_its_box_and_not_by_the_circle_it_would_sweep()
    {
        var plank = Primitives.Box(new Vector3(8f, 0.2f, 0.5f));
        var shadow = new ShadowMap3D();
        shadow.BeginFit(LightDirection);
        shadow.IncludeVisible(plank, Matrix4x4.Identity);
        shadow.EndFit();
        Assert.True(shadow.Extent.Y < 4.5f, $"fitted {shadow.Extent}");
    }
}
