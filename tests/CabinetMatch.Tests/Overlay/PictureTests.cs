/*
 * Checks the two ways a sprite reaches Resources.Load: vector pictures registered under a path,
 * and PNG files below the resource folder. Both are verified by reading single pixels from the
 * sprite's texture, whose row 0 is the top, while vector pictures are described with y pointing
 * up. The PNG test redirects the static resource root to a temporary folder and has to put it
 * back.
 */
using System.Numerics;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;
using SkiaSharp;
using Xunit;

namespace CabinetMatch.Tests.Overlay;

[Collection("World")]
public sealed class PictureTests
{
    [Fact]
    public void A_registered_vector_sprite_loads_by_path_and_is_drawn_y_up_only_when_first_used()
    {
        using var scene = new OverlayScene();
        var picture = new VectorPicture(100, 50)
            .FillRect(new Rect(0, 0, 100, 25), Color.FromBytes(255, 0, 0))
            .Circle(new Vector2(80, 40), 6, Paint.Linear(new Vector2(74, 0), new Vector2(86, 0), Color.black, Color.white))
            .Text("Hi", new Vector2(30, 38), 16, Color.FromBytes(0, 0, 255), TextAnchor.MiddleCenter, bold: true);
        // Two pixels per unit turn the 100 x 50 picture into a 200 x 100 texture.
        var registered = Sprites.Register("Tests/Picture", picture, pixelsPerUnit: 2);

        var loaded = Resources.Load<Sprite>("Tests/Picture");
        Assert.Same(registered, loaded);
        var texture = loaded!.texture;
        Assert.Equal((200, 100), (texture.width, texture.height));
        // Must come before the first GetPixel, since that call is what draws the picture. The size
        // is known without drawing.
        Assert.False(texture.HasPixels);

        // The lower half of the picture is the bottom half of the texture (rows run from the top).
        Assert.Equal(Color.FromBytes(255, 0, 0), texture.GetPixel(100, 90));
        Assert.Equal(0f, texture.GetPixel(100, 10).a);
        Assert.True(texture.HasPixels);
        // The circle's centre (80, 40) maps to pixel (160, 20), because the row is (50 - 40) * 2.
        // Columns 152 and 168 lie either side of it.
        Assert.True(texture.GetPixel(152, 20).r < texture.GetPixel(168, 20).r, "the gradient runs dark to light, left to right");
        var blue = 0;
        // The text centre (30, 38) maps to pixel (60, 24), inside this block of 40 x 30.
        for (var y = 10; y < 40; y++)
        {
            for (var x = 40; x < 80; x++) blue += texture.GetPixel(x, y).b > 0.5f ? 1 : 0;
        }
        Assert.True(blue > 20, "the text is drawn where it was placed");
    }

    [Fact]
    public void Png_sprites_load_from_the_resource_folder_and_bad_files_fail_cleanly()
    {
        var root = Resources.Root;
        var temp = Directory.CreateTempSubdirectory("overlay-res-");
        try
        {
            Directory.CreateDirectory(Path.Combine(temp.FullName, "Pics"));
            // Unpremultiplied, so the half-transparent red keeps its full red value through the
            // PNG.
            using (var bitmap = new SKBitmap(new SKImageInfo(3, 2, SKColorType.Rgba8888, SKAlphaType.Unpremul)))
            {
                bitmap.Erase(new SKColor(0, 0, 255, 255));
                bitmap.SetPixel(0, 0, new SKColor(255, 0, 0, 128));
                using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
                File.WriteAllBytes(Path.Combine(temp.FullName, "Pics", "Avatar.png"), data.ToArray());
            }
            File.WriteAllText(Path.Combine(temp.FullName, "Pics", "Broken.png"), "not a picture");
            Resources.Root = temp.FullName;
            // Drops sprites loaded under the former root, which could otherwise answer for these
            // paths.
            Resources.ClearCache();
            OverlayAssets.Install();

            var sprite = Resources.Load<Sprite>("Pics/Avatar");
            Assert.NotNull(sprite);
            Assert.Equal(new Rect(0, 0, 3, 2), sprite.rect);
            var corner = sprite.texture.GetPixel(0, 0);
            Assert.Equal(1f, corner.r, 2);
            Assert.Equal(0.5f, corner.a, 1);
            Assert.Equal(Color.FromBytes(0, 0, 255), sprite.texture.GetPixel(2, 1));

            Assert.Null(Resources.Load<Sprite>("Pics/Missing"));
            Assert.Null(Resources.Load<Sprite>("Pics/Broken"));
            // A broken file gives null like a missing one, but must also leave a log line naming
            // its path.
            Assert.Contains(Log.Recent, l => l.Contains("Pics/Broken", StringComparison.Ordinal));
        }
        finally
        {
            // The root is static: left unrestored, later tests would look in a deleted folder.
            Resources.Root = root;
            Resources.ClearCache();
            temp.Delete(recursive: true);
        }
    }
}
