/*
 * Builds round portraits as vector pictures and registers each as a sprite under a numbered path.
 * RegisterAll walks the table of looks; Draw turns one row into a picture, painting from back to
 * front and leaving the hair and accessory that lie over the face to DrawHair and DrawExtra. Later
 * shapes cover earlier ones, so the order of calls is part of the drawing. The methods share one
 * 128 by 128 space with y pointing up and repeat the face's coordinates as plain numbers, so
 * moving a feature means moving whatever is fitted to it.
 */
using System.Globalization;
using System.Numerics;
using CabinetMatch.Platform.Overlay;
using static CabinetMatch.IconInk;
using Color = CabinetMatch.Platform.Rendering.Color;

namespace CabinetMatch;

/// <summary>
/// The leaderboard's avatar pictures, "Sprites/Avatar/1" to "Sprites/Avatar/16": round portraits drawn as vectors from a
/// small table of looks, so a new avatar is one more row.
/// </summary>
public static class AvatarPictures
{
    public const string Root = "Sprites/Avatar/";

    /// <summary>
    /// Long and Scarf are painted in two places, behind the face in Draw and over it in DrawHair;
    /// the other styles only in DrawHair.
    /// </summary>
    private enum Hair { Short, Long, Bun, Curly, Cap, Scarf, Spiky, Bob }

    private enum Extra { None, Glasses, Freckles, Beard, Bow, Headphones }

    /// <summary>
    /// Colours stay as hex text until Draw parses them. HairColor also tints the cap, the scarf and
    /// the beard.
    /// </summary>
    private readonly record struct Look(string Back, string Skin, string HairColor, Hair Hair, Extra Extra);

    /// <summary>
    /// A row's position fixes its number: the first row is picture 1. Append new looks at the end,
    /// because a row inserted earlier shifts the number of every look after it.
    /// </summary>
    private static readonly Look[] Looks =
    [
        new("#7C5CEC", "#F6D2B8", "#3B2A20", Hair.Short, Extra.None),
        new("#39C25A", "#8D5A3B", "#1E1410", Hair.Curly, Extra.Glasses),
        new("#FF9F1A", "#F2C9A0", "#E8C25A", Hair.Long, Extra.None),
        new("#4AB2FF", "#C68863", "#2B1D16", Hair.Bun, Extra.Bow),
        new("#E0405E", "#FBE1CF", "#A0462A", Hair.Spiky, Extra.Freckles),
        new("#12A6A0", "#6E4630", "#1A1A1A", Hair.Cap, Extra.None),
        new("#F2C94C", "#E9B893", "#5A3A28", Hair.Scarf, Extra.None),
        new("#9B59B6", "#F6D2B8", "#1E1E28", Hair.Bob, Extra.Headphones),
        new("#2D9CDB", "#D9A47A", "#6B4A30", Hair.Short, Extra.Beard),
        new("#FF7A8C", "#FBE1CF", "#F0D080", Hair.Bun, Extra.Glasses),
        new("#27AE60", "#A8704C", "#2B1D16", Hair.Long, Extra.Bow),
        new("#F2994A", "#F6D2B8", "#B04A2A", Hair.Curly, Extra.Freckles),
        new("#5B4BDB", "#7A4E34", "#0F0F14", Hair.Spiky, Extra.Headphones),
        new("#56CCF2", "#EDC3A0", "#7B7B86", Hair.Short, Extra.Glasses),
        new("#EB5757", "#C68863", "#2B1D16", Hair.Scarf, Extra.None),
        new("#6FCF97", "#FBE1CF", "#3B2A20", Hair.Cap, Extra.Beard),
    ];

    public static int Count => Looks.Length;

    /// <summary>
    /// Only builds the text, with no check that the number lies between 1 and Count; invariant
    /// culture keeps the path the same under any system language.
    /// </summary>
    public static string PathOf(int number) => Root + number.ToString(CultureInfo.InvariantCulture);

