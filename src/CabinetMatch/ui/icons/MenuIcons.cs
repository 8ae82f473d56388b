/*
 * Builds one VectorPicture for each key and registers it through RegisterAll, which
 * GameIcons.RegisterAll calls, so start-up code that runs that one needs no separate call here.
 * The sound and shake switches each come from one method with an `on` flag: the device is drawn
 * alike in both states, and only the marks around or across it differ. Later shapes cover earlier
 * ones, and several pictures rely on that to hide seams and open stroke ends.
 */
using System.Numerics;
using CabinetMatch.Platform.Overlay;
using static CabinetMatch.IconInk;
using Color = CabinetMatch.Platform.Rendering.Color;

namespace CabinetMatch;

/// <summary>The icons of the menus (chest, gear, switches, infinite power, close), drawn as vectors at start-up.</summary>
public static class MenuIcons
{
    public const string Chest = "Sprites/Icons/Chest";
    public const string Gear = "Sprites/Icons/Gear";
    public const string SoundOn = "Sprites/Icons/SoundOn";
    public const string SoundOff = "Sprites/Icons/SoundOff";
    public const string ShakeOn = "Sprites/Icons/ShakeOn";
    public const string ShakeOff = "Sprites/Icons/ShakeOff";
    public const string Infinite = "Sprites/Icons/Infinite";
    public const string Close = "Sprites/Icons/Close";
    public const string Video = "Sprites/Icons/Video";
    public const string Lock = "Sprites/Icons/Lock";

    private static bool _registered;

    public static void RegisterAll()
    {
        // A second call, direct or through GameIcons, stops here, so the pictures are not drawn
        // again.
        if (_registered) return;
        _registered = true;
        Sprites.Register(Chest, DrawChest());
        Sprites.Register(Gear, DrawGear());
        Sprites.Register(SoundOn, DrawSpeaker(on: true));
        Sprites.Register(SoundOff, DrawSpeaker(on: false));
        Sprites.Register(ShakeOn, DrawPhone(on: true));
        Sprites.Register(ShakeOff, DrawPhone(on: false));
        Sprites.Register(Infinite, DrawInfinite());
        Sprites.Register(Close, DrawClose());
        Sprites.Register(Video, DrawVideo());
        Sprites.Register(Lock, DrawLock());
    }


    private static VectorPicture DrawChest()
    {
        var p = new VectorPicture(128, 128);
        p.RoundRect(new Rect(12, 58, 104, 58), 10, Paint.Linear(new Vector2(64, 58), new Vector2(64, 116), Hex("#C97A3A"), Hex("#8E4A1E")));
        p.Path(new VectorPath().MoveTo(12, 62).CubicTo(12, 20, 116, 20, 116, 62).Close(),
            Paint.Linear(new Vector2(64, 24), new Vector2(64, 62), Hex("#E6954C"), Hex("#B4612A")));
        var gold = Fill("#FFD24A");
        // The lid's flat edge at y 62 overlaps the body, which starts at y 58, and this band from
        // y 56 to 66 covers the seam between them.
        p.FillRect(new Rect(12, 56, 104, 10), gold);
        p.FillRect(new Rect(28, 30, 12, 86), gold);
        p.FillRect(new Rect(88, 30, 12, 86), gold);
        p.RoundRect(new Rect(52, 50, 24, 30), 6, Fill("#FFE58A"));
        p.Circle(new Vector2(64, 64), 5, Fill("#8E4A1E"));
        p.RoundRect(new Rect(12, 24, 104, 92), 14, Stroke("#5A2E12", 5));
        return p;
    }

    private static VectorPicture DrawGear()
    {
        var p = new VectorPicture(128, 128);
        var c = new Vector2(64, 64);
        var white = Fill(Color.white);
        // Eight teeth at steps of 45 degrees close the full circle. Each spans 26 to 56 units from
        // the centre, so the disc of radius 40 hides the inner 14 and leaves 16 standing out.
        for (var i = 0; i < 8; i++)
        {
            p.Save().Rotate(i * 45f, c);
            p.RoundRect(new Rect(54, 8, 20, 30), 5, white);
            p.Restore();
        }
        p.Circle(c, 40, white);
        p.Circle(c, 17, Fill("#7C5CEC"));
        return p;
    }

