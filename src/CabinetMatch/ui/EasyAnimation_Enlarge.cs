/*
 * Scales the element by eased progress times the scale captured on its first enable; the base
 * class owns the timing and calls these hooks.
 */
using System.Numerics;

namespace CabinetMatch;

/// <summary>Grows the element from nothing to its own scale.</summary>
public sealed class EasyAnimation_Enlarge : EasyAnimationTemplateMethod
{
    public Vector3 rectSize = Vector3.One;

    protected override void Easy_Animation_Awake() => rectSize = Node.LocalScale;

    protected override void PrimitiveOperation_Start() => ead = new EaseAinmationDrive(1f, 0f, 1f, easetype);

    protected override bool PrimitiveOperation_UpDate(float time)
    {
        Node.LocalScale = Eased(time) * rectSize;
        return true;
    }

    /// <summary>
    /// Unlike the base reset, leaves position and rotation as they are.
    /// </summary>
    protected override void Rese() => Node.LocalScale = initScale;
}
