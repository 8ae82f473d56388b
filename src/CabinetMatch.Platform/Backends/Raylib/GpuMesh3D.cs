/*
 * Turns a mesh into GPU buffers once, then redraws them from the stored handles. Upload computes
 * outline normals for the whole mesh and sends it either as one chunk or, above the 16-bit index
 * limit, through SplitAndUpload; both ways end in UploadChunk, which records the buffers in a
 * vertex array. Draw and DrawInstanced only bind each vertex array and issue its indices, so the
 * caller binds the shader first. The GL objects live until Unload is called, and every step needs
 * the GL context to be current.
 */
using System.Numerics;
using CabinetMatch.Platform.Rendering;
using Raylib_cs;
using Color = CabinetMatch.Platform.Rendering.Color;
using Mesh = CabinetMatch.Platform.Rendering.Mesh;

namespace CabinetMatch.Platform.Backends.Raylib;

/// <summary>
/// A mesh uploaded to the GPU: vertex arrays of at most 65,536 vertices each (raylib draws 16-bit indices),
/// with positions, normals, colours, texture coordinates and smoothed normals for the outline hull.
/// </summary>
internal sealed unsafe class GpuMesh3D
{
    // Attribute slots raylib binds to the standard names when it links a shader.
    internal const uint PositionSlot = 0;
    internal const uint TexCoordSlot = 1;
    internal const uint NormalSlot = 2;
    internal const uint ColorSlot = 3;
    internal const uint HullNormalSlot = 4;

    /// <summary>
    /// Indices 0 to 65,535 fit a ushort, hence 65,536 vertices and not 65,535.
    /// </summary>
    private const int MaxChunkVertices = 65536;

    private readonly Chunk[] _chunks;

    private GpuMesh3D(Chunk[] chunks, int triangles)
    {
        _chunks = chunks;
        Triangles = triangles;
    }

    /// <summary>
    /// Counts the source mesh's triangles once, whatever the number of chunks or instances drawn.
    /// </summary>
    public int Triangles { get; }

    /// <summary>Uploads a mesh; null for a mesh without triangles.</summary>
    public static GpuMesh3D? Upload(Mesh mesh)
    {
        if (mesh.TriangleCount == 0) return null;
        // Computed before any split, so a vertex copied into two chunks gets the same hull normal
        // in both and the outline stays closed along the seam.
        var hull = SmoothNormals(mesh);
        if (mesh.VertexCount <= MaxChunkVertices)
        {
            var all = new ushort[mesh.Indices.Length];
            // The cast loses nothing: with at most 65,536 vertices the highest valid index is
            // 65,535.
            for (var i = 0; i < all.Length; i++) all[i] = (ushort)mesh.Indices[i];
            var chunk = UploadChunk(mesh.Positions, mesh.Normals, mesh.Colors, mesh.Uv, hull, all);
            return new GpuMesh3D([chunk], mesh.TriangleCount);
        }
        return new GpuMesh3D(SplitAndUpload(mesh, hull), mesh.TriangleCount);
    }

    /// <summary>Draws every chunk once with the shader already bound.</summary>
    public void Draw()
    {
        for (var i = 0; i < _chunks.Length; i++)
        {
            Rlgl.EnableVertexArray(_chunks[i].Vao);
            // The vertex array remembers its index buffer, so null here means no client-side
            // indices and the draw starts at the first index.
            Rlgl.DrawVertexArrayElements(0, _chunks[i].IndexCount, null);
        }
    }

    /// <summary>Draws every chunk <paramref name="instances"/> times; the shader picks each instance's data.</summary>
    public void DrawInstanced(int instances)
    {
        for (var i = 0; i < _chunks.Length; i++)
        {
            Rlgl.EnableVertexArray(_chunks[i].Vao);
            Rlgl.DrawVertexArrayElementsInstanced(0, _chunks[i].IndexCount, null, instances);
        }
    }

    /// <summary>
    /// The handles are not reset afterwards, so call this once and do not draw the mesh again.
    /// </summary>
    public void Unload()
    {
        foreach (var c in _chunks)
        {
            Rlgl.UnloadVertexArray(c.Vao);
            foreach (var vbo in c.Buffers) Rlgl.UnloadVertexBuffer(vbo);
        }
    }

