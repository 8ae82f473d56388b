using System.Numerics;
using CabinetMatch.Platform.Physics;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>
/// Tells whether anything a pick ray reads could have changed since an earlier look, so that the answer of a ray
/// cast then still holds. At each <see cref="Refresh"/> every collider the world lists is compared with how the last
/// refresh saw it, together with everything <see cref="GoodsPicker"/> reads behind it: for goods the shapes under the
/// item (their transforms, meshes and switches), for a shelf its row's wood, its goods list and the locked goods in
/// it. A collider whose view changed, appeared or went leaves its world box, before and after; a ray that meets none
/// of the boxes left since its cast meets the same colliders, in the same order, with the same shapes behind them.
/// </summary>
public sealed class PickChanges
{
    /// <summary>Looks kept in the record; an answer older than that is cast again.</summary>
    public const int KeptLooks = 64;

    private readonly int _mask = GameLayers.PickMask;
    private List<Entry> _entries = new();
    private List<Entry> _next = new();
    private readonly Stack<Entry> _spare = new();
    private readonly List<MeshRenderer> _scratch = new();
    private Change[] _log = new Change[256];
    private int _logCount;
    private World? _world;

    /// <summary>The number of the latest look (0 before the first <see cref="Refresh"/>).</summary>
    public int Look { get; private set; }

    private enum Seen
    {
        Same,
        // Only transforms differ: the same nodes, parts and goods, somewhere else.
        Moved,
        Changed,
    }

    private struct Change
    {
        public int look;
        public bool all;
        public Vector3 min;
        public Vector3 max;
    }

    /// <summary>A collider as the last refresh saw it, with what the pick reads behind it.</summary>
    private sealed class Entry
    {
        public Collider collider = null!;
        public int layer;
        public bool counts;
        public Vector3 center;
        public Vector3 size;
        public bool hasBox;
        // The look at which the lists below were last read.
        public int read;
        public Vector3 min;
        public Vector3 max;
        // What the lookups that climb the tree from the collider found (when they leave its node).
        public bool climbs;
        public Node? hitNode;
        public TM_Model? owner;
        // Nodes whose make-up and transform matter.
        public readonly List<Node> moving = new();
        public readonly List<int> movingShape = new();
        public readonly List<int> movingTransform = new();
        public readonly List<MeshRenderer> renderers = new();
        public readonly List<bool> live = new();
        public readonly List<Mesh?> meshes = new();
        // A shelf's goods list and the state of each item in it.
        public TM_Box? box;
        public readonly List<Node?> goods = new();
        public readonly List<TM_Model?> models = new();
        public readonly List<ModelState> states = new();
        public readonly List<bool> active = new();

        public void Clear()
        {
            collider = null!;
            box = null;
            climbs = false;
            hitNode = null;
            owner = null;
            moving.Clear();
            movingShape.Clear();
            movingTransform.Clear();
            renderers.Clear();
            live.Clear();
            meshes.Clear();
            goods.Clear();
            models.Clear();
            states.Clear();
            active.Clear();
        }
    }

    /// <summary>Starts a new look: records what changed since the last one.</summary>
    public void Refresh()
    {
        Look++;
        var world = World.CurrentOrNull;
        if (world != _world)
        {
            _world = world;
            foreach (var e in _entries) Release(e);
            _entries.Clear();
            LogAll();
        }
        if (world is null) return;
        var items = world.Set<Collider>().Items;
        _next.Clear();
        // Colliders keep their order in the world's list and new ones join at its end: one walk pairs them up.
        var i = 0;
        // A shelf's colliders sit side by side on one node and read the same things behind them: one look serves all.
        Node? lastNode = null;
        var lastRead = -1;
        var lastSeen = Seen.Changed;
        for (var j = 0; j < items.Count; j++)
        {
            var c = items[j];
            while (i < _entries.Count && _entries[i].collider != c)
            {
                LogBox(_entries[i]);
                Release(_entries[i]);
                i++;
            }
            Entry e;
            if (i < _entries.Count)
            {
                e = _entries[i++];
                var read = e.read;
                var seen = e.collider.Node == lastNode && read == lastRead && SameBox(e) ? lastSeen : Compare(e);
                lastNode = e.collider.Node;
                lastRead = read;
                lastSeen = seen;
                if (seen != Seen.Same)
                {
                    LogBox(e);
                    if (seen == Seen.Moved) Moved(e);
                    else Build(e, c);
                    LogBox(e);
                }
            }
            else
            {
                e = _spare.Count > 0 ? _spare.Pop() : new Entry();
                Build(e, c);
                LogBox(e);
                lastNode = null;
            }
            _next.Add(e);
        }
        for (; i < _entries.Count; i++)
        {
            LogBox(_entries[i]);
            Release(_entries[i]);
        }
        (_entries, _next) = (_next, _entries);
        _next.Clear();
        Trim();
    }

