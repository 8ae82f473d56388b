using System.Numerics;
using CabinetMatch.Platform.Overlay;
using static CabinetMatch.IconInk;

namespace CabinetMatch;

/// <summary>
/// The game's own icon (window, Windows executable, Linux menus): the cabinet with goods on its shelves and the
/// counter's star, on the menu's purple. Drawn large, it reads down to 16 px.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes written for the desktops (hicolor folders, the Windows icon file).</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];

    public static VectorPicture Draw()
    {
        var p = new VectorPicture(256, 256);
        p.RoundRect(new Rect(8, 8, 240, 240), 52, Paint.Linear(new Vector2(128, 248), new Vector2(128, 8), Hex("#7B6BF0"), Hex("#3E2FA8")));
        // The cabinet: a wooden frame with two shelves.
        p.RoundRect(new Rect(40, 28, 150, 180), 18, Shadow("#00000050", 8));
        p.RoundRect(new Rect(44, 34, 150, 180), 18, Paint.Linear(new Vector2(0, 214), new Vector2(0, 34), Hex("#E0A064"), Hex("#A8662E")));
        p.RoundRect(new Rect(58, 48, 122, 152), 10, Fill("#5A3418"));
        p.RoundRect(new Rect(58, 118, 122, 12), 4, Fill("#C98446"));
        // Goods: three alike on the top shelf, a mixed row below.
        for (var i = 0; i < 3; i++)
        {
            var c = new Vector2(80 + i * 39, 152);
            p.Circle(c, 17, Paint.Radial(c + new Vector2(-6, 6), 22, Hex("#FF7A6E"), Hex("#D8342A")));
            p.Path(new VectorPath().MoveTo(c.X, c.Y + 14).LineTo(c.X + 5, c.Y + 24), Stroke("#5A3418", 4));
        }
        p.Circle(new Vector2(80, 80), 16, Paint.Radial(new Vector2(74, 86), 20, Hex("#8CF08C"), Hex("#2E9E48")));
        p.RoundRect(new Rect(102, 64, 32, 32), 7, Paint.Linear(new Vector2(0, 96), new Vector2(0, 64), Hex("#8CD8FF"), Hex("#2F88E0")));
        p.Circle(new Vector2(158, 80), 16, Paint.Radial(new Vector2(152, 86), 20, Hex("#FFE066"), Hex("#F0A020")));
        // The counter's star, as the top bar draws it.
        var s = new Vector2(192, 196);
        p.Path(VectorPath.Star(s + new Vector2(0, -4), 5, 50, 23), Shadow("#00000040", 5));
        p.Path(VectorPath.Star(s, 5, 48, 22), Paint.Linear(new Vector2(0, 244), new Vector2(0, 148), Hex("#FFE55C"), Hex("#FF9F1A")));
        p.Path(VectorPath.Star(s, 5, 48, 22), Stroke("#C8680A", 5));
        p.Path(VectorPath.Star(s + new Vector2(-5, 7), 5, 18, 8), Fill("#FFFFFF70"));
        return p;
    }
}
