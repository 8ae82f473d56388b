using CabinetMatch.Platform.Rendering;

namespace CabinetMatch.Platform.Backends.Raylib;

/// <summary>Uploads meshes on first use, keeps the handle on the mesh and frees GPU copies of meshes that were collected.</summary>
internal sealed class MeshCache3D
{
    private const int SweepInterval = 300;

    private readonly List<Entry> _entries = new();
    private int _framesToSweep = SweepInterval;

    public int Count => _entries.Count;

    /// <summary>The uploaded copy of a mesh, uploading it now if needed; null for an empty mesh.</summary>
    public GpuMesh3D? Get(Mesh mesh)
    {
        if (mesh.GpuHandle is Handle h && h.Owner == this) return h.Gpu;
        var gpu = GpuMesh3D.Upload(mesh);
        mesh.GpuHandle = new Handle(this, gpu);
        if (gpu is not null) _entries.Add(new Entry(new WeakReference<Mesh>(mesh), gpu));
        return gpu;
    }

    /// <summary>Every few seconds frees the GPU copies of meshes nothing refers to any more.</summary>
    public void SweepIfDue()
    {
        if (--_framesToSweep > 0) return;
        _framesToSweep = SweepInterval;
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            if (_entries[i].Mesh.TryGetTarget(out _)) continue;
            _entries[i].Gpu.Unload();
            _entries.RemoveAt(i);
        }
    }

    public void Clear()
    {
        foreach (var e in _entries)
        {
            e.Gpu.Unload();
            if (e.Mesh.TryGetTarget(out var mesh)) mesh.GpuHandle = null;
        }
        _entries.Clear();
    }

    private sealed record Handle(MeshCache3D Owner, GpuMesh3D? Gpu);

    private readonly record struct Entry(WeakReference<Mesh> Mesh, GpuMesh3D Gpu);
}
