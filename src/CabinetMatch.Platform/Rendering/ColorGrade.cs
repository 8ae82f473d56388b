using System.Numerics;

namespace CabinetMatch.Platform.Rendering;

/// <summary>
/// The colour arithmetic of the lit shader, in C# so that the game and its tests can reason about what a
/// material shows: albedo in linear light, tinted by "_Color", its chroma cut by "_Desaturate". The cut is made
/// in the OKLab space, where it keeps the hue as the eye sees it, so a dimmed goods item still reads as its kind
/// (mixing linear RGB towards grey turns orange up to 7 degrees towards yellow).
/// </summary>
public static class ColorGrade
{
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
        return desaturate > 0f ? Desaturate(lin, Math.Clamp(desaturate, 0f, 1f)) : lin;
    }

    /// <summary>Scales the OKLab chroma of a linear colour by 1 - <paramref name="amount"/>; lightness and hue stay.</summary>
    public static Vector3 Desaturate(Vector3 c, float amount)
    {
        var l = MathF.Cbrt(MathF.Max(0f, 0.4122214708f * c.X + 0.5363325363f * c.Y + 0.0514459929f * c.Z));
        var m = MathF.Cbrt(MathF.Max(0f, 0.2119034982f * c.X + 0.6806995451f * c.Y + 0.1073969566f * c.Z));
        var s = MathF.Cbrt(MathF.Max(0f, 0.0883024619f * c.X + 0.2817188376f * c.Y + 0.6299787005f * c.Z));
        var lightness = 0.2104542553f * l + 0.7936177850f * m - 0.0040720468f * s;
        var keep = 1f - amount;
        var a = (1.9779984951f * l - 2.4285922050f * m + 0.4505937099f * s) * keep;
        var b = (0.0259040371f * l + 0.7827717662f * m - 0.8086757660f * s) * keep;
        l = lightness + 0.3963377774f * a + 0.2158037573f * b;
        m = lightness - 0.1055613458f * a - 0.0638541728f * b;
        s = lightness - 0.0894841775f * a - 1.2914855480f * b;
        l *= l * l;
        m *= m * m;
        s *= s * s;
        return new Vector3(
            4.0767416621f * l - 3.3077115913f * m + 0.2309699292f * s,
            -1.2684380046f * l + 2.6097574011f * m - 0.3413193965f * s,
            -0.0041960863f * l - 0.7034186147f * m + 1.7076147010f * s);
    }
}
