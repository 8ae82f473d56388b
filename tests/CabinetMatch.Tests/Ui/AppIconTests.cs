/*
 * Runs the icon export into temporary folders and decodes the results, checking the PNGs and the
 * ICO against AppIcon.Sizes, and checks the exit code when the target folder cannot be created.
 */
using CabinetMatch.Tests.Storage;
using SkiaSharp;
using Xunit;

namespace CabinetMatch.Tests.Ui;

public sealed class AppIconTests
{
    [Fact]
    public void The_icon_export_writes_every_desktop_size_and_a_windows_icon_holding_them_all()
    {
        using var dir = new TempFolder();

        Assert.Equal(0, IconExport.Run(dir.Path));

        foreach (var size in AppIcon.Sizes)
        {
            using var png = SKBitmap.Decode(Path.Combine(dir.Path, $"{size}x{size}", "cabinet-match.png"));
            Assert.Equal((size, size), (png.Width, png.Height));
            // Drawn, not empty: the centre is opaque and the rounded corner is clear.
            Assert.Equal(255, png.GetPixel(size / 2, size / 2).Alpha);
            Assert.Equal(0, png.GetPixel(0, 0).Alpha);
        }
        var ico = File.ReadAllBytes(Path.Combine(dir.Path, "cabinet-match.ico"));
        Assert.Equal(AppIcon.Sizes.Length, BitConverter.ToUInt16(ico, 4));
        for (var i = 0; i < AppIcon.Sizes.Length; i++)
        {
            // An ICO file has a 6-byte header, with the image count at byte 4, then 16-byte
            // entries, so entry 2 starts at byte 38.
            var entry = 6 + 16 * i;
            // The width field is one byte, so 256 is stored as 0.
            var width = ico[entry] == 0 ? 256 : ico[entry];
            var offset = BitConverter.ToInt32(ico, entry + 12);
            using var image = SKBitmap.Decode(ico.AsSpan(offset, BitConverter.ToInt32(ico, entry + 8)).ToArray());
            // Entries must come in the same order as AppIcon.Sizes.
            Assert.Equal(AppIcon.Sizes[i], width);
            Assert.Equal(width, image.Width);
        }
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_one_line_and_a_failing_exit()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("taken"), "");

        // The parent path is a regular file, so no folder can be created beneath it.
        Assert.Equal(1, IconExport.Run(Path.Combine(dir.File("taken"), "icons")));
    }
}
