/*
 * Turns display colours into perceptual distances for the goods colour tests. Difference is the
 * whole path: each colour goes through Linear, Simulate and Lab in that order, and DeltaE2000
 * compares the two results. The order matters because the simulation matrices and the Lab
 * conversion both expect linear light, not gamma-encoded channels. The methods are pure and share
 * only the read-only matrices.
 */
using System.Numerics;
using CabinetMatch.Platform.Rendering;

namespace CabinetMatch.Tests.Content;

/// <summary>
/// Colour as eyes with a missing cone type see it (Machado, Oliveira and Fernandes 2009, full severity, applied to
/// linear sRGB) and the CIEDE2000 difference between two colours.
/// </summary>
internal static class ColourVision
{
    public enum Vision { Normal, Protanopia, Deuteranopia, Tritanopia }

    private static readonly Matrix4x4 Protan = Rows(
        0.152286f, 1.052583f, -0.204868f,
        0.114503f, 0.786281f, 0.099216f,
        -0.003882f, -0.048116f, 1.051998f);

    private static readonly Matrix4x4 Deutan = Rows(
        0.367322f, 0.860646f, -0.227968f,
        0.280085f, 0.672501f, 0.047413f,
        -0.011820f, 0.042940f, 0.968881f);

    private static readonly Matrix4x4 Tritan = Rows(
        1.255528f, -0.076749f, -0.178779f,
        -0.078411f, 0.930809f, 0.147602f,
        0.004733f, 0.691367f, 0.303900f);

    /// <summary>
    /// Takes the coefficients row by row, as listed above, and stores them transposed, because
    /// Vector3.Transform multiplies a row vector by the matrix. Output red is then a*R + b*G + c*B;
    /// without the swap the coefficients would mix the wrong channels.
    /// </summary>
    private static Matrix4x4 Rows(float a, float b, float c, float d, float e, float f, float g, float h, float i) =>
        new(a, d, g, 0, b, e, h, 0, c, f, i, 0, 0, 0, 0, 1);

    /// <summary>The linear sRGB colour as seen with <paramref name="vision"/>.</summary>
    public static Vector3 Simulate(Vector3 linear, Vision vision)
    {
        var m = vision switch
        {
            Vision.Protanopia => Protan,
            Vision.Deuteranopia => Deutan,
            Vision.Tritanopia => Tritan,
            _ => Matrix4x4.Identity,
        };
        var v = Vector3.Transform(linear, m);
        // The matrices can leave the 0..1 range: pure green under Protanopia gives red 1.052583,
        // held to 1, and pure blue gives red -0.204868, held to 0.
        return Vector3.Clamp(v, Vector3.Zero, Vector3.One);
    }

    public static Vector3 Linear(Color c) => new(ToLinear(c.r), ToLinear(c.g), ToLinear(c.b));

