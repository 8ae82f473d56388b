using System.Numerics;

namespace CabinetMatch.Platform.Rendering;

/// <summary>Collects vertices and triangles and turns them into a <see cref="Mesh"/>.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _indices = new();
    private readonly List<Matrix4x4> _occluders = new();

    /// <summary>Vertices added so far.</summary>
    public int VertexCount => _positions.Count;

    /// <summary>Triangles added so far.</summary>
    public int TriangleCount => _indices.Count / 3;

    /// <summary>Adds a vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Color color, Vector2 uv = default)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _colors.Add(color);
        _uv.Add(uv);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle as given: counter-clockwise as seen by the viewer is the front.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>
    /// Adds a triangle whose front is the side its vertex normals point to, whatever the order given.
    /// Triangles without area are dropped.
    /// </summary>
    public void AddTriangleFacingNormals(int a, int b, int c)
    {
        var cross = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        if (cross.LengthSquared() < 1e-14f) return;
        var n = _normals[a] + _normals[b] + _normals[c];
        // Left-handed: a triangle seen counter-clockwise has its right-handed cross product pointing away from the viewer.
        if (Vector3.Dot(cross, n) < 0) AddTriangle(a, b, c);
        else AddTriangle(a, c, b);
    }

    /// <summary>Two triangles over four corners given in order around the quad, front by the normals.</summary>
    public void AddQuadFacingNormals(int a, int b, int c, int d)
    {
        AddTriangleFacingNormals(a, b, c);
        AddTriangleFacingNormals(a, c, d);
    }

    /// <summary>Marks a solid box of the mesh (the unit cube moved by <paramref name="box"/>) as hiding what lies behind it.</summary>
    public void AddOccluder(Matrix4x4 box) => _occluders.Add(box);

    /// <summary>Builds the mesh; the builder may be reused after <see cref="Clear"/>.</summary>
    public Mesh Build(string name, bool withUv = false) => new(
        name,
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_positions),
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_normals),
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_colors),
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_indices),
        withUv ? System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_uv) : default,
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_occluders));

    /// <summary>Forgets every vertex and triangle.</summary>
    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _colors.Clear();
        _uv.Clear();
        _indices.Clear();
        _occluders.Clear();
    }
}
