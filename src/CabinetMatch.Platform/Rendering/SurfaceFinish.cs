using System.Numerics;

namespace CabinetMatch.Platform.Rendering;

/// <summary>How a lit surface takes the light: the size and strength of its highlight, whether the highlight takes the
/// surface's own colour (metal), a stronger sheen at grazing angles (glass), and procedural grain (wood).</summary>
public enum SurfaceFinish
{
    Satin,
    Matte,
    Glossy,
    Metal,
    Glass,
    Wood,
}

/// <summary>The lit shader's per-batch surface terms of each finish, and the names goods files use for them.</summary>
public static class SurfaceFinishes
{
    /// <summary>
    /// x: roughness (picks the highlight's width), y: highlight strength, z: metal (the highlight tinted by the albedo,
    /// the diffuse cut), w: extra sheen at grazing angles. Satin is the look every surface had before finishes.
    /// </summary>
    public static Vector4 Terms(SurfaceFinish finish) => finish switch
    {
        SurfaceFinish.Matte => new Vector4(0.85f, 0.06f, 0f, 0f),
        SurfaceFinish.Glossy => new Vector4(0.15f, 0.55f, 0f, 0.15f),
        SurfaceFinish.Metal => new Vector4(0.3f, 0.7f, 0.85f, 0.1f),
        SurfaceFinish.Glass => new Vector4(0.05f, 0.8f, 0f, 0.6f),
        SurfaceFinish.Wood => new Vector4(0.6f, 0.1f, 0f, 0f),
        _ => new Vector4(0.4f, 0.22f, 0f, 0f),
    };

    /// <summary>
    /// The terms of a dimmed (locked) surface: no highlight and no sheen, so a back-layer item reads flat and in the
    /// shade rather than as a glossy part of the item in front of it.
    /// </summary>
    public static Vector4 Dimmed(Vector4 terms) => terms with { Y = 0f, W = 0f };

    /// <summary>The terms a material is drawn with: its finish's, flat while it is dimmed.</summary>
    public static Vector4 Of(Material material)
    {
        var terms = Terms(material.finish);
        return material.Desaturate > 0f ? Dimmed(terms) : terms;
    }

    /// <summary>The finish of a lower-case name ("matte", "satin", "glossy", "metal", "glass", "wood").</summary>
    public static bool TryParse(string name, out SurfaceFinish finish)
    {
        switch (name)
        {
            case "satin": finish = SurfaceFinish.Satin; return true;
            case "matte": finish = SurfaceFinish.Matte; return true;
            case "glossy": finish = SurfaceFinish.Glossy; return true;
            case "metal": finish = SurfaceFinish.Metal; return true;
            case "glass": finish = SurfaceFinish.Glass; return true;
            case "wood": finish = SurfaceFinish.Wood; return true;
            default: finish = SurfaceFinish.Satin; return false;
        }
    }
}
