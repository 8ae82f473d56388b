using System.Numerics;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Physics;

/// <summary>A shape ray casts can hit; it sits on its node's layer and is listed in the world while enabled and active.</summary>
public abstract class Collider : Component
{
    private ComponentSet<Collider>? _set;

    /// <summary>Same as <see cref="Component.Enabled"/>: a disabled collider is not hit.</summary>
    public bool enabled
    {
        get => Enabled;
        set => Enabled = value;
    }

    /// <summary>The nearest rigidbody on this node or above it, or null.</summary>
    public Rigidbody? attachedRigidbody => Node.GetComponentInParent<Rigidbody>();

    /// <summary>Distance along the ray to where it enters the shape; false when it misses or starts inside.</summary>
    public abstract bool Raycast(Ray ray, float maxDistance, out RaycastHit hit);

    // A world box, a little larger than the shape, that every hit of Raycast lies in, kept for the node's transform
    // version it was made at (-1: none yet, or the shape changed). Read by the ray casts' first test.
    internal int BoundsVersion = -1;
    internal bool HasBounds;
    internal Vector3 BoundsMin;
    internal Vector3 BoundsMax;

    /// <summary>Renews the kept world box for the node's transform as it is now.</summary>
    internal void RenewBounds()
    {
        // Made from an up-to-date matrix, so any change since moves the node's version on.
        HasBounds = TryMakeWorldBounds(out BoundsMin, out BoundsMax);
        BoundsVersion = Node.TransformVersion;
    }

    /// <summary>The world box of the shape as it is now; false when it gives none (every ray is then tested against it).</summary>
    private protected virtual bool TryMakeWorldBounds(out Vector3 min, out Vector3 max)
    {
        min = max = default;
        return false;
    }

    protected override void OnEnable()
    {
        _set = World?.Set<Collider>();
        _set?.Add(this);
    }

    protected override void OnDisable()
    {
        _set?.Remove(this);
        _set = null;
    }
}
