/*
 * Compares what is drawn on the screen with what a click picks there. Deal fills a cabinet with
 * goods, DrawnPixels draws the current pose and says which item owns which pixels, and the tests
 * pick at those points through PlayScreen.GoodsUnder or through injected pointer events. The last
 * test needs no picture: it compares the picker with EveryHitInTurn, a plain search over all ray
 * hits. Camera.main, Controller, PlayScreen and Board are static, so a test opens its LevelFixture
 * first, then turns the cabinet, and only then draws or picks.
 */
using System.Numerics;
using CabinetMatch.Platform.Physics;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Tests.Game;
using Xunit;
using static CabinetMatch.Tests.Game.LevelFixture;
using PhysicsCast = CabinetMatch.Platform.Physics.Physics;

namespace CabinetMatch.Tests.Play;

/// <summary>
/// A click at the centre of what the player sees of a goods item picks that item, for every shipped goods kind,
/// on shelves facing the camera and on angled side shelves, with the cabinet at two angles.
/// </summary>
[Collection("World")]
public sealed class PickWhatYouSeeTests
{
    private const int Kinds = 39;
    // Four rows of six shelves: goods stacked above each other and side shelves at 60 degrees.
    private const int SixShelfCabinet = 7;
    /// <summary>
    /// Items showing fewer pixels than this are skipped by the all-kinds test; an item with exactly
    /// 60 is still tested.
    /// </summary>
    private const int MinVisiblePixels = 60;

    /// <summary>
    /// Builds two layers of 24 shelves with three goods each. One layer holds 72 consecutive values
    /// wrapped at 39, so it contains each kind at least once, and a different shift moves the kinds
    /// to other shelves.
    /// </summary>
    private static LevelData Deal(int shift)
    {
        var ids = new List<int>();
        for (var layer = 0; layer < 2; layer++)
        {
            for (var shelf = 0; shelf < 24; shelf++)
            {
                // With shift 36, shelf 0 gets 37, 38, 39 and shelf 1 wraps round to 1, 2, 3. The
                // layer offset of 5 puts 3, 4, 5 behind that first shelf, so an item and the one
                // behind it differ in kind.
                for (var k = 0; k < 3; k++) ids.Add((shift + shelf * 3 + k + layer * 5) % Kinds + 1);
            }
        }
        return Level(1, 1, string.Join("/", ids), layers: 2, cabinet: SixShelfCabinet);
    }

