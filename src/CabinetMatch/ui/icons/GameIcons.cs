/*
 * Each draw method stacks shapes on a new VectorPicture, and RegisterAll files the result in
 * Sprites under a public key, which callers such as PanelKit hand to UiBuild.Icon. A later shape
 * covers an earlier one, so the order of calls in a draw method decides what stays visible. Here y
 * grows upwards, so a shadow moved by -4 falls below its shape. RegisterAll also brings in
 * MenuIcons, but not PanelIcons or ScreenIcons, which have entry points of their own.
 */
using System.Numerics;
using CabinetMatch.Platform.Overlay;
using static CabinetMatch.IconInk;
using Color = CabinetMatch.Platform.Rendering.Color;

namespace CabinetMatch;

/// <summary>The game's icons, drawn as vectors once at start-up and registered as sprites.</summary>
public static class GameIcons
{
    public const string Star = "Sprites/Icons/Star";
    public const string Coin = "Sprites/Icons/Coin";
    public const string Power = "Sprites/Icons/Power";
    public const string Pause = "Sprites/Icons/Pause";
    public const string Freeze = "Sprites/Icons/Freeze";
    public const string Reverse = "Sprites/Icons/Reverse";
    public const string Clock = "Sprites/Icons/Clock";
    public const string Plus = "Sprites/Icons/Plus";
    public const string Hand = "Sprites/Icons/Hand";
    public const string Frost = "Sprites/Icons/Frost";
    public const string Hint = "Sprites/Icons/Hint";

    private static bool _registered;

    public static void RegisterAll()
    {
        // The flag goes up before the first registration, so a repeat call returns before any
        // picture is built again.
        if (_registered) return;
        _registered = true;
        Sprites.Register(Star, DrawStar());
        Sprites.Register(Coin, DrawCoin());
        Sprites.Register(Power, DrawPower());
        Sprites.Register(Pause, DrawPause());
        Sprites.Register(Freeze, DrawFreeze());
        Sprites.Register(Reverse, DrawReverse());
        Sprites.Register(Clock, DrawClock());
        Sprites.Register(Plus, DrawPlus());
        Sprites.Register(Hand, DrawHand());
        Sprites.Register(Frost, DrawFrost(), 1f);
        Sprites.Register(Hint, DrawHint());
        MenuIcons.RegisterAll();
    }


    /// <summary>
    /// Paints from back to front: a blurred star two units larger and four lower, the gradient
    /// body, its outline, and a small translucent star up and to the left as a shine.
    /// </summary>
    private static VectorPicture DrawStar()
    {
        var p = new VectorPicture(128, 128);
        var c = new Vector2(64, 62);
        p.Path(VectorPath.Star(c + new Vector2(0, -4), 5, 60, 28), Shadow("#00000030", 4));
        p.Path(VectorPath.Star(c, 5, 58, 27), Paint.Linear(new Vector2(64, 120), new Vector2(64, 8), Hex("#FFE55C"), Hex("#FF9F1A")));
        p.Path(VectorPath.Star(c, 5, 58, 27), Stroke("#C8680A", 5));
        p.Path(VectorPath.Star(c + new Vector2(-6, 8), 5, 22, 10), Fill("#FFFFFF70"));
        return p;
    }

    private static VectorPicture DrawCoin()
    {
        var p = new VectorPicture(128, 128);
        var c = new Vector2(64, 64);
        // The gradient runs from y 122 to y 6, which is the disc's own span (64 plus and minus
        // 58), so the whole ramp shows on the coin.
        p.Circle(c, 58, Paint.Linear(new Vector2(64, 122), new Vector2(64, 6), Hex("#FFE066"), Hex("#F0A020")));
        p.Circle(c, 58, Stroke("#B8700C", 6));
        p.Circle(c, 40, Stroke("#E0901A", 5));
        p.Text("$", c, 56, Fill("#B8700C"), bold: true);
        return p;
    }

    private static VectorPicture DrawPower()
    {
        var p = new VectorPicture(128, 128);
        var bolt = new VectorPath().MoveTo(74, 122).LineTo(28, 60).LineTo(58, 60).LineTo(48, 6).LineTo(100, 72).LineTo(68, 72).Close();
        p.Path(bolt, Paint.Linear(new Vector2(64, 122), new Vector2(64, 6), Hex("#8CF5FF"), Hex("#2FA8FF")));
        p.Path(bolt, Stroke("#1E6FD0", 5));
        return p;
    }

    private static VectorPicture DrawPause()
    {
        var p = new VectorPicture(128, 128);
        p.RoundRect(new Rect(34, 26, 22, 76), 8, Fill(Color.white));
        p.RoundRect(new Rect(72, 26, 22, 76), 8, Fill(Color.white));
        return p;
    }

