using System.Numerics;
using CabinetMatch.Platform.Rendering;

namespace CabinetMatch.Platform.Overlay;

/// <summary>How a vector shape is filled: one colour or a gradient.</summary>
public enum PaintKind
{
    Solid,
    Linear,
    Radial,
}

/// <summary>
/// The ink of a vector picture: a colour or a two-colour gradient, drawn filled or as a stroke,
/// optionally blurred (soft shadows and glows). Points are in picture units, y up.
/// </summary>
public readonly record struct Paint
{
    /// <summary>Solid colour or gradient.</summary>
    public PaintKind kind { get; init; }
    /// <summary>The colour, or the gradient's first colour.</summary>
    public Color color { get; init; }
    /// <summary>The gradient's second colour.</summary>
    public Color color2 { get; init; }

    /// <summary>Gradient start (linear) or centre (radial).</summary>
    public Vector2 from { get; init; }

    /// <summary>Gradient end (linear).</summary>
    public Vector2 to { get; init; }

    /// <summary>Gradient radius (radial).</summary>
    public float radius { get; init; }

    /// <summary>Stroke width in picture units; 0 fills the shape.</summary>
    public float strokeWidth { get; init; }

    /// <summary>Blur radius (Gaussian sigma) in picture units; 0 draws sharp edges.</summary>
    public float blur { get; init; }

    /// <summary>One colour.</summary>
    public static Paint Solid(Color color) => new() { kind = PaintKind.Solid, color = color, color2 = color };

    /// <summary>A gradient along a line from one colour to another.</summary>
    public static Paint Linear(Vector2 from, Vector2 to, Color start, Color end) =>
        new() { kind = PaintKind.Linear, from = from, to = to, color = start, color2 = end };

    /// <summary>A gradient from the centre outwards.</summary>
    public static Paint Radial(Vector2 centre, float radius, Color inner, Color outer) =>
        new() { kind = PaintKind.Radial, from = centre, radius = radius, color = inner, color2 = outer };

    /// <summary>The same ink drawn as an outline of the given width.</summary>
    public Paint Stroke(float width) => this with { strokeWidth = width };

    /// <summary>The same ink with soft edges.</summary>
    public Paint Blurred(float sigma) => this with { blur = sigma };

    /// <summary>A colour used as a solid paint.</summary>
    public static implicit operator Paint(Color color) => Solid(color);
}