    private static float ToLinear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);

    /// <summary>CIELAB (D65) of a linear sRGB colour.</summary>
    public static Vector3 Lab(Vector3 rgb)
    {
        var x = (0.4124564f * rgb.X + 0.3575761f * rgb.Y + 0.1804375f * rgb.Z) / 0.95047f;
        var y = 0.2126729f * rgb.X + 0.7151522f * rgb.Y + 0.0721750f * rgb.Z;
        var z = (0.0193339f * rgb.X + 0.1191920f * rgb.Y + 0.9503041f * rgb.Z) / 1.08883f;
        // The straight segment near zero makes black exact: F(0) is 16/116, so L is 0. White gives
        // about 1 for x, y and z, so its Lab is about (100, 0, 0).
        static float F(float t) => t > 216f / 24389f ? MathF.Cbrt(t) : (24389f / 27f * t + 16f) / 116f;
        return new Vector3(116f * F(y) - 16f, 500f * (F(x) - F(y)), 200f * (F(y) - F(z)));
    }

    /// <summary>CIEDE2000 colour difference of two CIELAB colours.</summary>
    public static double DeltaE2000(Vector3 lab1, Vector3 lab2)
    {
        double l1 = lab1.X, a1 = lab1.Y, b1 = lab1.Z, l2 = lab2.X, a2 = lab2.Y, b2 = lab2.Z;
        var c1 = Math.Sqrt(a1 * a1 + b1 * b1);
        var c2 = Math.Sqrt(a2 * a2 + b2 * b2);
        var cMean = (c1 + c2) / 2;
        var c7 = Math.Pow(cMean, 7);
        // Stretches a for weakly coloured pairs: g is 0.5 at zero chroma, about 0.146 at a mean of
        // 25, and near 0 for vivid colours.
        var g = 0.5 * (1 - Math.Sqrt(c7 / (c7 + Math.Pow(25, 7))));
        var a1p = a1 * (1 + g);
        var a2p = a2 * (1 + g);
        var c1p = Math.Sqrt(a1p * a1p + b1 * b1);
        var c2p = Math.Sqrt(a2p * a2p + b2 * b2);
        static double Hue(double b, double a) => a == 0 && b == 0 ? 0 : (Math.Atan2(b, a) * 180 / Math.PI + 360) % 360;
        var h1p = Hue(b1, a1p);
        var h2p = Hue(b2, a2p);
        var dL = l2 - l1;
        var dC = c2p - c1p;
        double dh;
        // Takes the short way round the hue circle: from 350 to 10 degrees the plain difference is
        // -340, which becomes 20. Grey has no hue, so the difference is 0.
        if (c1p * c2p == 0) dh = 0;
        else if (Math.Abs(h2p - h1p) <= 180) dh = h2p - h1p;
        else if (h2p - h1p > 180) dh = h2p - h1p - 360;
        else dh = h2p - h1p + 360;
        var dH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(dh * Math.PI / 360);
        var lMean = (l1 + l2) / 2;
        var cpMean = (c1p + c2p) / 2;
        double hMean;
        // The mean must lie on the same short arc: 10 and 340 give (350 + 360) / 2 = 355, not 175.
        // With a grey, whose hue is 0, the sum is just the other colour's hue.
        if (c1p * c2p == 0) hMean = h1p + h2p;
        else if (Math.Abs(h1p - h2p) <= 180) hMean = (h1p + h2p) / 2;
        else if (h1p + h2p < 360) hMean = (h1p + h2p + 360) / 2;
        else hMean = (h1p + h2p - 360) / 2;
        static double Cos(double deg) => Math.Cos(deg * Math.PI / 180);
        var t = 1 - 0.17 * Cos(hMean - 30) + 0.24 * Cos(2 * hMean) + 0.32 * Cos(3 * hMean + 6) - 0.20 * Cos(4 * hMean - 63);
        var dTheta = 30 * Math.Exp(-Math.Pow((hMean - 275) / 25, 2));
        var cp7 = Math.Pow(cpMean, 7);
        var rc = 2 * Math.Sqrt(cp7 / (cp7 + Math.Pow(25, 7)));
        var sl = 1 + 0.015 * Math.Pow(lMean - 50, 2) / Math.Sqrt(20 + Math.Pow(lMean - 50, 2));
        var sc = 1 + 0.045 * cpMean;
        var sh = 1 + 0.015 * cpMean * t;
        var rt = -Math.Sin(2 * dTheta * Math.PI / 180) * rc;
        var x = dL / sl;
        var y = dC / sc;
        var z = dH / sh;
        return Math.Sqrt(x * x + y * y + z * z + rt * y * z);
    }

    /// <summary>ΔE00 of two display colours as seen with <paramref name="vision"/>.</summary>
    public static double Difference(Color a, Color b, Vision vision) =>
        DeltaE2000(Lab(Simulate(Linear(a), vision)), Lab(Simulate(Linear(b), vision)));
}
