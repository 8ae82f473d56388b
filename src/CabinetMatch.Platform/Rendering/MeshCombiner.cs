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
    public void Add(Mesh mesh, Matrix4x4 transform, Color? tint = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var t = tint ?? Color.white;
        // Normals follow the inverse transpose so that non-uniform scale keeps them perpendicular.
        var normalMatrix = Matrix4x4.Invert(transform, out var inv) ? Matrix4x4.Transpose(inv) : transform;
        var mirrored = transform.GetDeterminant() < 0;

        var first = _builder.VertexCount;
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        for (var i = 0; i < positions.Length; i++)
        {
            var n = Vector3.TransformNormal(normals[i], normalMatrix);
            n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : normals[i];
            _builder.AddVertex(Vector3.Transform(positions[i], transform), n, colors[i] * t);
        }
        var indices = mesh.Indices;
        for (var i = 0; i < indices.Length; i += 3)
        {
            // A mirroring transform turns the winding around; swap two corners to keep the front outside.
            if (mirrored) _builder.AddTriangle(first + indices[i], first + indices[i + 2], first + indices[i + 1]);
            else _builder.AddTriangle(first + indices[i], first + indices[i + 1], first + indices[i + 2]);
        }
        PartCount++;
    }

    /// <summary>Builds the combined mesh.</summary>
    public Mesh Build(string name = "Combined") => _builder.Build(name);

    /// <summary>Starts over with no parts.</summary>
    public void Clear()
    {
        _builder.Clear();
        PartCount = 0;
    }
}
