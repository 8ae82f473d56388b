/*
 * Draws in a y-down space: TopDown moves the origin to the top edge and flips the vertical axis,
 * so a point at y 14 on a canvas 128 high lands at 114 in the picture's own y-up space.
 * RegisterAll needs its own call, since GameIcons does not chain to it, and AssignTo belongs after
 * it because it loads the prop badges by the same keys. The badges share one disc, and each passes
 * in a method that adds its symbol to that picture. Shapes drawn later cover earlier ones.
 */
using System.Numerics;
using CabinetMatch.Platform.Overlay;
using static CabinetMatch.IconInk;
using Color = CabinetMatch.Platform.Rendering.Color;

namespace CabinetMatch;

/// <summary>The icons of the result and pause panels (the reward chest, home, restart, play, heart, prop badges), drawn as vectors.</summary>
public static class PanelIcons
{
    public const string Home = "Sprites/Icons/Panel/Home";
    public const string Restart = "Sprites/Icons/Panel/Restart";
    public const string Play = "Sprites/Icons/Panel/Play";
    public const string Chest = "Sprites/Icons/Panel/RewardChest";
    public const string ChestOpen = "Sprites/Icons/Panel/RewardChestOpen";
    public const string Heart = "Sprites/Icons/Panel/Heart";
    public const string PropCoolTime = "Sprites/Icons/Panel/PropCoolTime";
    public const string PropReverse = "Sprites/Icons/Panel/PropReverse";
    public const string PropHint = "Sprites/Icons/Panel/PropHint";

    private static bool _registered;

    public static void RegisterAll()
    {
        if (_registered) return;
        _registered = true;
        Sprites.Register(Home, DrawHome());
        Sprites.Register(Restart, DrawRestart());
        Sprites.Register(Play, DrawPlay());
        Sprites.Register(Chest, DrawChest(open: false));
        Sprites.Register(ChestOpen, DrawChest(open: true));
        Sprites.Register(Heart, DrawHeart());
        Sprites.Register(PropCoolTime, DrawPropBadge(Hex("#6FD0FF"), Hex("#2F8CF0"), DrawSnowflake));
        Sprites.Register(PropReverse, DrawPropBadge(Hex("#FFC062"), Hex("#F07A1A"), DrawRewind));
        Sprites.Register(PropHint, DrawPropBadge(Hex("#8BE08F"), Hex("#2FA84F"), DrawMagnifier));
    }

    /// <summary>Hands the prop pictures to the level controller, indexed by prop type.</summary>
    public static void AssignTo(TM_Game game)
    {
        // Slot 0 stays null, and cool time, reverse and hint take 1, 2 and 3. The order here is
        // the mapping, so a new badge has to go in at the index of its type.
        game.m_Prop_Sprites = [null, CabinetMatch.Platform.Assets.Resources.Load<Sprite>(PropCoolTime), CabinetMatch.Platform.Assets.Resources.Load<Sprite>(PropReverse),
            CabinetMatch.Platform.Assets.Resources.Load<Sprite>(PropHint)];
    }

    /// <summary>A picture drawn with y growing downwards, as these icons were laid out.</summary>
    private static VectorPicture TopDown(float width, float height) => new VectorPicture(width, height).Translate(0, height).Scale(1, -1);


    private static VectorPicture DrawHome()
    {
        var p = TopDown(128, 128);
        var house = new VectorPath().MoveTo(64, 14).LineTo(116, 60).LineTo(100, 60).LineTo(100, 112).LineTo(28, 112).LineTo(28, 60).LineTo(12, 60).Close();
        p.Path(house, Fill(Color.white));
        p.RoundRect(new Rect(54, 78, 20, 34), 4, Fill("#4AA0FF"));
        return p;
    }

