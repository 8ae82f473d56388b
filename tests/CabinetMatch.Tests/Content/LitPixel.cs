using System.Numerics;
using CabinetMatch.Platform.Rendering;

namespace CabinetMatch.Tests.Content;

/// <summary>
/// The lit shader's terms on the CPU, without shadows: sky/ground ambient with the rim of sky light, wrapped diffuse
/// and the finish's highlight, under a warm key light from above left as the play scene has. Enough to compare the
/// same item drawn two ways (front and locked) pixel by pixel.
/// </summary>
internal static class LitPixel
{
    private static readonly Vector3 ToLight = -Vector3.Normalize(Vector3.Transform(Vector3.UnitZ,
        Platform.Scene.MathUtil.FromEulerDegrees(new Vector3(42f, 24f, 0f))));
    private static readonly Vector3 LightColor = ColorGrade.ToLinear(Color.FromBytes(255, 246, 232)) * 1.1f;
    private static readonly Vector3 Sky = ColorGrade.ToLinear(Color.FromBytes(204, 202, 204));
    private static readonly Vector3 Ground = ColorGrade.ToLinear(Color.FromBytes(158, 134, 116));

    /// <summary>The linear colour drawn for an albedo on a surface facing <paramref name="n"/>, seen from <paramref name="toEye"/>.</summary>
    public static Vector3 Shade(Vector3 albedo, Vector3 n, Vector3 toEye, Vector4 surface)
    {
        var ndl = Vector3.Dot(n, ToLight);
        var diffuse = Math.Clamp((ndl + 0.25f) / 1.25f, 0f, 1f);
        var h = Vector3.Normalize(ToLight + toEye);
        var x = MathF.Max(Vector3.Dot(n, h), 0f);
        var power = surface.X < 0.2f ? 96f : surface.X < 0.5f ? 40f : surface.X < 0.7f ? 24f : 8f;
        var highlight = MathF.Pow(x, power) * surface.Y * Math.Clamp(ndl * 4f, 0f, 1f);
        var specular = Vector3.Lerp(Vector3.One, albedo * 2f, surface.Z);
        var ambient = Vector3.Lerp(Ground, Sky, n.Y * 0.5f + 0.5f);
        var edge = 1f - MathF.Max(Vector3.Dot(n, toEye), 0f);
        var rim = edge * edge * edge * (0.5f + surface.W);
        return albedo * (1f - 0.45f * surface.Z) * (ambient * (1f + rim) + LightColor * diffuse) + LightColor * specular * highlight;
    }

    /// <summary>CIELAB lightness L* (0 to 100) of a linear colour as the screen shows it (clamped).</summary>
    public static float Lightness(Vector3 linear)
    {
        var c = Vector3.Clamp(linear, Vector3.Zero, Vector3.One);
        var y = 0.2126729f * c.X + 0.7151522f * c.Y + 0.0721750f * c.Z;
        return y > 216f / 24389f ? 116f * MathF.Cbrt(y) - 16f : 24389f / 27f * y;
    }
}
