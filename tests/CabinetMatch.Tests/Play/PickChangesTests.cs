/*
 * Checks PickChanges, which tells whether an earlier pick answer still holds for a ray. The
 * protocol is to call Refresh after the scene may have changed, store Look with the answer, and
 * later call Refresh again and ask Unchanged with the same ray and the stored look. One test does
 * this for many screen points while the bot plays and compares each reusable answer with
 * GoodsUnder. The other makes a single change to a still level and asks about a ray through the
 * changed item and one elsewhere.
 */
using System.Numerics;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Physics;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Storage;
using CabinetMatch.Tests.Engine;
using CabinetMatch.Tests.Game;
using Xunit;
using static CabinetMatch.Tests.Game.LevelFixture;

namespace CabinetMatch.Tests.Play;

/// <summary>
/// A pick answer kept while the record of changes says nothing its ray reads has changed is the answer the pointer
/// path gives now: over the bot's real play, and for each kind of change a pick depends on.
/// </summary>
[Collection("World")]
public sealed class PickChangesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so the Guid gives each one its own profile
    /// folder.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "cm-pickchanges-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        PlayerPrefs.Unbind();
        World.Reset();
        // Cases that never write to the folder leave none behind, and Delete would throw on a
        // missing one.
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }

    /// <summary>
    /// One answer with the exact ray and look it was given for. A null Under is an answer as well:
    /// nothing lay under the point.
    /// </summary>
    private readonly record struct Kept(int Look, Vector3 Origin, Vector3 Direction, TM_Model? Under);

    [Theory]
    [InlineData(51, 2)]
    [InlineData(6, 3)]
    public void Kept_answers_match_the_pointer_path_frame_by_frame_while_the_bot_plays(int level, int seed)
    {
        using var errors = new ErrorWatch();
        using var host = new HeadlessHost();
        PlayerPrefs.Unbind();
        var cmd = CommandLine.Parse(["--autoplay", "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", _dataDir], out _)!;
        Assert.True(MainScene.Build(host.Host, cmd).Ok);
        Assert.True(host.StepUntil(() => GameManager.instance?.gameState == GameState.Playing));

        // The centre of every goods item the cabinet shows and a grid over the window, cast between frames.
        var changes = new PickChanges();
        var kept = new Dictionary<Vector2, Kept>();
        var points = new List<Vector2>();
        // Casts answered by a kept answer, all casts, and casts whose answer changed after the
        // record or the ray had ruled the kept one out.
        int reused = 0, cast = 0, differed = 0;
        for (var frame = 0; frame < 2400 && GameManager.instance?.gameState == GameState.Playing; frame++)
        {
            host.Step();
            // Sampling alternate frames makes a kept answer at least two frames old when it is
            // tested.
            if (frame % 2 != 0) continue;
            var play = UI_Play.instance!;
            var camera = UI_Config.Instance.MainCamera!;
            points.Clear();
            // The grid has 11 columns (20 to 520) and 16 rows (20 to 920), so 176 points recur in
            // each sample. Goods centres are keyed by exact position and usually find a kept
            // answer only while the item stands still on screen.
            for (var x = 20; x < 540; x += 50)
            {
                for (var y = 20; y < 960; y += 60) points.Add(new Vector2(x, y));
            }
            foreach (var shelf in TM_Game.instance!.boxList)
            {
                foreach (var goods in shelf.GetComponent<TM_Box>()!.modelList)
                {
                    if (goods is null || !goods.ActiveInHierarchy) continue;
                    var s = camera.WorldToScreenPoint(goods.Position);
                    if (s.Z > 0) points.Add(new Vector2(s.X, s.Y));
                }
            }
            // Must come after the step and before any Unchanged call; nothing moves inside the
            // loop below, so one look serves all its points.
            changes.Refresh();
            var look = changes.Look;
            foreach (var p in points)
            {
                var ray = camera.ScreenPointToRay(p);
                // Asked even when a kept answer could serve, since it is the truth the kept one is
                // measured against.
                var now = play.GoodsUnder(p);
                cast++;
                if (kept.TryGetValue(p, out var k) && k.Origin == ray.origin && k.Direction == ray.direction && changes.Unchanged(ray, k.Look))
                {
                    reused++;
                    Assert.True(k.Under == now, $"frame {frame}, point {p}: kept {k.Under?.Node.Name ?? "nothing"}, the pointer path {now?.Node.Name ?? "nothing"}");
                }
                else if (kept.TryGetValue(p, out k) && k.Under != now) differed++;
                kept[p] = new Kept(look, ray.origin, ray.direction, now);
            }
        }
        // The play turned the cabinet and took goods (answers changed), and between times most rays kept theirs.
        Assert.True(differed > 50, $"only {differed} answers changed");
        // A record that reported a change every time would pass each comparison above without
        // reusing anything; this share rules that out.
        Assert.True(reused > cast / 4, $"{reused} of {cast} casts were answered by a kept one");
    }

    /// <summary>The goods item in the middle of the front of the shelf turned to the camera, and one far from it.</summary>
    private static (Node near, Node far) FrontGoods()
    {
        var near = Goods(0, 1);
        var camera = UI_Config.Instance.MainCamera!;
        Node? far = null;
        var farthest = 0f;
        foreach (var shelf in Controller.boxList)
        {
            var box = shelf.GetComponent<TM_Box>()!;
            for (var i = 0; i < Math.Min(3, box.modelList.Count); i++)
            {
                if (box.modelList[i] is not { } g || Model(g).modelState != ModelState.Normal) continue;
                var s = camera.WorldToScreenPoint(g.Position);
                var d = Vector2.Distance(new Vector2(s.X, s.Y), ScreenOf(near));
                // The item must be what the pointer path hits at its own centre, so one covered by
                // another is passed over. The distance starts at 0 and must grow, which also
                // excludes the near item itself.
                if (s.Z > 0 && d > farthest && PlayScreen.GoodsUnder(ScreenOf(g)) == Model(g))
                {
                    farthest = d;
                    far = g;
                }
            }
        }
        return (near, far ?? throw new InvalidOperationException("no second goods item in view"));
    }

    /// <summary>
    /// These names must match the switch cases below. A name without a case would change nothing,
    /// and the test would fail because the ray still counts as unchanged.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "moved a hair", "a part hidden", "a part's renderer off", "a part's mesh swapped", "its box resized", "its layer changed",
        "locked", "taken off its shelf's list", "a locked item behind it moved", "the cabinet turned",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_change_a_pick_reads_is_told_to_a_ray_through_it_and_a_local_one_not_to_a_ray_elsewhere(string change)
    {
        using var f = new LevelFixture(51, seed: 3);
        f.Wait(2f);
        FaceCamera(0);
        f.Host.Step(2);
        var (near, far) = FrontGoods();
        var camera = UI_Config.Instance.MainCamera!;
        var ray = camera.ScreenPointToRay(ScreenOf(near));
        var elsewhere = camera.ScreenPointToRay(ScreenOf(far));
        var changes = new PickChanges();
        changes.Refresh();
        var look = changes.Look;
        changes.Refresh();
        // The baseline: a second Refresh with nothing altered must keep both rays valid, or the
        // later failures would prove nothing about the change.
        Assert.True(changes.Unchanged(ray, look));
        Assert.True(changes.Unchanged(elsewhere, look));

        var renderer = near.GetComponentInChildren<MeshRenderer>()!;
        // Whether the ray elsewhere should keep its answer after the change.
        var local = true;
        switch (change)
        {
            case "moved a hair": near.LocalPosition += new Vector3(0, 0.01f, 0); break;
            case "a part hidden": renderer.Node.SetActive(false); break;
            case "a part's renderer off": renderer.Enabled = false; break;
            case "a part's mesh swapped": renderer.mesh = far.GetComponentInChildren<MeshRenderer>()!.mesh; break;
            case "its box resized": near.GetComponent<BoxCollider>()!.size *= 1.2f; break;
            case "its layer changed": near.Layer = 0; break;
            case "locked": Model(near).OnDisableModel(); break;
            // Only the list entry is cleared; the node itself is left in place, so the list is the
            // sole thing that differs.
            case "taken off its shelf's list": Shelf(0).modelList[1] = null; break;
            case "a locked item behind it moved":
                // Entries 0 to 2 are the front row, so the search for a locked item starts behind
                // them.
                var behind = Shelf(0).modelList.Skip(3).First(g => g is not null && Model(g).modelState == ModelState.Locked)!;
                behind.LocalPosition += new Vector3(0, 0, 0.01f);
                break;
            case "the cabinet turned":
                // About 0.06 degrees, yet it moves the whole cabinet, so the ray elsewhere must
                // lose its answer too.
                TM_GameTra.instance!.m_Box_Tra.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.001f);
                local = false;
                break;
        }
        changes.Refresh();

        Assert.False(changes.Unchanged(ray, look));
        Assert.Equal(local, changes.Unchanged(elsewhere, look));
    }
}
