using System.Numerics;

namespace CabinetMatch.Platform.Rendering;

/// <summary>
/// Immutable triangle geometry with per-vertex normals and colours (and optional texture coordinates).
/// Build it once and share it between renderers; the backend uploads it on first use.
/// Triangles are front-facing when their corners run counter-clockwise as seen by the viewer.
/// </summary>
public sealed class Mesh
{
    private static int _nextId;

    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly Color[] _colors;
    private readonly Vector2[]? _uv;
    private readonly int[] _indices;
    private readonly Matrix4x4[] _occluders;

    /// <summary>Creates a mesh; the arrays are copied. Colours, texture coordinates and occluders may be omitted.</summary>
    public Mesh(string name, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Color> colors,
        ReadOnlySpan<int> indices, ReadOnlySpan<Vector2> uv = default, ReadOnlySpan<Matrix4x4> occluders = default)
    {
        if (normals.Length != positions.Length)
            throw new ArgumentException($"Mesh '{name}': {normals.Length} normals for {positions.Length} positions.", nameof(normals));
        if (colors.Length != 0 && colors.Length != positions.Length)
            throw new ArgumentException($"Mesh '{name}': {colors.Length} colours for {positions.Length} positions.", nameof(colors));
        if (uv.Length != 0 && uv.Length != positions.Length)
            throw new ArgumentException($"Mesh '{name}': {uv.Length} texture coordinates for {positions.Length} positions.", nameof(uv));
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{name}': {indices.Length} indices is not a whole number of triangles.", nameof(indices));
        foreach (var i in indices)
        {
            if ((uint)i >= (uint)positions.Length)
                throw new ArgumentException($"Mesh '{name}': index {i} is outside its {positions.Length} vertices.", nameof(indices));
        }

        Name = name;
        Id = Interlocked.Increment(ref _nextId);
        _positions = positions.ToArray();
        _normals = normals.ToArray();
        _indices = indices.ToArray();
        if (colors.Length == 0)
        {
            _colors = new Color[positions.Length];
            Array.Fill(_colors, Color.white);
        }
        else
        {
            _colors = colors.ToArray();
        }
        _uv = uv.Length == 0 ? null : uv.ToArray();
        _occluders = occluders.ToArray();
        bounds = ComputeBounds(_positions);
    }

    /// <summary>Nested boxes around the triangles for ray casts, built on the first one.</summary>
    internal Physics.TriangleTree? RayTree { get; set; }

    /// <summary>Name for log lines.</summary>
    public string Name { get; }

    /// <summary>A process-wide unique number, used to group draws.</summary>
    public int Id { get; }

    /// <summary>Vertex positions in the mesh's own space.</summary>
    public ReadOnlySpan<Vector3> Positions => _positions;

    /// <summary>Unit vertex normals.</summary>
    public ReadOnlySpan<Vector3> Normals => _normals;

    /// <summary>Vertex colours (white where none were given).</summary>
    public ReadOnlySpan<Color> Colors => _colors;

    /// <summary>Texture coordinates; empty when the mesh has none.</summary>
    public ReadOnlySpan<Vector2> Uv => _uv;

    /// <summary>True when the mesh has texture coordinates.</summary>
    public bool HasUv => _uv is not null;

    /// <summary>Three vertex indices per triangle.</summary>
    public ReadOnlySpan<int> Indices => _indices;

    /// <summary>
    /// Solid boxes inside the mesh, each the unit cube (-0.5 to 0.5) moved by a row-vector matrix into mesh space:
    /// the renderer skips whatever lies wholly behind one of them.
    /// </summary>
    public ReadOnlySpan<Matrix4x4> occluders => _occluders;

    /// <summary>
    /// A coarser copy of the same shape (fewer segments on its curved parts), drawn instead of this one where the
    /// detail is lost anyway: renderers that are dimmed (<see cref="Material.Desaturate"/>) or turned away from the
    /// camera (<see cref="MeshRenderer.facingFrame"/>), and shadow casters. None when not worth it.
    /// </summary>
    public Mesh? lowDetail { get; set; }

    /// <summary>Number of vertices.</summary>
    public int VertexCount => _positions.Length;

    /// <summary>Number of triangles.</summary>
    public int TriangleCount => _indices.Length / 3;

    /// <summary>Box around every vertex, in the mesh's own space.</summary>
    public Bounds bounds { get; }

    /// <summary>The backend's uploaded copy (opaque to everything but the backend).</summary>
    internal object? GpuHandle { get; set; }

    private static Bounds ComputeBounds(Vector3[] positions)
    {
        if (positions.Length == 0) return default;
        var min = positions[0];
        var max = positions[0];
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return Bounds.FromMinMax(min, max);
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
