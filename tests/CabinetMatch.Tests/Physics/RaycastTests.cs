/*
 * Exercises the platform's ray casts against box colliders in a headless world: which box is hit,
 * at what distance, and how layers, activity, parenting, turning and scaling change the answer.
 * Tests place boxes with the Box helper, mostly cast along +Z from the origin, and compare with
 * distances worked out by hand. Two tests instead use seeded random input and compare the result
 * with a plain reference, a loop over the colliders or List.Sort. Layer numbers are static and
 * shared, while the world belongs to one test and goes with its host.
 */
using System.Numerics;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Physics;
using CabinetMatch.Platform.Scene;
using Xunit;
using PhysicsCast = CabinetMatch.Platform.Physics.Physics;

namespace CabinetMatch.Tests.PhysicsTests;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters because
/// casts and layers are reached through static members. xUnit builds a new instance for each test,
/// so each one starts with its own host and Dispose ends it.
/// </summary>
[Collection("World")]
public sealed class RaycastTests : IDisposable
{
    /// <summary>
    /// Defining a name again returns the same number, so these fields can be set up alongside other
    /// definitions of the same layers. They must be set before a test calls GetMask with the names,
    /// since an undefined name adds no bit.
    /// </summary>
    private static readonly int ModelLayer = LayerMask.Define("Model");
    private static readonly int BoxLayer = LayerMask.Define("Box");
    /// <summary>
    /// Starts at the origin with a unit direction, so a unit box centred on the axis at z is met at
    /// z - 0.5, and the hit point's Z equals the distance.
    /// </summary>
    private static readonly Ray AlongZ = new(Vector3.Zero, Vector3.UnitZ);

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Makes a node with a box collider, by default a unit cube on layer 0. A node only takes part
    /// in casts once it is in the world, so it becomes a root or goes under the given parent. The
    /// position is set after that and is local: under a moved or scaled parent it is not the world
    /// position.
    /// </summary>
    private Node Box(string name, Vector3 position, int layer = 0, Vector3? size = null, Node? parent = null)
    {
        var node = new Node(name) { Layer = layer };
        if (parent is null) _host.World.AddRoot(node);
        else node.SetParent(parent, false);
        node.LocalPosition = position;
        node.AddComponent<BoxCollider>().size = size ?? Vector3.One;
        return node;
    }

    [Fact]
    public void The_nearest_hit_on_a_masked_layer_wins()
    {
        // The front faces lie at 4.5 (shelf), 2.5 (goods) and 7.5 (wall). The nearest box is
        // neither the first nor the last one made, so creation order cannot pass for distance
        // order.
        var shelf = Box("Shelf", new Vector3(0, 0, 5), BoxLayer);
        var goods = Box("Goods", new Vector3(0, 0, 3), ModelLayer);
        var wall = Box("Wall", new Vector3(0, 0, 8));

        Assert.True(PhysicsCast.Raycast(AlongZ, out var hit));
        Assert.Same(goods, hit.node);
        Assert.Equal(2.5f, hit.distance, 4);
        Assert.Equal(new Vector3(0, 0, 2.5f), hit.point);
        Assert.Equal(-Vector3.UnitZ, hit.normal);

        // Null means that the cast must miss. No box here is on UI, and an unknown name adds no
        // bit, so its mask is 0, which must match nothing rather than everything.
        var cases = new (int mask, Node? expected)[]
        {
            (LayerMask.GetMask("Box"), shelf),
            (LayerMask.GetMask("Model", "Box"), goods),
            (LayerMask.GetMask("Default"), wall),
            (LayerMask.GetMask("UI"), null),
            (LayerMask.GetMask("NoSuchLayer"), null),
        };
        foreach (var (mask, expected) in cases)
        {
            var found = PhysicsCast.Raycast(AlongZ, out hit, float.PositiveInfinity, mask);
            Assert.Equal(expected is not null, found);
            if (expected is not null) Assert.Same(expected, hit.node);
        }

        Assert.False(PhysicsCast.Raycast(AlongZ, out _, 2f), "the nearest face is 2.5 away");
        Assert.True(PhysicsCast.Raycast(AlongZ, out _, 2.6f));
    }

