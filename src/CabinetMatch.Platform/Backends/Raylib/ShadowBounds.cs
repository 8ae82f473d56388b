using System.Numerics;
using System.Runtime.CompilerServices;
using CabinetMatch.Platform.Rendering;

namespace CabinetMatch.Platform.Backends.Raylib;

/// <summary>
/// The box the shadow light's fit takes for a mesh. A mesh that is round about its up axis (its vertices lie within a
/// cylinder about its local y axis hardly wider than its box, like the rows of a cabinet) is taken as that cylinder,
/// whose box in light space stays the same while the mesh turns about that axis: the fitted light volume then stays
/// put while the cabinet turns. Other meshes are taken as their box.
/// </summary>
internal static class ShadowBounds
{
    // A cylinder this much wider than the box still counts as round (a 12-sided prism is 3.5 % wider across corners).
    private const float RoundSlack = 1.05f;

    private static readonly ConditionalWeakTable<Mesh, Shape> Shapes = new();

    /// <summary>The light-space box (x, y and depth) of a mesh placed by <paramref name="toLight"/> (model times light view).</summary>
    public static void InLight(Mesh mesh, in Matrix4x4 toLight, out Vector3 min, out Vector3 max)
    {
        var shape = Shapes.GetValue(mesh, Measure);
        var x = new Vector3(toLight.M11, toLight.M12, toLight.M13);
        var y = new Vector3(toLight.M21, toLight.M22, toLight.M23);
        var z = new Vector3(toLight.M31, toLight.M32, toLight.M33);
        var t = new Vector3(toLight.M41, toLight.M42, toLight.M43);
        Vector3 centre;
        Vector3 half;
        if (shape.Round)
        {
            // The circle of radius r in the local xz plane reaches r * |(x_j, z_j)| along light axis j, whatever the turn.
            centre = t + y * shape.MidY;
            half = Vector3.SquareRoot(x * x + z * z) * shape.Radius + Vector3.Abs(y) * shape.HalfY;
        }
        else
        {
            var b = mesh.bounds;
            centre = t + x * b.center.X + y * b.center.Y + z * b.center.Z;
            half = Vector3.Abs(x) * b.extents.X + Vector3.Abs(y) * b.extents.Y + Vector3.Abs(z) * b.extents.Z;
        }
        min = centre - half;
        max = centre + half;
    }

    /// <summary>True when the fit takes the mesh as a cylinder about its up axis.</summary>
    public static bool IsRound(Mesh mesh) => Shapes.GetValue(mesh, Measure).Round;

    private static Shape Measure(Mesh mesh)
    {
        var radiusSquared = 0f;
        foreach (var p in mesh.Positions) radiusSquared = MathF.Max(radiusSquared, p.X * p.X + p.Z * p.Z);
        var radius = MathF.Sqrt(radiusSquared);
        var b = mesh.bounds;
        var narrowest = MathF.Min(b.extents.X, b.extents.Z);
        return new Shape
        {
            Radius = radius,
            MidY = b.center.Y,
            HalfY = b.extents.Y,
            Round = mesh.VertexCount > 0 && radius <= narrowest * RoundSlack,
        };
    }

    private sealed class Shape
    {
        public float Radius;
        public float MidY;
        public float HalfY;
        public bool Round;
    }
}
