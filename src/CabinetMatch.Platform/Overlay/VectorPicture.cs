using System.Numerics;
using CabinetMatch.Platform.Backends.Skia;
using CabinetMatch.Platform.Rendering;

namespace CabinetMatch.Platform.Overlay;

/// <summary>
/// A picture drawn in code (icons, panel frames) as a list of vector shapes and texts, rasterized into a texture on
/// first use. Units are picture units with the origin at the lower left, y up.
/// </summary>
public sealed class VectorPicture
{
    internal enum Op
    {
        FillRect,
        RoundRect,
        Circle,
        Path,
        Text,
        Save,
        Restore,
        Translate,
        Rotate,
        Scale,
    }

    internal readonly record struct Command(Op Op, Paint Paint = default, Rect Rect = default, Vector2 Point = default, float Value = 0,
        VectorPath? Path = null, string? Text = null, TextAnchor Anchor = TextAnchor.MiddleCenter, bool Bold = false);

    /// <summary>An empty picture of the given size in picture units.</summary>
    public VectorPicture(float width, float height)
    {
        if (!(width > 0) || !(height > 0)) throw new ArgumentOutOfRangeException(nameof(width), $"picture size {width} x {height} must be positive");
        this.width = width;
        this.height = height;
    }

    /// <summary>Width in picture units.</summary>
    public float width { get; }
    /// <summary>Height in picture units.</summary>
    public float height { get; }

    internal List<Command> Commands { get; } = new();

    /// <summary>A rectangle filled or stroked by the paint.</summary>
    public VectorPicture FillRect(Rect rect, Paint paint) => Add(new Command(Op.FillRect, paint, rect));

    /// <summary>A rectangle with rounded corners, filled or stroked by the paint.</summary>
    public VectorPicture RoundRect(Rect rect, float radius, Paint paint) => Add(new Command(Op.RoundRect, paint, rect, Value: radius));

    /// <summary>A circle filled or stroked by the paint.</summary>
    public VectorPicture Circle(Vector2 centre, float radius, Paint paint) => Add(new Command(Op.Circle, paint, Point: centre, Value: radius));

    /// <summary>A path filled or stroked by the paint.</summary>
    public VectorPicture Path(VectorPath path, Paint paint) => Add(new Command(Op.Path, paint, Path: path));

    /// <summary>A line of text whose anchor point (of a box around the text) sits at <paramref name="at"/>.</summary>
    public VectorPicture Text(string text, Vector2 at, float size, Paint paint, TextAnchor anchor = TextAnchor.MiddleCenter, bool bold = false) =>
        Add(new Command(Op.Text, paint, Point: at, Value: size, Text: text, Anchor: anchor, Bold: bold));

    /// <summary>Remembers the current placement so <see cref="Restore"/> can return to it.</summary>
    public VectorPicture Save() => Add(new Command(Op.Save));

    /// <summary>Returns to the placement of the matching Save.</summary>
    public VectorPicture Restore() => Add(new Command(Op.Restore));
    /// <summary>Moves the following shapes.</summary>
    public VectorPicture Translate(float x, float y) => Add(new Command(Op.Translate, Point: new Vector2(x, y)));

    /// <summary>Turns the following shapes counter-clockwise by degrees about a point.</summary>
    public VectorPicture Rotate(float degrees, Vector2 about) => Add(new Command(Op.Rotate, Point: about, Value: degrees));

    /// <summary>Scales the following shapes about the origin.</summary>
    public VectorPicture Scale(float x, float y) => Add(new Command(Op.Scale, Point: new Vector2(x, y)));

    /// <summary>A texture of the picture at <paramref name="pixelsPerUnit"/>; the pixels are drawn when first needed.</summary>
    public Texture2D ToTexture(float pixelsPerUnit = 1f)
    {
        var w = Math.Max(1, (int)MathF.Ceiling(width * pixelsPerUnit));
        var h = Math.Max(1, (int)MathF.Ceiling(height * pixelsPerUnit));
        return new Texture2D(w, h, t => SkiaPictureRasterizer.Draw(this, t, pixelsPerUnit));
    }

    private VectorPicture Add(Command c)
    {
        Commands.Add(c);
        return this;
    }
}