    [Fact]
    public void Disabled_colliders_and_inactive_or_detached_nodes_are_not_hit()
    {
        // Front faces are at 1.5, 3.5 and 5.5. Each step takes the nearest remaining box out in a
        // different way, so the next one behind it must answer.
        var holder = _host.World.CreateRoot("Holder");
        var near = Box("Near", new Vector3(0, 0, 2), parent: holder);
        var middle = Box("Middle", new Vector3(0, 0, 4));
        var far = Box("Far", new Vector3(0, 0, 6));

        near.GetComponent<BoxCollider>()!.enabled = false;
        Assert.Same(middle, Nearest());

        middle.SetActive(false);
        Assert.Same(far, Nearest());

        // The collider is switched back on while its parent is inactive: an enabled collider must
        // still be skipped when a node above it is off. Activating the holder then brings the box
        // back.
        holder.SetActive(false);
        near.GetComponent<BoxCollider>()!.enabled = true;
        Assert.Same(far, Nearest());

        holder.SetActive(true);
        Assert.Same(near, Nearest());

        // Setting the parent to null takes the node out of the world instead of making it a root,
        // which is why the Box helper calls AddRoot for boxes without a parent.
        near.SetParent(null);
        Assert.Same(far, Nearest());

        // The destroyed node is checked after one step of the host. By now near is detached and
        // middle inactive, so nothing is left to hit.
        far.Destroy();
        _host.Step();
        Assert.False(PhysicsCast.Raycast(AlongZ, out _));

        static Node? Nearest() => PhysicsCast.Raycast(AlongZ, out var hit) ? hit.node : null;
    }

    [Fact]
    public void Boxes_turn_and_scale_with_their_nodes()
    {
        // Each distance is the box centre's z less its half depth along the ray. Turned by 45
        // degrees, the half depth is half the unit square's diagonal, 0.707, which gives 4.293.
        // Stretched by 4 it is 2, which gives 3.
        var cases = new (string name, Action<Node> setUp, float distance)[]
        {
            ("turned 45 degrees about Y: the edge comes first", n => n.LocalEulerAngles = new Vector3(0, 45, 0), 5f - MathF.Sqrt(0.5f)),
            ("stretched along Z", n => n.LocalScale = new Vector3(1, 1, 4), 3f),
            ("long side turned from Z to Y", n =>
            {
                // Without the turn the half depth would be 1.5 and the distance 3.5. The turn
                // about X points the long side along Y, so a depth of 1 is left along the ray: 5 -
                // 0.5 = 4.5.
                n.GetComponent<BoxCollider>()!.size = new Vector3(1, 1, 3);
                n.LocalEulerAngles = new Vector3(90, 0, 0);
            }, 4.5f),
            ("offset centre", n => n.GetComponent<BoxCollider>()!.center = new Vector3(0, 0, -1), 3.5f),
            ("scaled parent", n =>
            {
                // The parent's scale acts on both the position and the size: the centre is at 3 *
                // 2 = 6 and the half depth is 1, so the face is at 5.
                var parent = _host.World.CreateRoot("Parent");
                parent.LocalScale = new Vector3(2, 2, 2);
                n.SetParent(parent, false);
                n.LocalPosition = new Vector3(0, 0, 3);
            }, 5f),
        };
        foreach (var (name, setUp, distance) in cases)
        {
            var node = Box(name, new Vector3(0, 0, 5));
            setUp(node);
            Assert.True(PhysicsCast.Raycast(AlongZ, out var hit), name);
            Assert.Equal(distance, hit.distance, 3);
            Assert.Equal(distance, hit.point.Z, 3);
            // The next case puts its box in the same place, so this one has to be gone first or it
            // could answer in its stead.
            node.Destroy();
            _host.Step();
        }
    }

    [Fact]
    public void A_turned_box_is_hit_where_its_corner_reaches_and_missed_where_it_does_not()
    {
        // Beside the ray when upright (0.15 off); turned 45 degrees about Z its corner reaches across it.
        var node = Box("Diamond", new Vector3(0.65f, 0, 5));
        // The upright box spans x from 0.15 to 1.15, so the ray at x 0 passes beside it.
        Assert.False(PhysicsCast.Raycast(AlongZ, out _));

        // The half diagonal is 0.707, so the left corner now reaches x = 0.65 - 0.707 = -0.057,
        // just past the ray. A turn about Z leaves the front face at 4.5.
        node.LocalEulerAngles = new Vector3(0, 0, 45);
        Assert.True(PhysicsCast.Raycast(AlongZ, out var hit));
        Assert.Equal(4.5f, hit.distance, 4);

        var above = new Ray(new Vector3(0, 0.8f, 0), Vector3.UnitZ);
        Assert.False(PhysicsCast.Raycast(above, out _), "the diamond's top corner is at y 0.707");
    }