    private static VectorPicture DrawRestart()
    {
        var p = TopDown(128, 128);
        // The path runs from the head to the tail: its first point (98, 44) lies inside the
        // triangle drawn next, which hides that end of the stroke.
        p.Path(new VectorPath().MoveTo(98, 44).CubicTo(86, 20, 52, 14, 32, 34).CubicTo(10, 56, 18, 96, 48, 108).CubicTo(72, 118, 98, 104, 106, 80),
            Stroke(Color.white, 13));
        p.Path(new VectorPath().MoveTo(112, 16).LineTo(112, 58).LineTo(72, 52).Close(), Fill(Color.white));
        return p;
    }

    private static VectorPicture DrawPlay()
    {
        var p = TopDown(128, 128);
        p.Path(new VectorPath().MoveTo(40, 20).LineTo(108, 64).LineTo(40, 108).Close(), Fill(Color.white));
        return p;
    }

    private static VectorPicture DrawHeart()
    {
        var p = TopDown(128, 128);
        // The halves mirror each other about x 64, so a point on the left has a partner at 128
        // minus its x, such as 14 and 114. Move them in pairs.
        var heart = new VectorPath().MoveTo(64, 112).CubicTo(20, 80, 6, 56, 14, 36).CubicTo(22, 14, 52, 10, 64, 34)
            .CubicTo(76, 10, 106, 14, 114, 36).CubicTo(122, 56, 108, 80, 64, 112).Close();
        p.Path(heart, Paint.Linear(new Vector2(64, 10), new Vector2(64, 112), Hex("#FF7A9A"), Hex("#E0245E")));
        p.Path(heart, Stroke("#A8154A", 5));
        p.Circle(new Vector2(40, 40), 10, Fill("#FFFFFF80"));
        return p;
    }

    /// <summary>
    /// One method draws both states, so the body and lock stay in place when one picture replaces
    /// the other. Only the lid, the glow with its coins and the height of the bands depend on
    /// `open`.
    /// </summary>
    private static VectorPicture DrawChest(bool open)
    {
        var p = TopDown(256, 224);
        var wood = Paint.Linear(new Vector2(128, 90), new Vector2(128, 214), Hex("#C8783A"), Hex("#8A4A1E"));
        var rim = Stroke("#5A2E10", 7);
        // The ramp spans the whole canvas, not a single shape, so gold at the same height has the
        // same tone on bands, coins and lock.
        var gold = Paint.Linear(new Vector2(0, 0), new Vector2(0, 224), Hex("#FFE36A"), Hex("#E8A21C"));
        p.Path(new VectorPath().AddRoundRect(new Rect(20, 214, 216, 8), 4), Shadow("#00000030", 4));
        // Body.
        p.RoundRect(new Rect(24, 104, 208, 108), 18, wood);
        p.RoundRect(new Rect(24, 104, 208, 108), 18, rim);
        // Shade along the top of the body. The closed lid reaches down to y 108 and covers the
        // first 4 units, leaving y 108 to 120 visible.
        p.FillRect(new Rect(24, 104, 208, 16), Fill("#00000028"));
        if (open)
        {
            // Lid thrown back, a glow of treasure inside.
            p.Circle(new Vector2(128, 100), 70, Paint.Radial(new Vector2(128, 100), 80, Hex("#FFF6B0F0"), Hex("#FFE06000")));
            // The lid hides the part of the glow above y 104, so the light shows only below it,
            // over the front of the body.
            p.Path(new VectorPath().MoveTo(34, 104).LineTo(222, 104).LineTo(204, 30).LineTo(52, 30).Close(), Paint.Linear(new Vector2(0, 30), new Vector2(0, 104), Hex("#A85C28"), Hex("#6E3814")));
            p.Path(new VectorPath().MoveTo(34, 104).LineTo(222, 104).LineTo(204, 30).LineTo(52, 30).Close(), rim);
            p.Circle(new Vector2(100, 98), 16, gold);
            p.Circle(new Vector2(134, 92), 18, gold);
            p.Circle(new Vector2(160, 100), 14, gold);
        }
        else
        {
            p.Path(new VectorPath().MoveTo(24, 108).LineTo(24, 76).CubicTo(24, 30, 232, 30, 232, 76).LineTo(232, 108).Close(),
                Paint.Linear(new Vector2(0, 36), new Vector2(0, 108), Hex("#D88848"), Hex("#9A5424")));
            p.Path(new VectorPath().MoveTo(24, 108).LineTo(24, 76).CubicTo(24, 30, 232, 30, 232, 76).LineTo(232, 108).Close(), rim);
        }
        // Gold bands and the lock.
        p.FillRect(new Rect(56, open ? 104 : 44, 22, open ? 108 : 168), gold);
        // Closed bands start at y 44 to cross the lid, and open ones at y 104, the body's top
        // edge. Both end at 212, the bottom of the body (44 + 168 or 104 + 108).
        p.FillRect(new Rect(178, open ? 104 : 44, 22, open ? 108 : 168), gold);
        p.RoundRect(new Rect(106, 100, 44, 50), 10, gold);
        p.RoundRect(new Rect(106, 100, 44, 50), 10, Stroke("#A8650C", 5));
        p.Circle(new Vector2(128, 120), 7, Fill("#5A2E10"));
        return p;
    }

