using System.Numerics;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>One cabinet row: its shelves in dealing order.</summary>
public sealed class TM_BoxManager : Component
{
    public Node[] m_Box_Obj_Tra = [];
    public int boxCount;

    public void Init(Vector3 startPos) => Node.LocalPosition = startPos;
}
