/*
 * Keeps the starting colour of one part and switches the part between it and the dimmed colour, or
 * its outline on and off. TM_Model calls Init in its Awake; that must come before any dimming, or
 * the dimmed colour would be remembered as the normal one.
 */
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>The normal and dimmed colour of one coloured part of a goods item with several parts.</summary>
public sealed class TM_Model_Color : Component
{
    public Color disableColor;
    private Color startColor;

    public void Init()
    {
        var mat = Node.GetComponent<MeshRenderer>()?.material;
        if (mat is not null) startColor = mat.GetColor("_Color");
    }

    public void OnableColor() => TM_Model.SetPartColor(Node, startColor, 0f);

    public void OndisableColor() => TM_Model.SetPartColor(Node, disableColor, TM_Model.DisableDesaturate);

    public void OnableOnline()
    {
        var mat = Node.GetComponent<MeshRenderer>()?.material;
        // Outline width and colour come from the running TM_Game; without one nothing changes.
        if (mat is null || TM_Game.instance is not { } game) return;
        mat.SetFloat("_Outline", game.outlineWidth);
        mat.SetColor("_OutlineColor", game.outlineColor);
    }

    public void OndisableOnline() => Node.GetComponent<MeshRenderer>()?.material?.SetFloat("_Outline", 0f);
}
