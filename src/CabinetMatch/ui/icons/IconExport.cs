using CabinetMatch.Platform.Overlay;

namespace CabinetMatch;

/// <summary>--export-icons: the game's icon as the desktops want it, for the packaging scripts.</summary>
public static class IconExport
{
    public const string Name = "cabinet-match";

    /// <summary>Writes <c>NxN/cabinet-match.png</c> for every size and <c>cabinet-match.ico</c>; 0, or 1 with one line when the folder cannot be written.</summary>
    public static int Run(string folder)
    {
        var picture = AppIcon.Draw();
        try
        {
            foreach (var size in AppIcon.Sizes)
            {
                var dir = Path.Combine(folder, $"{size}x{size}");
                Directory.CreateDirectory(dir);
                PictureFiles.SavePng(picture, size, Path.Combine(dir, Name + ".png"));
            }
            PictureFiles.SaveIco(picture, AppIcon.Sizes, Path.Combine(folder, Name + ".ico"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"cabinet-match: the icons cannot be written to {folder}: {e.Message}");
            return 1;
        }
        Console.WriteLine($"wrote {AppIcon.Sizes.Length} icon sizes and {Name}.ico to {folder}");
        return 0;
    }
}
