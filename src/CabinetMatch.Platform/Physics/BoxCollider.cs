using System.Numerics;
using System.Runtime.CompilerServices;
using CabinetMatch.Platform.Rendering;

namespace CabinetMatch.Platform.Physics;

/// <summary>A box in its node's space (so it turns and scales with the node).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>Centre of the box in the node's space.</summary>
    public Vector3 center
    {
        get => _center;
        set
        {
            _center = value;
            BoundsVersion = -1;
        }
    }

    /// <summary>Full size of the box in the node's space.</summary>
    public Vector3 size
    {
        get => _size;
        set
        {
            _size = value;
            BoundsVersion = -1;
        }
    }

    /// <summary>Axis-aligned world box around the collider.</summary>
    public Bounds bounds => new Bounds(center, Vector3.Abs(size) * 0.5f).Transform(Node.WorldMatrix);

    private protected override bool TryMakeWorldBounds(out Vector3 min, out Vector3 max)
    {
        var box = new Bounds(_center, Vector3.Abs(_size) * 0.5f).Transform(Node.WorldMatrix);
        // Grown by far more than rounding can move a hit of the exact test, done in the box's own space.
        var grow = box.extents * 1e-3f + Vector3.Abs(box.center) * 1e-4f + new Vector3(1e-5f);
        min = box.min - grow;
        max = box.max + grow;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!Node.TryGetWorldInverse(out var inverse)) return false;

        // In the box's own space the ray keeps its parameter: t there is the world distance.
        var o = Vector3.Transform(ray.origin, inverse);
        var d = Vector3.TransformNormal(ray.direction, inverse);
        var half = Vector3.Abs(size) * 0.5f;
        var min = center - half;
        var max = center + half;

        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = o[i];
            var di = d[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < min[i] || oi > max[i]) return false;
                continue;
            }
            var t1 = (min[i] - oi) / di;
            var t2 = (max[i] - oi) / di;
            var near = MathF.Min(t1, t2);
            var far = MathF.Max(t1, t2);
            if (near > enter)
            {
                enter = near;
                axis = i;
                sign = t1 < t2 ? -1f : 1f;
            }
            if (far < exit) exit = far;
            if (enter > exit) return false;
        }
        // A ray that starts inside the box (or behind it) does not hit it.
        if (axis < 0 || enter < 0 || enter > maxDistance) return false;

        var localNormal = Vector3.Zero;
        localNormal[axis] = sign;
        var n = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(inverse));
        hit = new RaycastHit
        {
            point = ray.GetPoint(enter),
            normal = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : localNormal,
            distance = enter,
            collider = this,
            node = attachedRigidbody?.Node ?? Node,
        };
        return true;
    }
}
