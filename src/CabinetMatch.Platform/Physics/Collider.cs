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

    /// <summary>
    /// A world box, a little larger than the shape, that every hit of <see cref="Raycast"/> lies in; false when the
    /// shape gives none (every ray is then tested against it).
    /// </summary>
    internal virtual bool TryGetWorldBounds(out Vector3 min, out Vector3 max)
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
