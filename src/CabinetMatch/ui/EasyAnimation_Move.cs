using System.Numerics;
using CabinetMatch.Platform.Overlay;

namespace CabinetMatch;

/// <summary>Which side an eased slide comes in from.</summary>
public enum Animation_MoveType
{
    MoveLeftIn = 0,
    MoveRightIn = 1,
    MoveTopIn = 2,
    MoveBottomIn = 3,
}

/// <summary>Slides the element in from one element width or height beyond one of its sides.</summary>
public sealed class EasyAnimation_Move : EasyAnimationTemplateMethod
{
    public Animation_MoveType moveType = Animation_MoveType.MoveBottomIn;
    public Vector3 vector_To;
    public Vector3 nowPos;

    // The rest point is where the element stood when first shown: a reset or a play before the first
    // frame must not move it.
    protected override void Easy_Animation_Awake() => SetPath();

    protected override void Start() => SetPath();

    private void SetPath()
    {
        var size = Node.GetComponent<RectTransform>()?.rect.size ?? Vector2.Zero;
        float w = size.X, h = size.Y, x = initPostion.X, y = initPostion.Y;
        (nowPos, vector_To) = moveType switch
        {
            Animation_MoveType.MoveLeftIn => (new Vector3(x - w, y, 0), new Vector3(w, 0, 0)),
            Animation_MoveType.MoveRightIn => (new Vector3(x + w, y, 0), new Vector3(-w, 0, 0)),
            Animation_MoveType.MoveTopIn => (new Vector3(x, y + h, 0), new Vector3(0, -h, 0)),
            _ => (new Vector3(x, y - h, 0), new Vector3(0, h, 0)),
        };
    }

    protected override void PrimitiveOperation_Start() => ead = new EaseAinmationDrive(1f, 0f, 1f, easetype);

    protected override bool PrimitiveOperation_UpDate(float time)
    {
        Node.LocalPosition = nowPos + Eased(time) * vector_To;
        return true;
    }

    protected override void Rese() => Node.LocalPosition = initPostion;
}
