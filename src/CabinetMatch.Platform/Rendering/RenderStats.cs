using CabinetMatch.Platform.Hosting;

namespace CabinetMatch.Platform.Rendering;

/// <summary>What the 3D renderer did in the last frame, and totals since start, for --stats.</summary>
public static class RenderStats
{
    /// <summary>Draw calls of the last frame, all passes.</summary>
    public static int Draws { get; private set; }

    /// <summary>Triangles submitted in the last frame, all passes.</summary>
    public static int Triangles { get; private set; }

    /// <summary>Uniform values uploaded in the last frame (unchanged values are not uploaded).</summary>
    public static int UniformChanges { get; private set; }

    /// <summary>Draw calls of the shadow pass in the last frame (0 when the shadow map was still valid).</summary>
    public static int ShadowDraws { get; private set; }

    /// <summary>Renderers skipped in the last frame because they were outside the view.</summary>
    public static int Culled { get; private set; }

    /// <summary>Renderers skipped in the last frame because a solid box in view hid them.</summary>
    public static int Occluded { get; private set; }

    /// <summary>Frames drawn since start.</summary>
    public static long Frames { get; private set; }

    /// <summary>Draw calls since start.</summary>
    public static long TotalDraws { get; private set; }

    /// <summary>Triangles since start.</summary>
    public static long TotalTriangles { get; private set; }

    /// <summary>Uniform uploads since start.</summary>
    public static long TotalUniformChanges { get; private set; }

    /// <summary>Shadow-pass draw calls since start (the shadow map is redrawn only when a caster or the light moved).</summary>
    public static long TotalShadowDraws { get; private set; }

    /// <summary>Renderers hidden by occluders since start.</summary>
    public static long TotalOccluded { get; private set; }

    /// <summary>Triangles drawn into the shadow map since start.</summary>
    public static long TotalShadowTriangles { get; private set; }

    /// <summary>Times the shadow map of the casters at rest was drawn again whole, since start.</summary>
    public static long ShadowRebuilds { get; private set; }

    /// <summary>Times the shadow map of the casters at rest was patched where casters left it, since start.</summary>
    public static long ShadowPatches { get; private set; }

    /// <summary>Times the settled light's shadow map was drawn ahead over the frames before the settle and taken whole, since start.</summary>
    public static long ShadowSettlesAhead { get; private set; }

    /// <summary>Largest draw count of a frame since start.</summary>
    public static int PeakDraws { get; private set; }

    internal static void BeginFrame()
    {
        Draws = Triangles = UniformChanges = ShadowDraws = Culled = Occluded = 0;
    }

    internal static void CountDraw(int triangles, bool shadow)
    {
        Draws++;
        Triangles += triangles;
        if (!shadow) return;
        ShadowDraws++;
        TotalShadowTriangles += triangles;
    }

    internal static void CountShadowRebuild() => ShadowRebuilds++;

    internal static void CountShadowPatch() => ShadowPatches++;

    internal static void CountShadowSettleAhead() => ShadowSettlesAhead++;

    internal static void CountUniform() => UniformChanges++;

    internal static void CountCulled() => Culled++;

    internal static void CountOccluded() => Occluded++;

    internal static void EndFrame()
    {
        Frames++;
        TotalDraws += Draws;
        TotalTriangles += Triangles;
        TotalUniformChanges += UniformChanges;
        TotalShadowDraws += ShadowDraws;
        TotalOccluded += Occluded;
        if (Draws > PeakDraws) PeakDraws = Draws;
    }

    /// <summary>Adds the per-frame averages and peaks to the figures written by --stats.</summary>
    public static void WriteTo(FrameStats stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        var frames = Math.Max(1, Frames);
        stats.Set("renderFrames", Frames);
        stats.Set("drawsPerFrameMean", Math.Round(TotalDraws / (double)frames, 1));
        stats.Set("drawsPerFramePeak", PeakDraws);
        stats.Set("trianglesPerFrameMean", Math.Round(TotalTriangles / (double)frames, 1));
        stats.Set("uniformChangesPerFrameMean", Math.Round(TotalUniformChanges / (double)frames, 1));
        stats.Set("shadowDrawsPerFrameMean", Math.Round(TotalShadowDraws / (double)frames, 1));
        stats.Set("shadowTrianglesPerFrameMean", Math.Round(TotalShadowTriangles / (double)frames, 1));
        stats.Set("shadowRebuilds", ShadowRebuilds);
        stats.Set("shadowPatches", ShadowPatches);
        stats.Set("shadowSettlesAhead", ShadowSettlesAhead);
        stats.Set("occludedPerFrameMean", Math.Round(TotalOccluded / (double)frames, 1));
    }
}
