using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Rendering;

/// <summary>Draws a mesh with a material at its node's transform; listed in the world while enabled and active.</summary>
public sealed class MeshRenderer : Component
{
    private Material? _material;
    private bool _ownsMaterial;
    private Material[]? _materials;
    private ComponentSet<MeshRenderer>? _set;

    /// <summary>The shared geometry drawn.</summary>
    public Mesh? mesh { get; set; }

    /// <summary>The material as assigned, possibly shared with other renderers; changing it changes them all.</summary>
    public Material? sharedMaterial
    {
        get => _material;
        set
        {
            _material = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>
    /// This renderer's own material: the first read copies a shared material so that changes stay on this renderer.
    /// Assigning makes the given material this renderer's own.
    /// </summary>
    public Material? material
    {
        get
        {
            if (_material is not null && !_ownsMaterial)
            {
                _material = _material.Clone();
                _ownsMaterial = true;
            }
            return _material;
        }
        set
        {
            _material = value;
            _ownsMaterial = value is not null;
        }
    }

    /// <summary>Every material of the renderer (one), own copies as with <see cref="material"/>.</summary>
    public Material[] materials
    {
        get
        {
            var m = material;
            if (m is null) return Array.Empty<Material>();
            _materials ??= new Material[1];
            _materials[0] = m;
            return _materials;
        }
    }

    /// <summary>Casts a shadow from the directional light.</summary>
    public bool castShadows { get; set; } = true;

    /// <summary>Shows shadows cast onto it.</summary>
    public bool receiveShadows { get; set; } = true;

    /// <summary>Same as <see cref="Component.Enabled"/>.</summary>
    public bool enabled
    {
        get => Enabled;
        set => Enabled = value;
    }

    /// <summary>The mesh's bounds in world space; empty without a mesh.</summary>
    public Bounds bounds => mesh is null ? new Bounds(Node.Position, default) : mesh.bounds.Transform(Node.WorldMatrix);

    protected override void OnEnable()
    {
        _set = World?.Set<MeshRenderer>();
        _set?.Add(this);
    }

    // Remembers the set: a node detached from its world is disabled after it has lost the world.
    protected override void OnDisable()
    {
        _set?.Remove(this);
        _set = null;
    }
}