    /// <summary>
    /// True when nothing a cast of <paramref name="ray"/> reads has changed between look <paramref name="since"/>
    /// and the latest one, so its answer then is its answer now.
    /// </summary>
    public bool Unchanged(in Ray ray, int since)
    {
        if (since <= 0 || since > Look || since < Look - KeptLooks) return false;
        var inverse = new Vector3(1f / ray.direction.X, 1f / ray.direction.Y, 1f / ray.direction.Z);
        for (var k = _logCount - 1; k >= 0; k--)
        {
            ref var c = ref _log[k];
            if (c.look <= since) break;
            if (c.all || Meets(ray.origin, inverse, c.min, c.max)) return false;
        }
        return true;
    }

    // Any point of the ray at or beyond its origin inside the box (a direction along an axis divides to infinity,
    // which the comparisons take; a zero over zero counts as a meeting).
    private static bool Meets(Vector3 origin, Vector3 inverse, Vector3 min, Vector3 max)
    {
        var t1 = (min - origin) * inverse;
        var t2 = (max - origin) * inverse;
        var near = Vector3.Min(t1, t2);
        var far = Vector3.Max(t1, t2);
        if (float.IsNaN(near.X + near.Y + near.Z + far.X + far.Y + far.Z)) return true;
        var enter = MathF.Max(0f, MathF.Max(near.X, MathF.Max(near.Y, near.Z)));
        var exit = MathF.Min(far.X, MathF.Min(far.Y, far.Z));
        return enter <= exit;
    }

    private void Release(Entry e)
    {
        e.Clear();
        _spare.Push(e);
    }

    private void LogAll() => Append(new Change { look = Look, all = true });

    private void LogBox(Entry e)
    {
        if (!e.counts) return;
        if (!e.hasBox)
        {
            LogAll();
            return;
        }
        Append(new Change { look = Look, min = e.min, max = e.max });
    }

    private void Append(in Change c)
    {
        if (_logCount == _log.Length) Array.Resize(ref _log, _log.Length * 2);
        _log[_logCount++] = c;
    }

    // Drops the changes of looks no answer may still ask about, once they fill half the record.
    private void Trim()
    {
        if (_logCount < _log.Length / 2) return;
        var first = 0;
        while (first < _logCount && _log[first].look < Look - KeptLooks) first++;
        if (first == 0) return;
        Array.Copy(_log, first, _log, 0, _logCount - first);
        _logCount -= first;
    }

    private void Build(Entry e, Collider c)
    {
        e.Clear();
        e.collider = c;
        e.read = Look;
        var node = c.Node;
        e.layer = node.Layer;
        e.counts = LayerMask.Includes(_mask, e.layer);
        var box = c as BoxCollider;
        if (box is not null)
        {
            e.center = box.center;
            e.size = box.size;
        }
        AddMoving(e, node);
        if (!e.counts) return;

        // The hit's node (the rigidbody's, else the collider's) and the item a hit belongs to are found by climbing.
        e.climbs = node.GetComponent<Rigidbody>() is null || node.GetComponent<TM_Model>() is null;
        var hitNode = c.attachedRigidbody?.Node ?? node;
        e.hitNode = hitNode;
        e.owner = node.GetComponentInParent<TM_Model>();
        if (hitNode != node) AddMoving(e, hitNode);
        if (hitNode.GetComponent<TM_Model>() is not null)
        {
            AddShapes(e, hitNode);
        }
        else
        {
            if (node.Parent is { } row)
            {
                AddMoving(e, row);
                for (var k = 0; k < row.ChildCount; k++)
                {
                    var child = row.GetChild(k);
                    AddMoving(e, child);
                    if (child.GetComponent<MeshRenderer>() is { } wood) AddRenderer(e, wood);
                }
            }
            if (node.GetComponent<TM_Box>() is { } shelf)
            {
                e.box = shelf;
                foreach (var goods in shelf.modelList)
                {
                    var m = goods?.GetComponent<TM_Model>();
                    e.goods.Add(goods);
                    e.models.Add(m);
                    e.states.Add(m?.modelState ?? ModelState.Normal);
                    e.active.Add(goods?.ActiveInHierarchy ?? false);
                    if (goods is null) continue;
                    AddMoving(e, goods);
                    if (m is { modelState: ModelState.Locked } && goods.ActiveInHierarchy) AddShapes(e, goods);
                }
            }
        }
        MakeBox(e);
    }

