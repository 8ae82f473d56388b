/*
 * Builds its pictures in the canvas's own y-up space and registers each under its key, then goes
 * on to AvatarPictures.RegisterAll, so one call to RegisterAll sets off both. Shapes are stacked
 * from back to front, and later ones hide the joints of earlier ones. The level chest and the star
 * chest come from one method that takes the colours and the lock's emblem as arguments, so a
 * change to its geometry alters both.
 */
using System.Numerics;
using CabinetMatch.Platform.Overlay;
using static CabinetMatch.IconInk;
using Color = CabinetMatch.Platform.Rendering.Color;

namespace CabinetMatch;

/// <summary>Vector icons of the chest, shop, rating and leaderboard panels, registered as sprites at start-up.</summary>
public static class ScreenIcons
{
    public const string LevelChest = "Sprites/Screens/LevelChest";
    public const string StarChest = "Sprites/Screens/StarChest";
    public const string StarEmpty = "Sprites/Screens/StarEmpty";
    public const string Trophy = "Sprites/Screens/Trophy";
    public const string CoinPile = "Sprites/Screens/CoinPile";
    public const string Tick = "Sprites/Screens/Tick";
    public const string Calendar = "Sprites/Screens/Calendar";

    private static bool _registered;

    public static void RegisterAll()
    {
        if (_registered) return;
        _registered = true;
        Sprites.Register(LevelChest, DrawChest(Hex("#C97A3A"), Hex("#8A4A1E"), star: false, open: false));
        Sprites.Register(StarChest, DrawChest(Hex("#8E63F0"), Hex("#5232B0"), star: true, open: false));
        Sprites.Register(StarEmpty, DrawStarEmpty());
        Sprites.Register(Trophy, DrawTrophy());
        Sprites.Register(CoinPile, DrawCoinPile());
        Sprites.Register(Tick, DrawTick());
        Sprites.Register(Calendar, DrawCalendar());
        AvatarPictures.RegisterAll();
    }


    /// <summary>A claimed day's mark: a white tick on a green disc.</summary>
    private static VectorPicture DrawTick()
    {
        var p = new VectorPicture(128, 128);
        var c = new Vector2(64, 64);
        p.Circle(c + new Vector2(0, -4), 56, Paint.Solid(Hex("#00000030")).Blurred(4));
        p.Circle(c, 56, Paint.Linear(new Vector2(64, 120), new Vector2(64, 8), Hex("#7BE08A"), Hex("#2FA84F")));
        p.Circle(c, 56, Paint.Solid(Hex("#FFFFFFB0")).Stroke(5));
        // With y upwards, (56, 44) is the low corner of the tick.
        p.Path(new VectorPath().MoveTo(34, 66).LineTo(56, 44).LineTo(96, 86), Paint.Solid(Color.white).Stroke(15));
        return p;
    }

    /// <summary>The calendar button's picture: a page with rings and a star on it.</summary>
    private static VectorPicture DrawCalendar()
    {
        var p = new VectorPicture(128, 128);
        p.RoundRect(new Rect(14, 8, 100, 100), 18, Paint.Solid(Hex("#00000030")).Blurred(4));
        p.RoundRect(new Rect(14, 12, 100, 98), 18, Paint.Solid(Color.white));
        p.RoundRect(new Rect(14, 80, 100, 30), 14, Paint.Solid(Hex("#EC5460")));
        // The rounded rectangle above also rounds the header's lower corners. This strip, as tall
        // as their radius of 14, squares them off, so the header meets the page in a straight
        // line.
        p.FillRect(new Rect(14, 80, 100, 14), Paint.Solid(Hex("#EC5460")));
        // The outline follows the header so that the border runs unbroken round both, and precedes
        // the rings, which cross it and rise 12 units above the page's top at y 110.
        p.RoundRect(new Rect(14, 12, 100, 98), 18, Paint.Solid(Hex("#B8324A")).Stroke(5));
        p.RoundRect(new Rect(36, 96, 12, 26), 6, Paint.Solid(Hex("#5B4BDB")));
        p.RoundRect(new Rect(80, 96, 12, 26), 6, Paint.Solid(Hex("#5B4BDB")));
        p.Path(VectorPath.Star(new Vector2(64, 46), 5, 26, 12), Paint.Solid(Hex("#FFC83A")));
        return p;
    }

