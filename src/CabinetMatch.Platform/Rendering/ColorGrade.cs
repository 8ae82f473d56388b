using System.Numerics;

namespace CabinetMatch.Platform.Rendering;

/// <summary>
/// The colour arithmetic of the lit shader, in C# so that the game and its tests can reason about what a
/// material shows: albedo in linear light, tinted by "_Color" and moved towards its own grey by "_Desaturate".
/// Moving towards a grey of the same luminance keeps the hue, so a dimmed goods item still reads as its kind.
/// </summary>
public static class ColorGrade
{
    /// <summary>Rec. 709 luminance weights of linear RGB.</summary>
    public static readonly Vector3 Luminance = new(0.2126f, 0.7152f, 0.0722f);

    /// <summary>The sRGB-ish display colour in linear light (gamma 2.2, as the shaders use).</summary>
    public static Vector3 ToLinear(Color c) => new(MathF.Pow(c.r, 2.2f), MathF.Pow(c.g, 2.2f), MathF.Pow(c.b, 2.2f));

    /// <summary>A linear colour back to display values, clamped to 0..1.</summary>
    public static Color FromLinear(Vector3 c, float a = 1f)
    {
        static float G(float v) => MathF.Pow(Math.Clamp(v, 0f, 1f), 1f / 2.2f);
        return new Color(G(c.X), G(c.Y), G(c.Z), a);
    }

    /// <summary>The linear albedo the lit shader uses for a vertex colour under a material's tint and desaturation.</summary>
    public static Vector3 Albedo(Color vertex, Color tint, float desaturate)
    {
        var lin = ToLinear(vertex * tint);
        var y = Vector3.Dot(lin, Luminance);
        return Vector3.Lerp(lin, new Vector3(y), Math.Clamp(desaturate, 0f, 1f));
    }
}