    public static void RegisterAll()
    {
        for (var i = 0; i < Looks.Length; i++) Sprites.Register(PathOf(i + 1), Draw(Looks[i]));
    }


    private static VectorPicture Draw(Look look)
    {
        var p = new VectorPicture(128, 128);
        var back = Hex(look.Back);
        var skin = Hex(look.Skin);
        var hair = Hex(look.HairColor);
        // Skin darkened by 18 percent, used for neck and ears so that they stand apart from the
        // face.
        var shade = Color.Lerp(skin, Color.black, 0.18f);
        var c = new Vector2(64, 64);
        p.Circle(c, 62, Paint.Linear(new Vector2(64, 2), new Vector2(64, 126), Color.Lerp(back, Color.black, 0.15f), Color.Lerp(back, Color.white, 0.25f)));

        // Shoulders, then hair that falls behind the face.
        p.Path(new VectorPath().MoveTo(18, 6).CubicTo(22, 36, 40, 44, 64, 44).CubicTo(88, 44, 106, 36, 110, 6).Close(), Fill(Color.Lerp(back, Color.white, 0.55f)));
        // Spans x 30 to 98 while the face spans 37 to 91, so 7 units of hair show on each side.
        if (look.Hair is Hair.Long) p.RoundRect(new Rect(30, 30, 68, 62), 26, Fill(hair));
        // This arch peaks at about y 91, below the face's top at 99; the band added by DrawHair
        // covers the crown.
        if (look.Hair is Hair.Scarf) p.Path(new VectorPath().MoveTo(26, 36).CubicTo(20, 110, 108, 110, 102, 36).Close(), Fill(hair));
        // Reaches up to y 52, but the face starts at 45 and is painted later, hiding the neck's
        // upper end.
        p.RoundRect(new Rect(58, 36, 12, 16), 5, Fill(shade));

        // Face, ears, eyes, cheeks, smile.
        p.Circle(new Vector2(37, 70), 7, Fill(shade));
        p.Circle(new Vector2(91, 70), 7, Fill(shade));
        p.Circle(new Vector2(64, 72), 27, Fill(skin));
        p.Circle(new Vector2(54, 74), 3.6f, Fill("#2A1E1A"));
        p.Circle(new Vector2(74, 74), 3.6f, Fill("#2A1E1A"));
        p.Circle(new Vector2(48, 64), 4.5f, Fill("#FF8A8A60"));
        p.Circle(new Vector2(80, 64), 4.5f, Fill("#FF8A8A60"));
        p.Path(new VectorPath().MoveTo(55, 61).QuadTo(64, 53, 73, 61), Stroke("#8A3A2A", 3.2f));

        DrawHair(p, look.Hair, hair);
        DrawExtra(p, look.Extra, hair, back);
        // Painted last, so the ring covers the rim of the backdrop: radius 61 with width 4 spans
        // 59 to 63, across the disc's edge at 62.
        p.Circle(c, 61, Stroke(Color.white, 4));
        return p;
    }