    [Fact]
    public void A_box_is_hit_where_it_is_now_after_it_or_its_parent_moves_between_casts()
    {
        // Each cast reuses the node's kept inverse: every kind of change must renew it.
        var parent = _host.World.CreateRoot("Cabinet");
        var other = _host.World.CreateRoot("Other");
        other.LocalPosition = new Vector3(0, 0, 2);
        var node = Box("Goods", new Vector3(0, 0, 5), parent: parent);
        // The changes add up, so the order of the cases matters. After the own scale the box is
        // centred at 7 with half depth 1.5, giving 5.5. Parent position 1 and scale 0.5 give 1 +
        // 3.5 - 0.75 = 3.75. Under the other parent, at 2 and unscaled, it is 2 + 7 - 1.5 = 7.5.
        // NaN marks an expected miss: the half turn puts the box behind the ray's start.
        var cases = new (string change, Action apply, float distance)[]
        {
            ("as built", () => { }, 4.5f),
            ("own position", () => node.LocalPosition = new Vector3(0, 0, 7), 6.5f),
            ("own scale", () => node.LocalScale = new Vector3(1, 1, 3), 5.5f),
            ("parent position", () => parent.LocalPosition = new Vector3(0, 0, 1), 6.5f),
            ("parent scale", () => parent.LocalScale = new Vector3(1, 1, 0.5f), 3.75f),
            ("parent turned away", () => parent.LocalEulerAngles = new Vector3(0, 180, 0), float.NaN),
            ("parent turned back", () => parent.LocalEulerAngles = Vector3.Zero, 3.75f),
            ("moved under another parent", () => node.SetParent(other, false), 7.5f),
        };
        foreach (var (change, apply, distance) in cases)
        {
            apply();
            // Casting after each single change matters: it makes the collider's kept data current
            // before the next change has to outdate it.
            var found = PhysicsCast.Raycast(AlongZ, out var hit);
            Assert.True(found == !float.IsNaN(distance), change);
            if (found) Assert.True(MathF.Abs(distance - hit.distance) < 1e-4f, $"{change}: {hit.distance}");
        }
    }

