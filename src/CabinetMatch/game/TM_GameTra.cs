using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>Holds the scene's containers: cabinet rows, the bar, flying merged goods, effects.</summary>
public sealed class TM_GameTra : Component
{
    public static TM_GameTra? instance;

    public Node m_Scene_Tra = null!;
    public Node m_DeathModel_Tra = null!;
    public Node m_Box_Tra = null!;
    public Node m_Board_Tra = null!;
    public Node m_Effect_Tra = null!;
    public Node m_Other_Tra = null!;
    public Template? m_SignUI_Prefab;
    public Node? signUIObj;

    protected override void Awake() => instance = this;

    /// <summary>Empties the containers before a level is built.</summary>
    public void Init()
    {
        DestroyChildren(m_DeathModel_Tra);
        DestroyChildren(m_Box_Tra);
        m_Box_Tra.EulerAngles = System.Numerics.Vector3.Zero;
        for (var i = 0; i < m_Board_Tra.ChildCount; i++) m_Board_Tra.GetChild(i).SetActive(false);
        DestroyChildren(m_Effect_Tra);
        DestroyChildren(m_Other_Tra);
        if (signUIObj is null && m_SignUI_Prefab is not null)
        {
            signUIObj = m_SignUI_Prefab.Instantiate(Node);
        }
        signUIObj?.SetActive(false);
    }

    /// <summary>Destroys every child; destruction lands at the end of the frame, so indexing stays valid.</summary>
    public static void DestroyChildren(Node parent)
    {
        for (var i = 0; i < parent.ChildCount; i++) parent.GetChild(i).Destroy();
    }
}
