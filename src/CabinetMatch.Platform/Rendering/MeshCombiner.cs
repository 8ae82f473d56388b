using System.Numerics;

namespace CabinetMatch.Platform.Rendering;

/// <summary>
/// Bakes many meshes, each with its own transform and colour, into one vertex-coloured mesh,
/// so static geometry (cabinet, shelves, tray) costs one draw instead of one per part.
/// </summary>
public sealed class MeshCombiner
{
    private readonly MeshBuilder _builder = new();

    /// <summary>Vertices gathered so far.</summary>
    public int VertexCount => _builder.VertexCount;

    /// <summary>Meshes added so far.</summary>
    public int PartCount { get; private set; }

    /// <summary>Adds a mesh moved by <paramref name="transform"/> (row-vector matrix) and tinted by <paramref name="tint"/>.</summary>
    public void Add(Mesh mesh, Matrix4x4 transform, Color? tint = null) => Add(mesh, transform, tint, default);

    /// <summary>
    /// Adds the triangles of a mesh flagged in <paramref name="keepTriangles"/> (all when empty), moved and tinted;
    /// vertices that no kept triangle uses are left out.
    /// </summary>
    public void Add(Mesh mesh, Matrix4x4 transform, Color? tint, ReadOnlySpan<bool> keepTriangles)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var indices = mesh.Indices;
        if (!keepTriangles.IsEmpty && keepTriangles.Length != indices.Length / 3)
            throw new ArgumentException($"{keepTriangles.Length} flags for {indices.Length / 3} triangles.", nameof(keepTriangles));
        var t = tint ?? Color.white;
        // Normals follow the inverse transpose so that non-uniform scale keeps them perpendicular.
        var normalMatrix = Matrix4x4.Invert(transform, out var inv) ? Matrix4x4.Transpose(inv) : transform;
        var mirrored = transform.GetDeterminant() < 0;

        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        var map = new int[positions.Length];
        if (!keepTriangles.IsEmpty) Array.Fill(map, -1);
        for (var i = 0; i < indices.Length; i += 3)
        {
            if (keepTriangles.IsEmpty || !keepTriangles[i / 3]) continue;
            map[indices[i]] = map[indices[i + 1]] = map[indices[i + 2]] = 0;
        }
        for (var i = 0; i < positions.Length; i++)
        {
            if (map[i] < 0) continue;
            var n = Vector3.TransformNormal(normals[i], normalMatrix);
            n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : normals[i];
            map[i] = _builder.AddVertex(Vector3.Transform(positions[i], transform), n, colors[i] * t);
        }
        for (var i = 0; i < indices.Length; i += 3)
        {
            if (!keepTriangles.IsEmpty && !keepTriangles[i / 3]) continue;
            // A mirroring transform turns the winding around; swap two corners to keep the front outside.
            if (mirrored) _builder.AddTriangle(map[indices[i]], map[indices[i + 2]], map[indices[i + 1]]);
            else _builder.AddTriangle(map[indices[i]], map[indices[i + 1]], map[indices[i + 2]]);
        }
        PartCount++;
    }

    /// <summary>
    /// Marks a solid box of the combined mesh, the unit cube moved by <paramref name="box"/>, as an occluder:
    /// only for boxes that really are closed and opaque, or things behind them vanish.
    /// </summary>
    public void AddOccluder(Matrix4x4 box) => _builder.AddOccluder(box);

    /// <summary>Builds the combined mesh.</summary>
    public Mesh Build(string name = "Combined") => _builder.Build(name);

    /// <summary>Starts over with no parts.</summary>
    public void Clear()
    {
        _builder.Clear();
        PartCount = 0;
    }
}
