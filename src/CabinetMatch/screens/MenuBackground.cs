using System.Numerics;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using Color = CabinetMatch.Platform.Rendering.Color;

namespace CabinetMatch;

/// <summary>The full-screen backdrop of the menus: a soft sky gradient with a few floating shapes.</summary>
public static class MenuBackground
{
    public const string SpritePath = "Sprites/Menu/Background";

    public static void Register()
    {
        var p = new VectorPicture(270, 480);
        p.FillRect(new Rect(0, 0, 270, 480), Paint.Linear(new Vector2(135, 0), new Vector2(135, 480), Color.FromBytes(150, 120, 245), Color.FromBytes(255, 190, 170)));
        p.Circle(new Vector2(40, 70), 60, Paint.Solid(new Color(1, 1, 1, 0.08f)));
        p.Circle(new Vector2(240, 180), 80, Paint.Solid(new Color(1, 1, 1, 0.07f)));
        p.Circle(new Vector2(60, 380), 90, Paint.Solid(new Color(1, 1, 1, 0.06f)));
        p.Circle(new Vector2(230, 440), 50, Paint.Solid(new Color(1, 1, 1, 0.08f)));
        Sprites.Register(SpritePath, p, 1f);
    }

    /// <summary>Fills <paramref name="root"/> with the backdrop; it catches the pointer so nothing behind reacts.</summary>
    public static Image Add(Node root)
    {
        var node = UiBuild.Stretch(root, "Background");
        return UiBuild.Image(node, Color.white, 0f, Resources.Load<Sprite>(SpritePath), raycast: true);
    }
}