    /// <summary>
    /// `drawIcon` gets the picture with the y-down transform still in force and paints last, on top
    /// of the disc centred on (64, 64). It should undo any transform it sets. The shadow sits at y
    /// 68, which is lower than the disc because y grows downwards.
    /// </summary>
    private static VectorPicture DrawPropBadge(Color light, Color dark, Action<VectorPicture> drawIcon)
    {
        var p = TopDown(128, 128);
        p.Circle(new Vector2(64, 68), 58, Shadow("#00000028", 4));
        p.Circle(new Vector2(64, 64), 58, Paint.Linear(new Vector2(64, 6), new Vector2(64, 122), light, dark));
        p.Circle(new Vector2(64, 64), 58, Stroke("#FFFFFFA0", 5));
        drawIcon(p);
        return p;
    }

    private static void DrawMagnifier(VectorPicture p)
    {
        var lens = new Vector2(56, 56);
        p.Path(new VectorPath().MoveTo(76, 76).LineTo(100, 100), Paint.Solid(Color.white).Stroke(14));
        p.Circle(lens, 26, Paint.Solid(Color.white).Stroke(9));
        p.Path(VectorPath.Star(lens, 4, 14, 4), Paint.Solid(Hex("#FFF3A0")));
    }

    private static void DrawSnowflake(VectorPicture p)
    {
        var c = new Vector2(64, 64);
        var ice = Stroke(Color.white, 8);
        for (var i = 0; i < 3; i++)
        {
            p.Save().Rotate(i * 60f, c);
            p.Path(new VectorPath().MoveTo(64, 22).LineTo(64, 106), ice);
            p.Path(new VectorPath().MoveTo(52, 32).LineTo(64, 42).LineTo(76, 32), Stroke(Color.white, 6));
            p.Path(new VectorPath().MoveTo(52, 96).LineTo(64, 86).LineTo(76, 96), Stroke(Color.white, 6));
            p.Restore();
        }
    }

    /// <summary>
    /// Scaling about the centre by 0.72 with a negative y undoes the flip from TopDown, so the
    /// points of GameIcons.DrawReverse serve unchanged. The arrow tip (100, 42) lands at about (90,
    /// 80) in the badge's y-down space, still below the centre.
    /// </summary>
    private static void DrawRewind(VectorPicture p)
    {
        // The play screen's return arrow, a little smaller and drawn y-up inside the badge.
        p.Save().Translate(64, 64).Scale(0.72f, -0.72f).Translate(-64, -64);
        p.Path(new VectorPath().MoveTo(96, 82).CubicTo(96, 112, 34, 116, 28, 78).CubicTo(24, 50, 52, 30, 80, 40), Stroke(Color.white, 14));
        p.Path(new VectorPath().MoveTo(70, 18).LineTo(100, 42).LineTo(66, 60).Close(), Fill(Color.white));
        p.Restore();
    }
}