    [Fact]
    public void Every_hit_is_found_as_testing_each_collider_does_also_after_boxes_move()
    {
        // Colliders far from a ray are ruled out by a cheaper test first: the hits must stay exactly the same,
        // grazing ones at edges and corners included, and after every kind of change.
        var random = new Random(7);
        // R and V draw from the one seeded generator, so a run repeats exactly. Adding, removing
        // or reordering a draw changes all later boxes and rays.
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        Vector3 V(float lo, float hi) => new(R(lo, hi), R(lo, hi), R(lo, hi));
        var cabinet = _host.World.CreateRoot("Cabinet");
        cabinet.LocalEulerAngles = new Vector3(0, 30, 0);
        var boxes = new List<BoxCollider>();
        for (var i = 0; i < 40; i++)
        {
            // Every third box is on Model and the rest on Box, while the even ones hang under the
            // turned cabinet. Both layers thus have boxes with and without a parent that moves.
            var node = Box($"B{i}", V(-6, 6), i % 3 == 0 ? ModelLayer : BoxLayer, V(0.2f, 2f), i % 2 == 0 ? cabinet : null);
            node.LocalEulerAngles = V(-180, 180);
            node.LocalScale = i % 5 == 0 ? new Vector3(R(0.1f, 3f), R(0.1f, 3f), R(0.1f, 3f)) : Vector3.One;
            var box = node.GetComponent<BoxCollider>()!;
            box.center = V(-0.5f, 0.5f);
            boxes.Add(box);
        }
        // Applied in turn without a reset, so later rounds run on boxes that carry the earlier
        // changes too.
        var changes = new (string name, Action apply)[]
        {
            ("as built", () => { }),
            ("cabinet turned and moved", () =>
            {
                cabinet.LocalEulerAngles = new Vector3(10, 75, 0);
                cabinet.LocalPosition = new Vector3(1, -1, 2);
            }),
            ("boxes moved, turned, scaled", () =>
            {
                for (var i = 0; i < boxes.Count; i += 3)
                {
                    boxes[i].Node.LocalPosition += V(-1, 1);
                    boxes[i].Node.LocalEulerAngles += V(-20, 20);
                    boxes[i].Node.LocalScale *= 1.3f;
                }
            }),
            ("centres changed", () =>
            {
                for (var i = 1; i < boxes.Count; i += 3) boxes[i].center += V(-0.7f, 0.7f);
            }),
            ("sizes changed", () =>
            {
                for (var i = 1; i < boxes.Count; i += 3) boxes[i].size *= 1.8f;
            }),
            ("moved under another parent", () =>
            {
                // Moves boxes 2, 6, 10 and so on under 1, 5, 9 and so on. No box is both moved and
                // used as a parent here, so the loop cannot form a cycle.
                for (var i = 2; i < boxes.Count; i += 4) boxes[i].Node.SetParent(boxes[i - 1].Node, false);
            }),
        };
        var hits = new List<RaycastHit>();
        var expected = new List<RaycastHit>();
        var total = 0;
        foreach (var (name, apply) in changes)
        {
            apply();
            for (var r = 0; r < 600; r++)
            {
                var origin = V(-12, 12);
                // Most rays are aimed at a corner or an edge of some box, give or take a hair.
                var aim = boxes[random.Next(boxes.Count)];
                // Next(2) less 0.5 gives -0.5 or 0.5, so even rays get a corner of the unit cube.
                // Odd rays get a free third coordinate, a point on an edge parallel to the box's
                // local Z.
                var corner = new Vector3(random.Next(2), random.Next(2), r % 2 == 0 ? random.Next(2) : R(0, 1)) - new Vector3(0.5f);
                // The point is scaled by size and shifted by centre in the node's space, then
                // taken to the world, so it lies on the collider's border after any change. A
                // third of the rays are nudged by up to 0.0001 per axis, to fall just inside or
                // just outside.
                var target = aim.Node.TransformPoint(aim.center + corner * aim.size) + (r % 3 == 1 ? V(-1e-4f, 1e-4f) : Vector3.Zero);
                var ray = new Ray(origin, r % 10 == 0 ? V(-1, 1) : target - origin);
                var maxDistance = r % 4 == 0 ? R(1, 20) : float.PositiveInfinity;
                var mask = r % 3 == 0 ? LayerMask.GetMask("Model") : PhysicsCast.AllLayers;

                // The hits list is reused between rays, and each call replaces what it held.
                PhysicsCast.RaycastAll(ray, hits, maxDistance, mask);
                expected.Clear();
                foreach (var box in boxes)
                {
                    // The reference result: the conditions for taking part are spelled out and
                    // each collider is asked directly, with no early ruling out.
                    if (box.IsActiveAndEnabled && LayerMask.Includes(mask, box.Node.Layer) && box.Raycast(ray, maxDistance, out var hit)) expected.Add(hit);
                }
                expected.Sort((a, b) => a.distance.CompareTo(b.distance));
                Assert.True(expected.Count == hits.Count, $"{name}, ray {r}: {hits.Count} hits, {expected.Count} expected");
                for (var i = 0; i < hits.Count; i++)
                {
                    Assert.Same(expected[i].collider, hits[i].collider);
                    // Compares the bits, with no tolerance: ruling out colliders may save work but
                    // must not alter the arithmetic of a hit.
                    Assert.Equal(BitConverter.SingleToInt32Bits(expected[i].distance), BitConverter.SingleToInt32Bits(hits[i].distance));
                    Assert.Equal(expected[i].normal, hits[i].normal);
                }
                total += hits.Count;

                // The single cast is held to the same nearest distance. Its collider is not
                // compared, so this check leaves open which of two tied boxes it names.
                var nearest = PhysicsCast.Raycast(ray, out var one, maxDistance, mask);
                Assert.Equal(expected.Count > 0, nearest);
                if (nearest) Assert.Equal(BitConverter.SingleToInt32Bits(expected[0].distance), BitConverter.SingleToInt32Bits(one.distance));
            }
        }
        // Two empty lists also agree, so without this floor the test could pass with rays that
        // meet nothing.
        Assert.True(total > 1000, $"only {total} hits: the rays should mostly meet boxes");
    }

    [Fact]
    public void Hits_are_ordered_as_a_list_sort_orders_them_ties_included()
    {
        // Hits at the same distance (coplanar faces of one shelf's boxes) must keep the order picking relies on.
        var random = new Random(3);
        // The boxes only serve as distinct colliders to tell hits apart. No ray is cast, and the
        // distances are filled in by hand.
        var boxes = Enumerable.Range(0, 20).Select(i => Box($"B{i}", new Vector3(0, 0, 50 + i)).GetComponent<BoxCollider>()!).ToArray();
        // List.Sort is not stable, and .NET handles up to 16 items differently from longer lists.
        // Lengths from 0 to 20 cover the empty list and both sides of that limit.
        for (var n = 0; n <= 20; n++)
        {
            for (var trial = 0; trial < 300; trial++)
            {
                var hits = new List<RaycastHit>();
                // Only four distances are possible, so a list of five or more hits has at least
                // one tie.
                for (var i = 0; i < n; i++) hits.Add(new RaycastHit { distance = random.Next(4) * 0.5f, collider = boxes[i] });
                var expected = new List<RaycastHit>(hits);
                expected.Sort((a, b) => a.distance.CompareTo(b.distance));
                PhysicsCast.SortByDistance(hits);
                Assert.Equal(expected.Select(h => h.collider), hits.Select(h => h.collider));
            }
        }
    }