    private static VectorPicture DrawFreeze()
    {
        var p = new VectorPicture(128, 128);
        var c = new Vector2(64, 64);
        var ice = Stroke("#E8FBFF", 10);
        // Each pass draws a full spoke with a chevron at both ends, so three turns of 60 degrees
        // give six arms. Save and Restore keep the turns separate: without them they would add up
        // to 0, 60 and 180 degrees, and the third spoke would land on the first.
        for (var i = 0; i < 3; i++)
        {
            p.Save().Rotate(i * 60f, c);
            p.Path(new VectorPath().MoveTo(64, 10).LineTo(64, 118), ice);
            p.Path(new VectorPath().MoveTo(50, 22).LineTo(64, 34).LineTo(78, 22), Stroke("#E8FBFF", 7));
            p.Path(new VectorPath().MoveTo(50, 106).LineTo(64, 94).LineTo(78, 106), Stroke("#E8FBFF", 7));
            p.Restore();
        }
        p.Circle(c, 12, Fill("#9BE7FF"));
        return p;
    }

    private static VectorPicture DrawReverse()
    {
        var p = new VectorPicture(128, 128);
        var arrow = Stroke(Color.white, 12);
        // The curve ends at (80, 40), inside the triangle drawn next, so the arrowhead hides the
        // end of the stroke. PanelIcons.DrawRewind repeats these points, so a new shape here has
        // to be copied there.
        p.Path(new VectorPath().MoveTo(96, 82).CubicTo(96, 112, 34, 116, 28, 78).CubicTo(24, 50, 52, 30, 80, 40), arrow);
        p.Path(new VectorPath().MoveTo(70, 18).LineTo(100, 42).LineTo(66, 60).Close(), Fill(Color.white));
        return p;
    }

    /// <summary>A magnifying glass with a spark in its lens: the hint that finds a match.</summary>
    private static VectorPicture DrawHint()
    {
        var p = new VectorPicture(128, 128);
        var lens = new Vector2(56, 72);
        // The handle starts about 34 units from the lens centre, just inside the ring of radius
        // 36, and is drawn first so that the ring covers the joint.
        p.Path(new VectorPath().MoveTo(80, 48).LineTo(112, 16), Paint.Solid(Color.white).Stroke(18));
        p.Circle(lens, 36, Paint.Solid(Hex("#FFFFFF50")));
        p.Circle(lens, 36, Paint.Solid(Color.white).Stroke(11));
        p.Path(VectorPath.Star(lens, 4, 20, 6), Paint.Solid(Hex("#FFE066")));
        return p;
    }

    private static VectorPicture DrawClock()
    {
        var p = new VectorPicture(128, 128);
        var c = new Vector2(64, 64);
        p.Circle(c, 54, Fill(Color.white));
        p.Circle(c, 54, Stroke("#5B4BDB", 9));
        // With y upwards, the long hand points straight up and the short one right and a little
        // down: about four o'clock.
        p.Path(new VectorPath().MoveTo(64, 64).LineTo(64, 98), Stroke("#5B4BDB", 9));
        p.Path(new VectorPath().MoveTo(64, 64).LineTo(88, 52), Stroke("#5B4BDB", 9));
        return p;
    }

    private static VectorPicture DrawPlus()
    {
        var p = new VectorPicture(64, 64);
        p.Circle(new Vector2(32, 32), 30, Fill("#39C25A"));
        p.RoundRect(new Rect(14, 27, 36, 10), 4, Fill(Color.white));
        p.RoundRect(new Rect(27, 14, 10, 36), 4, Fill(Color.white));
        return p;
    }

    private static VectorPicture DrawHand()
    {
        var p = new VectorPicture(128, 128);
        var hand = new VectorPath().MoveTo(52, 8).CubicTo(60, 8, 62, 14, 62, 20).LineTo(62, 58).LineTo(96, 64)
            .CubicTo(108, 66, 112, 76, 110, 86).LineTo(100, 116).LineTo(48, 120).LineTo(24, 78)
            .CubicTo(20, 68, 32, 62, 40, 70).LineTo(42, 72).LineTo(42, 20).CubicTo(42, 12, 46, 8, 52, 8).Close();
        p.Path(hand, Fill("#FFF3E6"));
        p.Path(hand, Stroke("#7A4A2A", 5));
        return p;
    }

    private static VectorPicture DrawFrost()
    {
        // A vignette of ice: clear in the middle, frosty blue towards the edges.
        var p = new VectorPicture(270, 480);
        // The corners lie about 275 units from the centre, short of the radius of 300, so the tint
        // is still growing when it reaches them. The middle of a long side is only 135 away and
        // stays much fainter.
        p.FillRect(new Rect(0, 0, 270, 480), Paint.Radial(new Vector2(135, 240), 300, Hex("#B8ECFF00"), Hex("#7FD4FFB0")));
        return p;
    }
}
