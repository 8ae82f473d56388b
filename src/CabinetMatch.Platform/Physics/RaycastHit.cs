using System.Numerics;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Physics;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    /// <summary>World point of the hit.</summary>
    public Vector3 point { get; internal set; }

    /// <summary>World normal of the surface hit.</summary>
    public Vector3 normal { get; internal set; }

    /// <summary>Distance from the ray origin.</summary>
    public float distance { get; internal set; }

    /// <summary>The collider hit.</summary>
    public Collider collider { get; internal set; }

    /// <summary>The node of the collider's rigidbody when it has one (the object it belongs to), else the collider's node.</summary>
    public Node node { get; internal set; }

    /// <summary>Same as <see cref="node"/>.</summary>
    public readonly Node transform => node;

    /// <summary>The rigidbody the collider belongs to, or null.</summary>
    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;
}