    private static VectorPicture DrawSpeaker(bool on)
    {
        var p = new VectorPicture(128, 128);
        var white = Fill(Color.white);
        p.Path(new VectorPath().MoveTo(18, 48).LineTo(42, 48).LineTo(70, 22).LineTo(70, 106).LineTo(42, 80).LineTo(18, 80).Close(), white);
        if (on)
        {
            // A quadratic curve goes only halfway to its control point: with ends at x 84 and the
            // control at 98 this wave peaks at x 91, and the outer one, with 96 and 122, at 109.
            p.Path(new VectorPath().MoveTo(84, 44).QuadTo(98, 64, 84, 84), white.Stroke(9));
            p.Path(new VectorPath().MoveTo(96, 30).QuadTo(122, 64, 96, 98), white.Stroke(9));
        }
        else
        {
            p.Path(new VectorPath().MoveTo(84, 46).LineTo(116, 82), white.Stroke(10));
            p.Path(new VectorPath().MoveTo(116, 46).LineTo(84, 82), white.Stroke(10));
        }
        return p;
    }

    private static VectorPicture DrawPhone(bool on)
    {
        var p = new VectorPicture(128, 128);
        var white = Fill(Color.white);
        p.RoundRect(new Rect(42, 16, 44, 96), 10, white.Stroke(8));
        p.Circle(new Vector2(64, 96), 5, white);
        if (on)
        {
            // The two zigzags mirror each other about x 64 (28 and 100, 18 and 110), so an edit to
            // one side has to be matched on the other.
            p.Path(new VectorPath().MoveTo(28, 40).LineTo(18, 52).LineTo(28, 64).LineTo(18, 76).LineTo(28, 88), white.Stroke(7));
            p.Path(new VectorPath().MoveTo(100, 40).LineTo(110, 52).LineTo(100, 64).LineTo(110, 76).LineTo(100, 88), white.Stroke(7));
        }
        else
        {
            p.Path(new VectorPath().MoveTo(22, 22).LineTo(106, 106), Stroke("#FF6B6B", 10));
        }
        return p;
    }

    private static VectorPicture DrawInfinite()
    {
        var p = new VectorPicture(128, 128);
        // The curve meets the centre at its start, middle and end. The control points on either
        // side lie on one line with it, such as (44, 98), (64, 64) and (84, 30), so the crossing
        // has no kink.
        var loop = new VectorPath().MoveTo(64, 64).CubicTo(44, 30, 10, 40, 12, 64).CubicTo(14, 88, 44, 98, 64, 64)
            .CubicTo(84, 30, 114, 40, 116, 64).CubicTo(114, 88, 84, 98, 64, 64);
        p.Path(loop, Stroke("#1E6FD0", 18));
        // The same loop, 10 wide over 18, leaves 4 units of dark blue on each side as an outline.
        p.Path(loop, Paint.Linear(new Vector2(64, 30), new Vector2(64, 98), Hex("#8CF5FF"), Hex("#2FA8FF")).Stroke(10));
        return p;
    }

    private static VectorPicture DrawClose()
    {
        var p = new VectorPicture(128, 128);
        var white = Stroke(Color.white, 18);
        p.Path(new VectorPath().MoveTo(34, 34).LineTo(94, 94), white);
        p.Path(new VectorPath().MoveTo(94, 34).LineTo(34, 94), white);
        return p;
    }

    private static VectorPicture DrawVideo()
    {
        var p = new VectorPicture(128, 128);
        p.RoundRect(new Rect(10, 30, 82, 68), 14, Fill(Color.white));
        p.Path(new VectorPath().MoveTo(96, 50).LineTo(120, 36).LineTo(120, 92).LineTo(96, 78).Close(), Fill(Color.white));
        p.Path(new VectorPath().MoveTo(40, 46).LineTo(66, 64).LineTo(40, 82).Close(), Fill("#39C25A"));
        return p;
    }

    private static VectorPicture DrawLock()
    {
        var p = new VectorPicture(128, 128);
        p.Path(new VectorPath().MoveTo(38, 60).LineTo(38, 44).CubicTo(38, 10, 90, 10, 90, 44).LineTo(90, 60), Stroke("#B0A8C8", 12));
        // The body starts at y 58 and the shackle's open ends stop at y 60, so drawing the body
        // second hides them.
        p.RoundRect(new Rect(26, 58, 76, 58), 12, Fill("#D8D2EA"));
        p.Circle(new Vector2(64, 84), 8, Fill("#7A7294"));
        return p;
    }
}
