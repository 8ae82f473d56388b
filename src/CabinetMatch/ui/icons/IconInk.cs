using CabinetMatch.Platform.Overlay;
using Color = CabinetMatch.Platform.Rendering.Color;

namespace CabinetMatch;

/// <summary>The drawing words every icon family shares, so that all pictures speak one way: hex colours, fills, strokes, soft shadows.</summary>
public static class IconInk
{
    /// <summary>A colour written as "#RRGGBB" or "#RRGGBBAA"; a typo shows as white rather than failing the start-up.</summary>
    public static Color Hex(string hex) => Color.FromHex(hex) ?? Color.white;

    public static Paint Fill(string hex) => Paint.Solid(Hex(hex));

    public static Paint Fill(Color color) => Paint.Solid(color);

    public static Paint Stroke(string hex, float width) => Paint.Solid(Hex(hex)).Stroke(width);

    public static Paint Stroke(Color color, float width) => Paint.Solid(color).Stroke(width);

    /// <summary>A blurred fill, for the drop shadow under an icon or a part of one.</summary>
    public static Paint Shadow(string hex, float blur) => Paint.Solid(Hex(hex)).Blurred(blur);
}