    [Fact]
    public void Rays_starting_inside_or_pointing_away_do_not_hit()
    {
        // The box spans -1 to 1 around the ray's start. The ray leaves through the face at z 1,
        // but a way out does not count as a hit.
        Box("Around", Vector3.Zero, size: new Vector3(2, 2, 2));
        Assert.False(PhysicsCast.Raycast(AlongZ, out _));
        Assert.False(PhysicsCast.Raycast(new Ray(new Vector3(0, 0, 5), Vector3.UnitZ), out _));
        // Turned back, the same start meets the face at z 1 after 5 - 1 = 4, and the normal points
        // towards the ray's start.
        Assert.True(PhysicsCast.Raycast(new Ray(new Vector3(0, 0, 5), -Vector3.UnitZ), out var hit));
        Assert.Equal(4f, hit.distance, 4);
        Assert.Equal(Vector3.UnitZ, hit.normal);
    }

    [Fact]
    public void A_hit_names_the_object_of_the_rigidbody_and_the_part_collider()
    {
        var apple = _host.World.CreateRoot("Apple");
        apple.AddComponent<Rigidbody>();
        apple.LocalPosition = new Vector3(0, 0, 4);
        // The test puts Model only on the part, so the mask has to be matched against the
        // collider's own node, while the hit's node is the one with the rigidbody above it.
        var part = Box("Part", Vector3.Zero, ModelLayer, parent: apple);

        Assert.True(PhysicsCast.Raycast(AlongZ, out var hit, 100f, LayerMask.GetMask("Model")));
        Assert.Same(apple, hit.node);
        Assert.Same(part, hit.collider.Node);
        Assert.Same(apple.GetComponent<Rigidbody>(), hit.rigidbody);
    }

    [Fact]
    public void RaycastAll_lists_every_hit_nearest_first()
    {
        // Made out of order, so the result must come from sorting. The front faces are at 8.5, 2.5
        // and 5.5, and the box at x 5 is off the ray.
        var c = Box("C", new Vector3(0, 0, 9));
        var a = Box("A", new Vector3(0, 0, 3));
        Box("Elsewhere", new Vector3(5, 0, 6));
        var b = Box("B", new Vector3(0, 0, 6), BoxLayer);

        var hits = PhysicsCast.RaycastAll(AlongZ);
        Assert.Equal(new[] { a, b, c }, hits.Select(h => h.node));

        var list = new List<RaycastHit>();
        // A limit of 7 takes in A and B but not C at 8.5. The second call gets the same list, and
        // B at index 0 shows that the earlier hits were dropped.
        Assert.Equal(2, PhysicsCast.RaycastAll(AlongZ, list, 7f));
        Assert.Equal(1, PhysicsCast.RaycastAll(AlongZ, list, float.PositiveInfinity, LayerMask.GetMask("Box")));
        Assert.Same(b, list[0].node);
    }

    [Fact]
    public void Layers_are_named_and_masked()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(5, LayerMask.NameToLayer("UI"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nothing"));
        Assert.Equal("Model", LayerMask.LayerToName(ModelLayer));
        // A number without a name and a number outside the 32 layers both give an empty string,
        // not an exception.
        Assert.Equal("", LayerMask.LayerToName(31));
        Assert.Equal("", LayerMask.LayerToName(99));
        Assert.Equal(ModelLayer, LayerMask.Define("Model"));
        Assert.NotEqual(ModelLayer, BoxLayer);
        Assert.Equal((1 << ModelLayer) | (1 << BoxLayer), LayerMask.GetMask("Model", "Box", "Nothing"));
        // Model already has a number, so asking for it under another one throws instead of moving
        // the layer and making earlier masks wrong.
        Assert.Throws<InvalidOperationException>(() => LayerMask.Define(20, "Model"));

        // Shifts wrap at 32 in C#: a node on layer 37 must not pass as layer 5; it is on no layer at all.
        Box("Stray", new Vector3(0, 0, 2), layer: 37);
        Assert.False(PhysicsCast.Raycast(AlongZ, out _, 100f, LayerMask.GetMask("UI")));
        Assert.False(PhysicsCast.Raycast(AlongZ, out _));
    }
}
