using System.Numerics;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using Color = CabinetMatch.Platform.Rendering.Color;

namespace CabinetMatch;

/// <summary>The panels' buttons: wide labelled buttons, price and video buttons, and count badges.</summary>
public static partial class PanelKit
{
    /// <summary>A wide coloured button with a label key (or a plain text when the key is null) and an optional icon.</summary>
    public static Button WideButton(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color face, string? key, string? icon = null)
    {
        var button = UiBuild.Button(parent, name, anchor, position, size, face, size.Y * 0.42f);
        var textX = 0f;
        var textWidth = size.X - size.Y * 1.1f;
        if (icon is not null)
        {
            UiBuild.Icon(button.Node, "Icon", icon, new Vector2(0f, 0.5f), new Vector2(size.Y * 0.62f, 0), size.Y * 0.7f);
            // The label starts a little right of the icon, so a long one shrinks instead of running into it.
            textX = size.Y * 0.45f;
            textWidth = size.X - size.Y * 1.2f;
        }
        if (key is not null) Label(button.Node, key, size.Y * 0.42f, Color.white, Centre, new Vector2(textX, 2), new Vector2(textWidth, size.Y * 0.8f), outline: true);
        return button;
    }

    /// <summary>The bolt on a button's corner that says pressing it spends one power (restart, retry).</summary>
    public static Image PowerCost(Button button)
    {
        var cost = UiBuild.Rect(button.Node, "Cost", new Vector2(1f, 1f), new Vector2(-12, -10), new Vector2(84, 84));
        UiBuild.Image(cost, Color.white, 42f);
        return UiBuild.Icon(cost, "Power", GameIcons.Power, Centre, Vector2.Zero, 64);
    }

    /// <summary>A wide button whose face is an icon and a number (a price, an amount), the text returned for the panel to fill.</summary>
    public static Text CostButton(Node parent, string name, Vector2 position, Vector2 size, Color face, string icon, out Button button)
    {
        button = UiBuild.Button(parent, name, Centre, position, size, face, size.Y * 0.42f);
        UiBuild.Icon(button.Node, "Icon", icon, Centre, new Vector2(-size.Y * 0.55f, 4), size.Y * 0.7f);
        return FaceNumber(button, "0", size.Y * 0.5f, new Vector2(size.Y * 0.45f, 2), new Vector2(size.X * 0.5f, size.Y * 0.7f));
    }

    /// <summary>A button with a video icon, a coin and the gold amount a video gives.</summary>
    public static Text VideoGoldButton(Node parent, string name, Vector2 position, Vector2 size, Color face, out Button button)
    {
        button = UiBuild.Button(parent, name, Centre, position, size, face, size.Y * 0.42f);
        UiBuild.Icon(button.Node, "Video", MenuIcons.Video, Centre, new Vector2(-size.X * 0.26f, 2), size.Y * 0.62f);
        UiBuild.Icon(button.Node, "Coin", GameIcons.Coin, Centre, new Vector2(-size.X * 0.05f, 4), size.Y * 0.6f);
        return FaceNumber(button, "+10", size.Y * 0.43f, new Vector2(size.X * 0.19f, 2), new Vector2(size.X * 0.34f, size.Y * 0.7f));
    }

    /// <summary>A small round badge at a button's top right corner with a number text (what is left today).</summary>
    public static Text Badge(Button button, Color color)
    {
        var badge = UiBuild.Rect(button.Node, "Badge", new Vector2(1f, 1f), new Vector2(-10, -8), new Vector2(76, 76));
        UiBuild.Image(badge, color, 38f);
        return UiBuild.Text(badge, "Num", "0", 40, Color.white, Centre, Vector2.Zero, new Vector2(64, 60));
    }

    private static Text FaceNumber(Button button, string value, float size, Vector2 position, Vector2 box)
    {
        var text = UiBuild.Text(button.Node, "Num", value, size, Color.white, Centre, position, box, outline: true);
        text.outlineColor = new Color(0.2f, 0.1f, 0.35f, 0.55f);
        return text;
    }
}
