using System.Numerics;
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

    /// <summary>
    /// The node whose <see cref="facingAxis"/> tells which way the renderer faces (the shelf it stands on, say); none
    /// by default. While that axis is turned away from the camera, the mesh's <see cref="Mesh.lowDetail"/> copy is drawn.
    /// </summary>
    public Node? facingFrame { get; set; }

    /// <summary>The direction the renderer faces, in <see cref="facingFrame"/>'s own space.</summary>
    public Vector3 facingAxis { get; set; }

    // Turned more than about 75 degrees from the camera, a renderer is seen edge-on or from behind.
    private const float FacingAwayCos = 0.25f;

    /// <summary>
    /// True when the renderer draws its mesh's <see cref="Mesh.lowDetail"/> copy, seen from <paramref name="eye"/>
    /// with its node at <paramref name="model"/>: when it is dimmed, or its facing axis is turned away from the eye.
    /// </summary>
    public bool DrawsLowDetail(Vector3 eye, in Matrix4x4 model)
    {
        if (mesh?.lowDetail is null || _material is null) return false;
        if (_material.Desaturate > 0f) return true;
        if (facingFrame is not { IsDestroyed: false } frame) return false;
        var axis = Vector3.TransformNormal(facingAxis, frame.WorldMatrix);
        var toEye = eye - model.Translation;
        var reach = axis.LengthSquared() * toEye.LengthSquared();
        if (!(reach > 1e-12f)) return false;
        var dot = Vector3.Dot(axis, toEye);
        return dot < 0f || dot * dot < FacingAwayCos * FacingAwayCos * reach;
    }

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