    /// <summary>
    /// `wood` and `dark` colour the body, the lid and their outlines, while the gold is the same
    /// for every chest. On a closed chest `star` chooses what the lock plate shows: a star or a
    /// round keyhole.
    /// </summary>
    private static VectorPicture DrawChest(Color wood, Color dark, bool star, bool open)
    {
        var p = new VectorPicture(160, 150);
        p.Path(new VectorPath().AddRoundRect(new Rect(18, 6, 124, 16), 8), Shadow("#00000028", 4));
        // Body: planks with gold bands.
        p.RoundRect(new Rect(16, 14, 128, 70), 12, Paint.Linear(new Vector2(80, 14), new Vector2(80, 84), dark, wood));
        p.RoundRect(new Rect(16, 14, 128, 70), 12, Stroke(dark, 5));
        var gold = Paint.Linear(new Vector2(0, 0), new Vector2(0, 150), Hex("#F0A020"), Hex("#FFE066"));
        p.FillRect(new Rect(34, 14, 14, 70), gold);
        p.FillRect(new Rect(112, 14, 14, 70), gold);
        if (open)
        {
            // Lid thrown back and a glow of coins inside.
            p.Circle(new Vector2(80, 92), 46, Paint.Radial(new Vector2(80, 92), 60, Hex("#FFF6B0E0"), Hex("#FFF6B000")));
            p.RoundRect(new Rect(22, 78, 116, 22), 10, Fill("#FFD23A"));
            p.Circle(new Vector2(60, 96), 12, Fill("#FFE066"));
            p.Circle(new Vector2(92, 98), 12, Fill("#FFE066"));
            p.RoundRect(new Rect(20, 108, 120, 34), 14, Paint.Linear(new Vector2(80, 108), new Vector2(80, 142), wood, dark));
            p.RoundRect(new Rect(20, 108, 120, 34), 14, Stroke(dark, 5));
        }
        else
        {
            // The lid's lighter top is worked out from `wood`, 35 per cent of the way to white:
            // #C97A3A, or (201, 122, 58), becomes about (220, 169, 127). The lid starts at y 76
            // and the body ends at 84, so they overlap by 8 units and leave no gap.
            p.RoundRect(new Rect(12, 76, 136, 50), 22, Paint.Linear(new Vector2(80, 76), new Vector2(80, 126), wood, Color.Lerp(wood, Color.white, 0.35f)));
            p.RoundRect(new Rect(12, 76, 136, 50), 22, Stroke(dark, 5));
            p.FillRect(new Rect(34, 78, 14, 46), gold);
            p.FillRect(new Rect(112, 78, 14, 46), gold);
            p.RoundRect(new Rect(22, 110, 116, 8), 4, Fill("#FFFFFF40"));
            // Lock plate.
            p.RoundRect(new Rect(64, 58, 32, 38), 8, gold);
            p.RoundRect(new Rect(64, 58, 32, 38), 8, Stroke("#B8700C", 4));
            if (star) p.Path(VectorPath.Star(new Vector2(80, 77), 5, 12, 5.5f), Fill("#FFFFFF"));
            else p.Circle(new Vector2(80, 80), 5, Fill("#7A4A10"));
        }
        return p;
    }

    /// <summary>
    /// Uses the centre, radii and outline width of GameIcons.DrawStar, so an empty and a full star
    /// line up when one replaces the other. Change both together.
    /// </summary>
    private static VectorPicture DrawStarEmpty()
    {
        var p = new VectorPicture(128, 128);
        var c = new Vector2(64, 62);
        p.Path(VectorPath.Star(c, 5, 58, 27), Fill("#E6E0F2"));
        p.Path(VectorPath.Star(c, 5, 58, 27), Stroke("#B9AED6", 5));
        return p;
    }

    private static VectorPicture DrawTrophy()
    {
        var p = new VectorPicture(128, 128);
        var gold = Paint.Linear(new Vector2(64, 10), new Vector2(64, 120), Hex("#F0A020"), Hex("#FFE066"));
        var rim = Stroke("#B8700C", 5);
        var cup = new VectorPath().MoveTo(30, 118).LineTo(98, 118).CubicTo(98, 80, 86, 60, 64, 56).CubicTo(42, 60, 30, 80, 30, 118).Close();
        // The handles go down before the cup, so that the cup and its rim overlap the places where
        // they join.
        p.Path(new VectorPath().MoveTo(32, 108).CubicTo(6, 108, 8, 78, 34, 80), Stroke("#F0A020", 8));
        p.Path(new VectorPath().MoveTo(96, 108).CubicTo(122, 108, 120, 78, 94, 80), Stroke("#F0A020", 8));
        p.Path(cup, gold);
        p.Path(cup, rim);
        // The stem reaches 2 units into the cup above and 2 into the base below. Drawn after the
        // cup's rim, it covers the outline at the neck, so cup and stem read as one piece.
        p.FillRect(new Rect(56, 30, 16, 28), gold);
        p.RoundRect(new Rect(36, 10, 56, 22), 6, gold);
        p.RoundRect(new Rect(36, 10, 56, 22), 6, rim);
        p.Path(VectorPath.Star(new Vector2(64, 90), 5, 14, 6.5f), Fill(Color.white));
        return p;
    }

    private static VectorPicture DrawCoinPile()
    {
        var p = new VectorPicture(160, 128);
        // The gradient is placed relative to the coin's centre, so each coin is shaded alike
        // wherever it lies.
        void Coin(float x, float y)
        {
            p.Circle(new Vector2(x, y), 30, Paint.Linear(new Vector2(x, y - 30), new Vector2(x, y + 30), Hex("#F0A020"), Hex("#FFE066")));
            p.Circle(new Vector2(x, y), 30, Stroke("#B8700C", 4));
            p.Circle(new Vector2(x, y), 19, Stroke("#E0901A", 3));
        }
        // The coins go from the bottom row up, so that upper ones overlap lower ones. The last,
        // centred at y 96, reaches 126, and half its outline adds 2, which just fills the canvas
        // of 128.
        Coin(46, 36);
        Coin(114, 36);
        Coin(80, 44);
        Coin(62, 80);
        Coin(100, 82);
        Coin(80, 96);
        return p;
    }
}