    /// <summary>
    /// Paints the hair that lies over the face. A style without a case here would add nothing and
    /// raise no error.
    /// </summary>
    private static void DrawHair(VectorPicture p, Hair style, Color hair)
    {
        var fill = Fill(hair);
        switch (style)
        {
            case Hair.Short:
            case Hair.Long:
                p.Path(new VectorPath().MoveTo(36, 76).CubicTo(34, 104, 94, 108, 92, 76).CubicTo(80, 88, 58, 90, 36, 76).Close(), fill);
                break;
            case Hair.Bun:
                p.Circle(new Vector2(64, 104), 12, fill);
                p.Path(new VectorPath().MoveTo(37, 78).CubicTo(36, 102, 92, 102, 91, 78).CubicTo(78, 88, 50, 88, 37, 78).Close(), fill);
                break;
            case Hair.Curly:
                for (var i = 0; i < 7; i++)
                {
                    // Seven curls run from 0.08 to 0.92 of a half turn, evenly about the top: i =
                    // 3 gives 0.5, which puts the middle curl at (64, 98).
                    var a = MathF.PI * (0.08f + i * 0.14f);
                    p.Circle(new Vector2(64 + MathF.Cos(a) * 26, 80 + MathF.Sin(a) * 18), 10, fill);
                }
                break;
            case Hair.Cap:
                p.Path(new VectorPath().MoveTo(36, 80).CubicTo(38, 108, 90, 108, 92, 80).Close(), fill);
                p.RoundRect(new Rect(60, 78, 44, 8), 4, fill);
                p.Circle(new Vector2(64, 104), 4, Fill(Color.Lerp(hair, Color.white, 0.4f)));
                break;
            case Hair.Scarf:
                p.Path(new VectorPath().MoveTo(36, 80).CubicTo(38, 106, 90, 106, 92, 80).CubicTo(80, 90, 48, 90, 36, 80).Close(), fill);
                break;
            case Hair.Spiky:
                p.Path(new VectorPath().MoveTo(36, 80).LineTo(40, 100).LineTo(50, 94).LineTo(56, 108).LineTo(64, 96).LineTo(72, 108)
                    .LineTo(78, 94).LineTo(88, 100).LineTo(92, 80).CubicTo(78, 90, 50, 90, 36, 80).Close(), fill);
                break;
            case Hair.Bob:
                // One closed outline: the outer arc peaks at y 98, the inner at 78.5, leaving the
                // face open between two side strands 6 wide.
                p.Path(new VectorPath().MoveTo(34, 62).CubicTo(28, 110, 100, 110, 94, 62).LineTo(88, 62).CubicTo(88, 84, 40, 84, 40, 62).Close(), fill);
                break;
        }
    }

    /// <summary>
    /// Runs after DrawHair, so accessories lie over the hair. None matches no case and adds
    /// nothing.
    /// </summary>
    private static void DrawExtra(VectorPicture p, Extra extra, Color hair, Color back)
    {
        switch (extra)
        {
            case Extra.Glasses:
                var frame = Stroke("#2A2440", 3);
                p.Circle(new Vector2(54, 74), 8, frame);
                p.Circle(new Vector2(74, 74), 8, frame);
                // The bridge joins the rims: the lenses are centred on the eyes at x 54 and 74
                // with radius 8, so the gap runs from 62 to 66.
                p.Path(new VectorPath().MoveTo(62, 75).LineTo(66, 75), frame);
                break;
            case Extra.Freckles:
                foreach (var (x, y) in new[] { (47f, 67f), (51f, 64f), (77f, 64f), (81f, 67f) }) p.Circle(new Vector2(x, y), 1.5f, Fill("#B0603A"));
                break;
            case Extra.Beard:
                p.Path(new VectorPath().MoveTo(38, 70).CubicTo(40, 36, 88, 36, 90, 70).CubicTo(80, 56, 48, 56, 38, 70).Close(), Fill(hair));
                break;
            case Extra.Bow:
                // Tinted from the backdrop colour, lightened by 20 percent, so the bow follows the
                // row's palette without a column of its own.
                var bow = Fill(Color.Lerp(back, Color.white, 0.2f));
                p.Path(new VectorPath().MoveTo(84, 96).LineTo(98, 106).LineTo(98, 90).Close(), bow);
                p.Path(new VectorPath().MoveTo(84, 96).LineTo(72, 108).LineTo(74, 90).Close(), bow);
                break;
            case Extra.Headphones:
                var band = Stroke("#2A2440", 6);
                p.Path(new VectorPath().MoveTo(34, 72).CubicTo(34, 112, 94, 112, 94, 72), band);
                // The cups are centred on the band's ends at (34, 72) and (94, 72) and painted
                // after it, which hides those ends.
                p.RoundRect(new Rect(28, 62, 12, 20), 5, Fill("#2A2440"));
                p.RoundRect(new Rect(88, 62, 12, 20), 5, Fill("#2A2440"));
                break;
        }
    }
}
