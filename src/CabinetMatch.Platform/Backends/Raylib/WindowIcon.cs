using System.Runtime.InteropServices;
using CabinetMatch.Platform.Overlay;
using Image = Raylib_cs.Image;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CabinetMatch.Platform.Backends.Raylib;

/// <summary>The window's icon, drawn from a vector picture at the sizes task bars and switchers use.</summary>
internal static class WindowIcon
{
    private static readonly int[] Sizes = [16, 32, 48, 64, 128];

    public static unsafe void Set(VectorPicture picture)
    {
        var images = new Image[Sizes.Length];
        try
        {
            for (var i = 0; i < Sizes.Length; i++)
            {
                var texture = PictureFiles.Square(picture, Sizes[i]);
                var source = texture.pixels;
                var data = (byte*)NativeMemory.Alloc((nuint)source.Length);
                // The window system wants straight alpha; the rasterizer gives premultiplied.
                for (var p = 0; p < source.Length; p += 4)
                {
                    var a = source[p + 3];
                    for (var c = 0; c < 3; c++) data[p + c] = a == 0 ? (byte)0 : (byte)Math.Min(255, source[p + c] * 255 / a);
                    data[p + 3] = a;
                }
                images[i] = new Image { Data = data, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
            fixed (Image* first = images) RL.SetWindowIcons(first, images.Length);
        }
        finally
        {
            // The window system keeps its own copy.
            foreach (var image in images)
            {
                if (image.Data is not null) NativeMemory.Free(image.Data);
            }
        }
    }
}
