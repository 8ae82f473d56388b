using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Overlay;

/// <summary>Base of the drawn overlay elements: a colour and whether the element catches the pointer.</summary>
public abstract class Graphic : Component
{
    /// <summary>Tint of the element (straight alpha).</summary>
    public Color color = Color.white;

    /// <summary>When true the element is found by overlay ray casts and so receives pointer events.</summary>
    public bool raycastTarget = true;

    /// <summary>Colour multiplier set by a button's pressed or disabled state; leaves <see cref="color"/> to the game.</summary>
    internal Color stateTint = Color.white;

    /// <summary>The element's rectangle component (added with the graphic when missing).</summary>
    public RectTransform rectTransform => RectTransform.Of(Node);

    protected override void Awake() => RectTransform.Of(Node);
}