    private static void MakeBox(Entry e)
    {
        if (e.collider is BoxCollider box)
        {
            var b = box.bounds;
            // Grown well beyond rounding, like the ray casts' own first test.
            var grow = b.extents * 1e-3f + Vector3.Abs(b.center) * 1e-4f + new Vector3(1e-4f);
            e.min = b.min - grow;
            e.max = b.max + grow;
            e.hasBox = float.IsFinite(e.min.X + e.min.Y + e.min.Z + e.max.X + e.max.Y + e.max.Z);
        }
        else
        {
            e.hasBox = false;
        }
    }

    private void Moved(Entry e)
    {
        for (var k = 0; k < e.moving.Count; k++) e.movingTransform[k] = e.moving[k].TransformVersion;
        e.read = Look;
        MakeBox(e);
    }

    // Every node under root (inactive ones too) and the renderers a mesh cast meets there.
    private void AddShapes(Entry e, Node root)
    {
        AddSubtree(e, root);
        _scratch.Clear();
        root.GetComponentsInChildren(_scratch, false);
        foreach (var r in _scratch) AddRenderer(e, r);
        _scratch.Clear();
    }

    private void AddSubtree(Entry e, Node n)
    {
        AddMoving(e, n);
        for (var k = 0; k < n.ChildCount; k++) AddSubtree(e, n.GetChild(k));
    }

    private static void AddMoving(Entry e, Node n)
    {
        _ = n.WorldMatrix;
        e.moving.Add(n);
        e.movingShape.Add(n.StructureVersion);
        e.movingTransform.Add(n.TransformVersion);
    }

    private static void AddRenderer(Entry e, MeshRenderer r)
    {
        e.renderers.Add(r);
        e.live.Add(r.IsActiveAndEnabled);
        e.meshes.Add(r.mesh);
    }

    private static bool SameBox(Entry e) =>
        e.collider.Node.Layer == e.layer && (e.collider is not BoxCollider box || box.center == e.center && box.size == e.size);

    private static Seen Compare(Entry e)
    {
        var c = e.collider;
        if (!SameBox(e)) return Seen.Changed;
        var moved = false;
        for (var k = 0; k < e.moving.Count; k++)
        {
            var n = e.moving[k];
            if (n.StructureVersion != e.movingShape[k]) return Seen.Changed;
            // A transform read leaves it clean, so any later change moves its version on.
            _ = n.WorldMatrix;
            if (n.TransformVersion != e.movingTransform[k]) moved = true;
        }
        if (!e.counts) return Seen.Same;
        if (e.climbs && ((c.attachedRigidbody?.Node ?? c.Node) != e.hitNode || c.Node.GetComponentInParent<TM_Model>() != e.owner)) return Seen.Changed;
        for (var k = 0; k < e.renderers.Count; k++)
        {
            var r = e.renderers[k];
            if (r.IsActiveAndEnabled != e.live[k] || r.mesh != e.meshes[k]) return Seen.Changed;
        }
        if (e.box is { } shelf)
        {
            var list = shelf.modelList;
            if (list.Count != e.goods.Count) return Seen.Changed;
            for (var k = 0; k < list.Count; k++)
            {
                var g = list[k];
                if (g != e.goods[k]) return Seen.Changed;
                if (g is null) continue;
                if (g.ActiveInHierarchy != e.active[k] || e.models[k] is { } m && m.modelState != e.states[k]) return Seen.Changed;
            }
        }
        return moved ? Seen.Moved : Seen.Same;
    }
}
