using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Backends.Skia;

/// <summary>
/// Loads the game's own font files from the resource folder "Fonts" on first use (never system fonts).
/// A missing or broken file is reported in one log line and its texts fall back to the other faces.
/// </summary>
internal static class FontLibrary
{
    private static readonly string[] FontExtensions = [".ttf", ".otf"];
    private static readonly string[] Paths =
    [
        "Fonts/NotoSans-Regular",
        "Fonts/NotoSans-Bold",
        "Fonts/NotoSansArabic-Regular",
        "Fonts/NotoSansCJKsc-Regular",
        "Fonts/NotoSansCJKtc-Regular",
        "Fonts/NotoSansCJKjp-Regular",
        "Fonts/NotoSansArabic-Bold",
        "Fonts/NotoSansCJKsc-Bold",
        "Fonts/NotoSansCJKtc-Bold",
        "Fonts/NotoSansCJKjp-Bold",
    ];

    private static readonly object Gate = new();
    private static readonly FontFace?[] Faces = new FontFace?[Paths.Length];
    private static readonly bool[] Tried = new bool[Paths.Length];
    private static string? _root;

    /// <summary>The face, or null when its file is missing.</summary>
    public static FontFace? Get(FaceId id)
    {
        var i = (int)id;
        lock (Gate)
        {
            if (_root != Resources.Root) ResetLocked();
            if (!Tried[i])
            {
                Tried[i] = true;
                Faces[i] = Load(id);
            }
            return Faces[i];
        }
    }

    /// <summary>The face that draws anything not claimed by a script: the regular Latin face, else any loaded one.</summary>
    public static FontFace? Primary
    {
        get
        {
            if (Get(FaceId.Latin) is { } latin) return latin;
            for (var i = 0; i < Paths.Length; i++)
            {
                if (Get((FaceId)i) is { } face) return face;
            }
            return null;
        }
    }

    private static FontFace? Load(FaceId id)
    {
        var path = Paths[(int)id];
        var file = Resources.FindFile(path, FontExtensions);
        if (file is null)
        {
            Log.Error($"font '{path}' is missing from the resources; its texts use another face and may show boxes");
            return null;
        }
        try
        {
            return new FontFace(id, file);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error($"font '{file}' cannot be read ({e.Message}); its texts use another face");
            return null;
        }
    }

    private static void ResetLocked()
    {
        for (var i = 0; i < Faces.Length; i++)
        {
            Faces[i]?.Dispose();
            Faces[i] = null;
            Tried[i] = false;
        }
        _root = Resources.Root;
    }
}