    private static Chunk UploadChunk(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Color> colors,
        ReadOnlySpan<Vector2> uv, ReadOnlySpan<Vector3> hull, ushort[] indices)
    {
        var bytes = new byte[positions.Length * 4];
        for (var i = 0; i < colors.Length; i++)
        {
            var c = colors[i];
            bytes[i * 4] = ToByte(c.r);
            bytes[i * 4 + 1] = ToByte(c.g);
            bytes[i * 4 + 2] = ToByte(c.b);
            bytes[i * 4 + 3] = ToByte(c.a);
        }

        var vao = Rlgl.LoadVertexArray();
        // The vertex array stays bound until all buffers are loaded, because it records the
        // attribute pointers and the index buffer set meanwhile.
        Rlgl.EnableVertexArray(vao);
        var buffers = new List<uint>(6)
        {
            FloatBuffer(PositionSlot, positions, 3),
            FloatBuffer(NormalSlot, normals, 3),
            FloatBuffer(HullNormalSlot, hull, 3),
        };
        // A mesh without texture coordinates leaves this slot disabled, and the shader then reads
        // one constant value for all vertices.
        if (uv.Length > 0) buffers.Add(FloatBuffer(TexCoordSlot, uv, 2));
        fixed (byte* p = bytes)
        {
            buffers.Add(Rlgl.LoadVertexBuffer(p, bytes.Length, false));
            // Normalized, so the shader sees bytes 0 to 255 as 0 to 1.
            Rlgl.SetVertexAttribute(ColorSlot, 4, Rlgl.UNSIGNED_BYTE, true, 0, 0);
            Rlgl.EnableVertexAttribute(ColorSlot);
        }
        fixed (ushort* p = indices)
        {
            buffers.Add(Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false));
        }
        Rlgl.DisableVertexArray();
        return new Chunk(vao, buffers.ToArray(), indices.Length);
    }

    private static uint FloatBuffer<T>(uint slot, ReadOnlySpan<T> data, int components) where T : unmanaged
    {
        fixed (T* p = data)
        {
            var vbo = Rlgl.LoadVertexBuffer(p, data.Length * sizeof(T), false);
            // The pointer refers to the buffer just loaded and still bound, so the load must come
            // first. Stride 0 means tightly packed, so components must equal the number of floats
            // in T.
            Rlgl.SetVertexAttribute(slot, components, Rlgl.FLOAT, false, 0, 0);
            Rlgl.EnableVertexAttribute(slot);
            return vbo;
        }
    }

    /// <summary>
    /// Clamps after rounding, so 1.2 gives 306 and is stored as 255 instead of wrapping.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Normals averaged over vertices that share a position, so that the outline hull of a mesh
    /// with hard edges expands without cracks at its corners.
    /// </summary>
    private static Vector3[] SmoothNormals(Mesh mesh)
    {
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var sums = new Dictionary<(int, int, int), Vector3>();
        var keys = new (int, int, int)[positions.Length];
        for (var i = 0; i < positions.Length; i++)
        {
            // Positions are matched on a grid of 0.0001 units: x values 0.12341 and 0.12344 both
            // become 1234 and share a sum.
            var p = positions[i] * 1e4f;
            var key = ((int)MathF.Round(p.X), (int)MathF.Round(p.Y), (int)MathF.Round(p.Z));
            keys[i] = key;
            sums[key] = sums.GetValueOrDefault(key) + normals[i];
        }
        var result = new Vector3[positions.Length];
        for (var i = 0; i < result.Length; i++)
        {
            var s = sums[keys[i]];
            // Opposite normals, as on a two-sided sheet, can cancel to nearly zero; normalizing
            // that would give NaN or noise, so the vertex keeps its own normal.
            result[i] = s.LengthSquared() > 1e-12f ? Vector3.Normalize(s) : normals[i];
        }
        return result;
    }

    /// <summary>Splits a large mesh into chunks of whole triangles with their own vertices.</summary>
    private static Chunk[] SplitAndUpload(Mesh mesh, Vector3[] hull)
    {
        var chunks = new List<Chunk>();
        var remap = new Dictionary<int, ushort>();
        var indices = new List<ushort>();
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var col = new List<Color>();
        var tex = new List<Vector2>();
        var hul = new List<Vector3>();
        var src = mesh.Indices;

        void Flush()
        {
            if (indices.Count == 0) return;
            chunks.Add(UploadChunk(pos.ToArray(), nor.ToArray(), col.ToArray(), mesh.HasUv ? tex.ToArray() : default, hul.ToArray(), indices.ToArray()));
            // The remap must be emptied with the lists, since local indices restart at 0 in the
            // next chunk.
            remap.Clear(); indices.Clear(); pos.Clear(); nor.Clear(); col.Clear(); tex.Clear(); hul.Clear();
        }

        for (var t = 0; t < src.Length; t += 3)
        {
            // Assumes three new vertices even if some are already present, so a triangle never
            // straddles chunks: 65,533 still fits, 65,534 flushes.
            if (pos.Count + 3 > MaxChunkVertices) Flush();
            for (var k = 0; k < 3; k++)
            {
                var v = src[t + k];
                if (!remap.TryGetValue(v, out var local))
                {
                    local = (ushort)pos.Count;
                    remap[v] = local;
                    pos.Add(mesh.Positions[v]);
                    nor.Add(mesh.Normals[v]);
                    col.Add(mesh.Colors[v]);
                    if (mesh.HasUv) tex.Add(mesh.Uv[v]);
                    hul.Add(hull[v]);
                }
                indices.Add(local);
            }
        }
        // Uploads the last, partly filled chunk.
        Flush();
        return chunks.ToArray();
    }

    private readonly record struct Chunk(uint Vao, uint[] Buffers, int IndexCount);
}