    /// <summary>Angle between a shelf's open face and the direction to the camera, degrees.</summary>
    private static float FacingAngle(Node shelf)
    {
        // The open face looks along the shelf's local negative Z axis.
        var outward = Vector3.Transform(-Vector3.UnitZ, shelf.Rotation);
        var toCamera = Vector3.Normalize(Camera.main!.Node.Position - shelf.Position);
        // Dropping Y from both vectors compares headings only, so a shelf's height in the cabinet
        // does not change its angle. The clamp keeps a dot product rounded just past 1 from making
        // Acos return NaN.
        return MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(outward with { Y = 0 }), Vector3.Normalize(toCamera with { Y = 0 })), -1f, 1f)) * 180f / MathF.PI;
    }

    /// <summary>
    /// Renderers may sit on child nodes, so the owner is looked up through the parents; a renderer
    /// with no TM_Model above it gives null.
    /// </summary>
    private static Node? GoodsOwner(MeshRenderer r) => r.Node.GetComponentInParent<TM_Model>()?.Node;

    [Fact]
    public void A_click_at_the_centre_of_a_drawn_goods_item_picks_that_item_for_every_kind_front_and_side()
    {
        var front = new HashSet<int>();
        var side = new HashSet<int>();
        var failures = new List<string>();
        foreach (var shift in new[] { 0, 12, 24, 36, 7 })
        {
            using var f = new LevelFixture(1, [Deal(shift)]);
            foreach (var yaw in new[] { 0f, 25f })
            {
                TM_GameTra.instance!.m_Box_Tra.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
                // Pixel counts and centres hold for one pose only, so the picture is drawn again
                // after each turn.
                var picture = DrawnPixels.Draw(f.Host.World, Camera.main!, 540, 960, GoodsOwner);
                foreach (var shelfNode in Controller.boxList)
                {
                    var angle = FacingAngle(shelfNode);
                    // Beyond 75 degrees a shelf is seen nearly edge-on or from behind. Of those
                    // kept, below 20 degrees counts as front and the rest as side.
                    if (angle > 75f) continue;
                    foreach (var goods in shelfNode.GetComponent<TM_Box>()!.modelList)
                    {
                        if (goods is null || !goods.ActiveInHierarchy || !Model(goods).IsPickable) continue;
                        if (picture.VisiblePixels(goods) < MinVisiblePixels) continue;
                        var centre = picture.SilhouetteCentre(goods);
                        if (centre is null) continue;
                        var picked = PlayScreen.GoodsUnder(centre.Value)?.Node;
                        var id = Model(goods).modelID;
                        // Mismatches are collected rather than asserted at once, so one run
                        // reports several. A failed item is not added to front or side.
                        if (picked != goods)
                        {
                            failures.Add($"goods {id} on {shelfNode.Name} at {angle:F0} degrees, cabinet {yaw}: picked {picked?.Name ?? "nothing"} hit {PlayScreen.hit.collider?.Node.Name} {PlayScreen.hit.collider?.Node.Parent?.Name}");
                            continue;
                        }
                        (angle < 20f ? front : side).Add(id);
                    }
                }
            }
        }
        Assert.True(failures.Count == 0, failures.Count + "\n" + string.Join("\n", failures.Take(8)));
        // The skips above could leave a kind untested without any failure; requiring all ids from
        // 1 to 39 in both sets rules that out.
        Assert.Equal(Enumerable.Range(1, Kinds), front.Order());
        Assert.Equal(Enumerable.Range(1, Kinds), side.Order());
    }

    [Theory]
    [InlineData(0f, 0f, "quick tap")]
    [InlineData(5f, 0f, "jitter right")]
    [InlineData(-3f, 4f, "jitter up left")]
    public void A_tap_on_a_side_shelf_picks_the_item_seen_there_through_the_real_pointer(float dx, float dy, string _)
    {
        using var f = new LevelFixture(1, [Deal(3)]);
        TM_GameTra.instance!.m_Box_Tra.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 25f * MathF.PI / 180f);
        f.Host.Step();
        var picture = DrawnPixels.Draw(f.Host.World, Camera.main!, 540, 960, GoodsOwner);
        // Takes the first well visible item from the front three places of an angled shelf. OfType
        // drops empty places, and First throws if nothing qualifies, so the test cannot pass
        // without a target.
        var target = Controller.boxList
            .Where(s => FacingAngle(s) is > 20f and < 75f)
            .SelectMany(s => s.GetComponent<TM_Box>()!.modelList.Take(3))
            .OfType<Node>()
            .Where(g => picture.VisiblePixels(g) > 200)
            .First();
        var p = picture.SilhouetteCentre(target)!.Value;

        if (dx == 0 && dy == 0)
        {
            // Press and release between two frames, as a touchpad tap arrives.
            f.Host.Backend.Inject(Platform.Input.PointerEventKind.Move, p);
            f.Host.Backend.Inject(Platform.Input.PointerEventKind.Down, p);
            f.Host.Backend.Inject(Platform.Input.PointerEventKind.Up, p);
            f.Host.Step();
        }
        else
        {
            // Both jitter cases travel exactly 5 pixels (-3 and 4 give a length of 5), the longest
            // travel that still counts as a tap.
            f.Host.Press(p.X, p.Y);
            f.Host.DragTo(p.X + dx, p.Y + dy);
            f.Host.Release(p.X + dx, p.Y + dy);
        }

        Assert.Contains(target, Board.modelList);
    }

    [Fact]
    public void Every_point_of_the_screen_picks_what_testing_every_hit_in_turn_picks()
    {
        // The picker skips wood that cannot be in front of the goods already found; the answer must stay that of
        // testing every hit along the ray in order, with dimmed goods behind and in front of the wood.
        using var f = new LevelFixture(1, [Deal(5)]);
        var camera = Camera.main!;
        var checkedGoods = 0;
        foreach (var yaw in new[] { 0f, 17f, 40f })
        {
            TM_GameTra.instance!.m_Box_Tra.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
            // A 7 pixel grid gives 137 rows of 77 points, 10,549 for each of the three cabinet
            // angles.
            for (var y = 1f; y < 960f; y += 7f)
            {
                for (var x = 1f; x < 540f; x += 7f)
                {
                    var at = new Vector2(x, y);
                    var expected = EveryHitInTurn(camera.ScreenPointToRay(at));
                    // Points where nothing is picked must agree too, since null has to match null.
                    Assert.True(expected == PlayScreen.GoodsUnder(at), $"cabinet {yaw}, point {at}: expected {expected?.Node.Name ?? "nothing"}");
                    if (expected is not null) checkedGoods++;
                }
            }
        }
        // Two pickers that both found nothing would agree everywhere, so a minimum number of
        // points over goods is required.
        Assert.True(checkedGoods > 2000, $"only {checkedGoods} points over goods");
    }

    // The pick spelled out: goods boxes by their drawn shapes, shelves by their row's wood and dimmed goods.
    private static TM_Model? EveryHitInTurn(Ray ray)
    {
        var hits = new List<RaycastHit>();
        var scratch = new List<MeshRenderer>();
        PhysicsCast.RaycastAll(ray, hits, float.PositiveInfinity, GameLayers.PickMask);
        RaycastHit? goods = null, shelf = null, goodsBox = null;
        float goodsAt = float.PositiveInfinity, shelfAt = float.PositiveInfinity;
        foreach (var h in hits)
        {
            if (h.node.GetComponent<TM_Model>() is not null)
            {
                // Keeps the first goods collider in hit order, even if the ray then misses the
                // item's drawn shape; it is the fallback in the final choice.
                goodsBox ??= h;
                if (MeshRaycast.Raycast(h.node, ray, goodsAt, scratch, out var t) && t < goodsAt) (goodsAt, goods) = (t, h);
                continue;
            }
            // Nearest drawn surface belonging to this shelf hit: any enabled wood in its row, or a
            // dimmed item on the shelf. It stays infinite if the ray passes through the gaps, and
            // then the hit does not count.
            var near = float.PositiveInfinity;
            var row = h.collider.Node.Parent!;
            for (var c = 0; c < row.ChildCount; c++)
            {
                if (row.GetChild(c).GetComponent<MeshRenderer>() is { IsActiveAndEnabled: true } wood && MeshRaycast.Raycast(wood, ray, shelfAt, out var t) && t < near) near = t;
            }
            foreach (var g in h.collider.Node.GetComponent<TM_Box>()!.modelList)
            {
                // Only locked goods cover what lies behind them here; goods in other states are
                // left to their own colliders in the branch above.
                if (g is null || !g.ActiveInHierarchy || g.GetComponent<TM_Model>()!.modelState != ModelState.Locked) continue;
                if (MeshRaycast.Raycast(g, ray, MathF.Min(shelfAt, near), scratch, out var t) && t < near) near = t;
            }
            if (near < shelfAt) (shelfAt, shelf) = (near, h);
        }
        // A drawn item wins when it is no farther than the nearest shelf surface. Otherwise a
        // goods collider entered before that surface wins, and last the shelf. With goodsAt 5.0,
        // shelfAt 4.8 and a box entered at 4.7, the box is chosen. The null test matters because
        // both distances start at infinity and would compare as equal.
        RaycastHit? pick = goods is not null && goodsAt <= shelfAt ? goods
            : goodsBox is { } box && box.distance < shelfAt ? goodsBox
            : shelf;
        return pick is { } p ? GoodsPicker.ModelOf(p) : null;
    }
}
