using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace CabinetMatch.Platform.Scene;

/// <summary>A scene node: name, layer, activity, parent and ordered children, a local transform and components.</summary>
public sealed class Node
{
    private readonly List<Node> _children = new();
    private readonly List<Component> _components = new();
    private Node? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _worldDirty = true;
    private Matrix4x4 _worldInverse;
    private bool _inverseDirty = true;
    private bool _invertible;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    /// <summary>Creates a detached node; attach it with <see cref="SetParent"/> or <see cref="World.AddRoot"/>.</summary>
    public Node(string name = "Node")
    {
        Name = name;
    }

    /// <summary>The node's name, used by <see cref="Find"/>.</summary>
    public string Name { get; set; }

    /// <summary>The physics layer index (see <see cref="Physics.LayerMask"/>).</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            StructureVersion++;
        }
    }

    private int _layer;

    /// <summary>The world the node belongs to, once attached under a world root.</summary>
    public World? World { get; internal set; }

    /// <summary>True once Destroy was called on this node or an ancestor.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The parent node, or null for a root or a detached node.</summary>
    public Node? Parent => _parent;

    /// <summary>The children in sibling order.</summary>
    public ReadOnlyListView<Node> Children => new(_children);

    /// <summary>Number of children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>The child at a sibling index.</summary>
    public Node GetChild(int index) => _children[index];

    /// <summary>The components in the order they were added.</summary>
    public ReadOnlyListView<Component> Components => new(_components);

    /// <summary>The node's own active flag, whatever its ancestors are.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this node and all its ancestors are active and it sits in a world.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>Index among the parent's children; later siblings draw on top in the overlay.</summary>
    public int SiblingIndex => _parent?._children.IndexOf(this) ?? World?.RootIndex(this) ?? 0;

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    /// <summary>Rotation relative to the parent (kept normalized).</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>Scale, then rotation, then translation, relative to the parent.</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Local-to-world matrix (row vectors, System.Numerics convention).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                _world = _parent is null ? LocalMatrix : LocalMatrix * _parent.WorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    /// <summary>
    /// World-to-local matrix, kept until the transform changes (ray casts ask for it many times a frame); false
    /// when the world matrix cannot be inverted.
    /// </summary>
    public bool TryGetWorldInverse(out Matrix4x4 inverse)
    {
        var world = WorldMatrix;
        if (_inverseDirty)
        {
            _invertible = Matrix4x4.Invert(world, out _worldInverse);
            _inverseDirty = false;
        }
        inverse = _worldInverse;
        return _invertible;
    }

    /// <summary>World position of the node's origin.</summary>
    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            if (_parent is null) { LocalPosition = value; return; }
            Matrix4x4.Invert(_parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : _parent.Rotation * _localRotation;
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>Approximate world scale (product of local scales).</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _localScale * _parent.LossyScale;

    /// <summary>The node's +Z axis in world space.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    /// <summary>The node's +Y axis in world space.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    /// <summary>The node's +X axis in world space.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>A point from local to world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    /// <summary>A point from world to local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>A direction from local to world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Turns the node about a world axis by degrees.</summary>
    public void RotateAround(Vector3 axis, float degrees)
    {
        Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f) * Rotation;
    }

    /// <summary>
    /// Re-parents the node. With <paramref name="worldPositionStays"/> its world transform is kept.
    /// A null parent detaches the node from its world (it leaves the active hierarchy); <see cref="World.AddRoot"/> makes a root.
    /// </summary>
    public void SetParent(Node? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p is not null; p = p._parent)
        {
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under itself or its own descendant.");
        }

        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;

        if (_parent is not null) _parent._children.Remove(this);
        else World?.RemoveRoot(this);
        _parent?.MarkStructureChanged();
        parent?.MarkStructureChanged();
        MarkStructureChanged();

        _parent = parent;
        var newWorld = parent?.World;
        parent?._children.Add(this);

        // The node now hangs under another parent: its world matrix and its subtree's are stale.
        MarkDirty();
        if (worldPositionStays)
        {
            Rotation = rot;
            Position = pos;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
        }

        if (newWorld != World) SetWorldRecursive(newWorld);
        RefreshActive();
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>Moves the node to a position among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        var list = _parent?._children;
        if (list is null) return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        _parent!.MarkStructureChanged();
    }

    /// <summary>Moves the node after its siblings (drawn on top in the overlay).</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    /// <summary>Moves the node before its siblings.</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Activates or deactivates the node; components get OnEnable/OnDisable as the hierarchy changes.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        MarkStructureChanged();
        RefreshActive();
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Panel/Title").</summary>
    public Node? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Node? next = null;
            foreach (var child in current._children)
            {
                if (child.Name == part) { next = child; break; }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Finds the first descendant (depth first) with the name.</summary>
    public Node? FindDeep(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name) return child;
            var hit = child.FindDeep(name);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Full path from the root, for log lines.</summary>
    public string Path => _parent is null ? Name : _parent.Path + "/" + Name;

    /// <summary>Adds a new component; on an active node its Awake and OnEnable run at once.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds an already constructed component.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Node is not null) throw new InvalidOperationException("Component already attached.");
        component.Attach(this);
        _components.Add(component);
        MarkStructureChanged();
        if (_activeInHierarchy) component.Activate();
        return component;
    }

    /// <summary>The first live component of the kind on this node, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        var components = CollectionsMarshal.AsSpan(_components);
        for (var i = 0; i < components.Length; i++)
        {
            var c = components[i];
            if (Is<T>(c) && !c.IsDestroyed) return Unsafe.As<T>(c);
        }
        return null;
    }

    /// <summary>Finds the first live component of the kind on this node.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Adds the live components of the kind on this node to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        var components = CollectionsMarshal.AsSpan(_components);
        for (var i = 0; i < components.Length; i++)
        {
            var c = components[i];
            if (Is<T>(c) && !c.IsDestroyed) results.Add(Unsafe.As<T>(c));
        }
    }

    // Components are looked up many times a frame, mostly by a sealed kind: a type compare answers those without
    // the general cast test.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Is<T>(Component c) where T : class => c.GetType() == typeof(T) || (!SealedKind<T>.Value && c is T);

    private static class SealedKind<T>
    {
        public static readonly bool Value = typeof(T).IsSealed;
    }

    /// <summary>The first component of the kind on this node or below, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && World is not null) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _children)
        {
            if (!includeInactive && !child._activeSelf) continue;
            var hit = child.GetComponentInChildren<T>(includeInactive);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Collects components of this node and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        GetComponents(results);
        foreach (var child in _children) child.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The components of the kind on this node and below, depth first, in a new list.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The first component of the kind on this node or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n is not null; n = n._parent)
        {
            var c = n.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Schedules this node and its subtree for destruction at the end of the frame.</summary>
    public void Destroy()
    {
        if (World is not null) World.Destroy(this);
        else DestroyImmediate();
    }

    internal void DestroyImmediate()
    {
        if (_activeInHierarchy)
        {
            _activeSelf = false;
            RefreshActive();
        }
        DestroyComponentsRecursive();
        if (_parent is not null) _parent._children.Remove(this);
        else World?.RemoveRoot(this);
        _parent?.MarkStructureChanged();
        MarkStructureChanged();
        _parent = null;
        SetWorldRecursive(null);
    }

    private void DestroyComponentsRecursive()
    {
        IsDestroyed = true;
        for (var i = _children.Count - 1; i >= 0; i--) _children[i].DestroyComponentsRecursive();
        for (var i = _components.Count - 1; i >= 0; i--) _components[i].DestroyNow();
    }

    internal void RemoveComponent(Component component)
    {
        _components.Remove(component);
        MarkStructureChanged();
    }

    internal void MarkDestroyedRecursive()
    {
        IsDestroyed = true;
        foreach (var c in _children) c.MarkDestroyedRecursive();
    }

    internal void SetWorldRecursive(World? world)
    {
        World = world;
        foreach (var c in _children) c.SetWorldRecursive(world);
    }

    internal void RefreshActive()
    {
        var should = _activeSelf && World is not null && (_parent is null ? World.IsRoot(this) : _parent._activeInHierarchy);
        if (should == _activeInHierarchy)
        {
            if (should) foreach (var c in _children) c.RefreshActive();
            return;
        }
        _activeInHierarchy = should;
        MarkStructureChanged();
        if (should)
        {
            for (var i = 0; i < _components.Count; i++) _components[i].Activate();
            for (var i = 0; i < _children.Count; i++) _children[i].RefreshActive();
        }
        else
        {
            for (var i = 0; i < _children.Count; i++) _children[i].RefreshActive();
            for (var i = 0; i < _components.Count; i++) _components[i].Deactivate();
        }
    }

    private void MarkDirty()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        _inverseDirty = true;
        for (var i = 0; i < _children.Count; i++) _children[i].MarkDirty();
        TransformVersion++;
    }

    /// <summary>Counts transform changes so renderers and colliders can cache derived data.</summary>
    public int TransformVersion { get; private set; }

    /// <summary>
    /// Counts changes of the node's place and make-up in the tree: its parent, children (added, removed, reordered),
    /// components (added, removed, switched on or off), activity and layer. With <see cref="TransformVersion"/> it
    /// lets a cache of what a ray meets tell that nothing it read has changed.
    /// </summary>
    public int StructureVersion { get; private set; }

    internal void MarkStructureChanged() => StructureVersion++;

    /// <summary>The node's path.</summary>
    public override string ToString() => Path;
}
