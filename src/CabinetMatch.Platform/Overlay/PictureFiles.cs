using CabinetMatch.Platform.Backends.Skia;
using CabinetMatch.Platform.Rendering;

namespace CabinetMatch.Platform.Overlay;

/// <summary>A vector picture as files for the desktop: square PNGs and a Windows icon file holding several sizes.</summary>
public static class PictureFiles
{
    /// <summary>The picture drawn into a square of <paramref name="size"/> pixels.</summary>
    public static Texture2D Square(VectorPicture picture, int size)
    {
        ArgumentNullException.ThrowIfNull(picture);
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        return picture.ToTexture(size / Math.Max(picture.width, picture.height));
    }

    /// <summary>Writes the picture as a PNG of <paramref name="size"/> × <paramref name="size"/> pixels.</summary>
    public static void SavePng(VectorPicture picture, int size, string path) => File.WriteAllBytes(path, SkiaPng.Encode(Square(picture, size)));

    /// <summary>Writes a Windows icon file with one PNG-compressed image per size (at most 256).</summary>
    public static void SaveIco(VectorPicture picture, IReadOnlyList<int> sizes, string path)
    {
        ArgumentNullException.ThrowIfNull(sizes);
        var images = new List<(int Size, byte[] Png)>();
        foreach (var size in sizes)
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThan(size, 256);
            images.Add((size, SkiaPng.Encode(Square(picture, size))));
        }
        using var file = new BinaryWriter(File.Create(path));
        file.Write((ushort)0);
        file.Write((ushort)1);
        file.Write((ushort)images.Count);
        var offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            // 0 stands for 256 in the one-byte width and height.
            file.Write((byte)(size >= 256 ? 0 : size));
            file.Write((byte)(size >= 256 ? 0 : size));
            file.Write((byte)0);
            file.Write((byte)0);
            file.Write((ushort)1);
            file.Write((ushort)32);
            file.Write(png.Length);
            file.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images) file.Write(png);
    }
}
