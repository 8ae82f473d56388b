/*
 * Turns the element by writing its starting rotation plus an eased share of incrementRotate on
 * each update. The sum starts from the stored lastRotation, so frames do not build on one another,
 * and a reset puts initRotation back.
 */
using System.Numerics;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>Turns the element by a set number of degrees from its own rotation.</summary>
public sealed class EasyAnimation_Rotate : EasyAnimationTemplateMethod
{
    public Vector3 incrementRotate;
    public Vector3 lastRotation;

    protected override void Easy_Animation_Awake() => lastRotation = MathUtil.ToEulerDegrees(initRotation);

    protected override void PrimitiveOperation_Start() => ead = new EaseAinmationDrive(1f, 0f, 1f, easetype);

    protected override bool PrimitiveOperation_UpDate(float time)
    {
        Node.LocalRotation = MathUtil.FromEulerDegrees(lastRotation + Eased(time) * incrementRotate);
        return true;
    }

    protected override void Rese() => Node.LocalRotation = initRotation;
}
