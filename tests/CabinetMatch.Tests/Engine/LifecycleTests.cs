/*
 * Runs frames through a headless host and checks which component callbacks run, in what order, and
 * how often. Probes write "Name.Callback" into the shared _log; a test changes the tree, calls
 * Step to run frames, then compares what was written. xUnit builds a new instance of the class per
 * test, so each test starts with its own host and log, and Dispose closes that host.
 * LifecycleTests covers the ordinary rules for creation, switching, destruction, failure and
 * reset, while EngineFaultTests holds longer scenarios on late starts, stalled frames and released
 * components.
 */
using System.Numerics;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Scene;
using Xunit;

namespace CabinetMatch.Tests.Engine;

/// <summary>
/// xUnit runs classes of one collection one after another. These tests need that because World, Log
/// and Time keep static state that two hosts running side by side would share.
/// </summary>
[Collection("World")]
public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _log = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Every probe gets the same list, so the order between probes can be checked as well as the
    /// order within one. Fixed steps stay out of the log unless asked for, because their number
    /// depends on the frame length and would upset the exact lists.
    /// </summary>
    private Probe Add(Node node, string name, string? throwIn = null, bool logFixedSteps = false) =>
        node.AddComponent(new Probe(_log, name) { ThrowIn = throwIn, LogFixedSteps = logFixedSteps });

    /// <summary>
    /// Copies before clearing, and clears instead of assigning a new list, because the probes hold
    /// a reference to this very one. Each call thus returns what was written since the last call.
    /// </summary>
    private List<string> Take()
    {
        var copy = new List<string>(_log);
        _log.Clear();
        return copy;
    }

    [Fact]
    public void Callbacks_run_awake_enable_at_creation_then_start_before_the_first_update()
    {
        var node = _host.World.CreateRoot("Root");
        Add(node, "A");

        // No frame has run yet: adding a component to an active node of the world calls both
        // before AddComponent returns.
        Assert.Equal(["A.Awake", "A.OnEnable"], Take());

        _host.Step();
        Assert.Equal(["A.Start", "A.Update", "A.LateUpdate"], Take());

        _host.Step();
        Assert.Equal(["A.Update", "A.LateUpdate"], Take());
    }

    [Fact]
    public void Awake_waits_for_the_node_to_become_active_and_runs_once()
    {
        // The node is switched off before it gets the component and before it joins the world, so
        // neither step may wake the probe.
        var node = new Node("Later");
        node.SetActive(false);
        Add(node, "A");
        _host.World.AddRoot(node);
        Assert.Empty(Take());

        node.SetActive(true);
        Assert.Equal(["A.Awake", "A.OnEnable"], Take());

        // Off and on again before any frame: Awake is not repeated, and the Start still owed runs
        // once in the next step.
        node.SetActive(false);
        node.SetActive(true);
        Assert.Equal(["A.OnDisable", "A.OnEnable"], Take());

        _host.Step();
        Assert.Equal(["A.Start", "A.Update", "A.LateUpdate"], Take());
    }

    /// <summary>
    /// Each row gives the probe that acts, the probe it switches off, and those that update in the
    /// following frame. They cover a switch of itself, of one still to come, and of one that
    /// already ran.
    /// </summary>
    [Theory]
    [InlineData("A", "A", "B,C")]
    [InlineData("A", "B", "A,C")]
    [InlineData("B", "A", "B,C")]
    [InlineData("C", "A", "B,C")]
    [InlineData("C", "C", "A,B")]
    public void A_component_switched_off_during_the_update_pass_neither_skips_nor_repeats_the_others(string actor, string target, string nextFrame)
    {
        var node = _host.World.CreateRoot("Root");
        var probes = new[] { Add(node, "A"), Add(node, "B"), Add(node, "C") }.ToDictionary(p => p.Name);
        // Gets the Start calls out of the way, so the pass under test contains plain updates.
        _host.Step();
        probes[actor].OnUpdate = _ => probes[target].Enabled = false;
        Take();

        _host.Step();
        var updated = Take().Where(l => l.EndsWith(".Update", StringComparison.Ordinal)).Select(l => l[..1]).ToList();
        // The switched-off one runs this frame only when its turn came before the switch.
        var expected = new List<string> { "A", "B", "C" };
        // The names sort in the order the probes were added, which is also the order of the pass.
        // With A acting on B, B is still to come and the result is A, C; with C acting on A, A has
        // already run and all three appear.
        if (string.CompareOrdinal(target, actor) > 0) expected.Remove(target);
        Assert.Equal(expected, updated);

        // Removes the action but leaves the target off, so this frame shows the lasting effect
        // without a new switch.
        probes[actor].OnUpdate = null;
        _host.Step();
        Assert.Equal(nextFrame.Split(','), Take().Where(l => l.EndsWith(".Update", StringComparison.Ordinal)).Select(l => l[..1]));
    }

    [Fact]
    public void An_idle_component_is_passed_by_in_the_update_pass_and_keeps_its_place_when_woken()
    {
        var node = _host.World.CreateRoot("Root");
        var probes = new[] { Add(node, "A"), Add(node, "B"), Add(node, "C") };
        _host.Step();
        Take();

        probes[1].Idle = true;
        _host.Step(2);
        var log = Take();
        Assert.Equal(["A", "C", "A", "C"], log.Where(l => l.EndsWith(".Update", StringComparison.Ordinal)).Select(l => l[..1]));
        // The single update is from the first step, before Idle was set; the two idle frames added
        // none.
        Assert.Equal(1, probes[1].Updates);
        // Idle is about Update only: the late pass still calls it.
        Assert.Equal(2, log.Count(l => l == "B.LateUpdate"));

        // Woken by the one before it in the pass, it runs in the same pass and in its old place.
        probes[0].OnUpdate = _ => probes[1].Idle = false;
        _host.Step();
        Assert.Equal(["A", "B", "C"], Take().Where(l => l.EndsWith(".Update", StringComparison.Ordinal)).Select(l => l[..1]));
    }

    /// <summary>
    /// Each name must match a case label in the switch of the test below. A name without a case
    /// would change nothing, and the final check would fail for it.
    /// </summary>
    public static TheoryData<string> StructureChanges => new()
    {
        "parent", "active", "component added", "component destroyed", "component off", "layer", "sibling order", "child destroyed",
    };

    [Theory]
    [MemberData(nameof(StructureChanges))]
    public void Each_change_of_make_up_moves_the_structure_version_on_and_a_move_does_not(string change)
    {
        var root = _host.World.CreateRoot("Root");
        var other = _host.World.CreateRoot("Other");
        var node = new Node("Node");
        node.SetParent(root);
        var sibling = new Node("Sibling");
        sibling.SetParent(root);
        var probe = Add(node, "P");
        _host.Step();
        // Taken after a full frame, so that building the tree and the first Start cannot be
        // mistaken for the change under test.
        var before = (root.StructureVersion, node.StructureVersion, other.StructureVersion);

        // Position and rotation are the counterexample: code that compares versions must not see a
        // mere move as a new structure.
        node.LocalPosition += Vector3.One;
        node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        Assert.Equal(before, (root.StructureVersion, node.StructureVersion, other.StructureVersion));

        // Most changes are looked for on the node itself. Sibling order and a destroyed child
        // concern the parent's list, so those cases look at root instead.
        var watched = node;
        switch (change)
        {
            case "parent": node.SetParent(other); break;
            case "active": node.SetActive(false); break;
            case "component added": Add(node, "Q"); break;
            case "component destroyed": probe.DestroyComponent(); _host.Step(); break;
            case "component off": probe.Enabled = false; break;
            case "layer": node.Layer = 3; break;
            case "sibling order": sibling.SetAsFirstSibling(); watched = root; break;
            // Destroying a node takes effect at the end of the frame, so a step has to run before
            // root loses the child.
            case "child destroyed": node.Destroy(); _host.Step(); watched = root; break;
        }
        // Tests for a different number, not for one step up, since a single change may move the
        // version more than once.
        Assert.True(watched == root ? root.StructureVersion != before.Item1 : node.StructureVersion != before.Item2, change);
        // A new parent gains a child, so its version has to move along with that of the node.
        if (change == "parent") Assert.NotEqual(before.Item3, other.StructureVersion);
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_subtree_and_stops_its_updates()
    {
        var root = _host.World.CreateRoot("Root");
        var child = new Node("Child");
        child.SetParent(root);
        Add(root, "P");
        Add(child, "C");
        _host.Step();
        Take();

        root.SetActive(false);
        // The child's component is disabled before the parent's, the reverse of the order in which
        // they were added.
        Assert.Equal(["C.OnDisable", "P.OnDisable"], Take());
        // The child keeps its own flag and is inactive merely through its parent.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        _host.Step(3);
        Assert.Empty(Take());
    }

    [Fact]
    public void A_component_added_during_update_starts_next_frame_before_its_first_update()
    {
        var node = _host.World.CreateRoot("Root");
        var spawner = Add(node, "S");
        Probe? late = null;
        spawner.OnUpdate = s =>
        {
            // The action runs every frame, and ??= makes it add L in the first one alone.
            late ??= Add(s.Node, "L");
        };
        Take();
        _host.Step();
        var first = Take();
        // L wakes inside S's own Update, hence its place between S.Update and S.LateUpdate. It
        // takes no part in the rest of this frame, not even the late pass.
        Assert.Equal(["S.Start", "S.Update", "L.Awake", "L.OnEnable", "S.LateUpdate"], first);

        _host.Step();
        var second = Take();
        // IndexOf gives -1 for a missing entry, so the first half guards against a Start that
        // never came and would otherwise count as earlier.
        Assert.True(second.IndexOf("L.Start") >= 0 && second.IndexOf("L.Start") < second.IndexOf("L.Update"), string.Join(", ", second));
        Assert.Equal(1, late!.Updates);
    }

    [Fact]
    public void A_component_added_in_a_fixed_step_starts_before_its_first_fixed_step()
    {
        _host.Backend.FrameSeconds = 0.05f; // two or three fixed steps a frame
        var node = _host.World.CreateRoot("Root");
        var spawner = Add(node, "S", logFixedSteps: true);
        Probe? late = null;
        spawner.OnFixedUpdate = s => late ??= Add(s.Node, "L", logFixedSteps: true);

        _host.Step();

        var log = Take();
        var start = log.IndexOf("L.Start");
        Assert.True(start >= 0, string.Join(", ", log));
        Assert.True(start < log.IndexOf("L.FixedUpdate"), string.Join(", ", log));
        // L is added during S's first fixed step and joins from the next one, so it is exactly one
        // behind: with three steps in the frame, S has 3 and L has 2.
        Assert.Equal(spawner.FixedUpdates - 1, late!.FixedUpdates);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_visits_every_component_of_the_subtree()
    {
        var root = _host.World.CreateRoot("Root");
        var parent = new Node("Parent");
        parent.SetParent(root);
        var child = new Node("Child");
        child.SetParent(parent);
        var grandchild = new Node("Grandchild");
        grandchild.SetParent(child);
        Add(parent, "P");
        Add(child, "C1");
        Add(child, "C2");
        Add(grandchild, "G");
        // The killer sits on root, outside the subtree it destroys, so it lives on and shows that
        // later frames still run.
        var killer = Add(root, "K");
        _host.Step();
        Take();

        killer.OnUpdate = _ => parent.Destroy();
        _host.Step();
        var log = Take();

        // Every component still ran this frame; then each got OnDisable followed by OnDestroy.
        var lastUpdate = log.FindLastIndex(e => e.EndsWith(".LateUpdate", StringComparison.Ordinal));
        foreach (var name in new[] { "P", "C1", "C2", "G" })
        {
            Assert.Contains($"{name}.Update", log);
            var disable = log.IndexOf($"{name}.OnDisable");
            var destroy = log.IndexOf($"{name}.OnDestroy");
            // A missing OnDisable gives -1 and fails the first comparison, so this checks presence
            // as well as order.
            Assert.True(lastUpdate < disable && disable < destroy, $"{name}: {string.Join(", ", log)}");
        }
        Assert.Empty(root.Children);
        Assert.True(grandchild.IsDestroyed);
        Assert.Null(grandchild.World);

        killer.OnUpdate = null;
        _host.Step();
        Assert.Equal(["K.Update", "K.LateUpdate"], Take());
    }

    [Fact]
    public void A_destroyed_node_stays_in_the_tree_until_the_frame_ends()
    {
        var root = _host.World.CreateRoot("Root");
        var child = new Node("Child");
        child.SetParent(root);
        Add(child, "C");
        _host.Step();
        Take();

        child.Destroy();

        Assert.True(child.IsDestroyed);
        Assert.Same(root, child.Parent);
        // Destroy marks the node at once but calls nothing; OnDisable and OnDestroy wait for the
        // end of the next frame, after a last Update and LateUpdate.
        Assert.Empty(Take());

        _host.Step();
        Assert.Null(child.Parent);
        Assert.Equal(0, root.ChildCount);
        Assert.Equal(["C.Update", "C.LateUpdate", "C.OnDisable", "C.OnDestroy"], Take());
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("FixedUpdate")]
    [InlineData("LateUpdate")]
    public void A_throwing_component_is_logged_with_its_path_and_disabled_while_others_go_on(string phase)
    {
        var root = _host.World.CreateRoot("Root");
        var holder = new Node("Holder");
        holder.SetParent(root);
        var healthy = Add(root, "Ok");
        // For Awake and OnEnable the exception is thrown during this very call, and it must not
        // reach the caller: the component still has to be returned.
        var broken = Add(holder, "Bad", throwIn: phase);

        // Ten frames give a fixed step time to come up and would show a broken component being
        // called again.
        _host.Step(10);

        Assert.False(broken.Enabled);
        Assert.False(broken.IsActiveAndEnabled);
        Assert.Equal(10, healthy.Updates);
        Assert.Contains(Platform.Scene.Log.Recent, line => line.Contains($"Probe on 'Root/Holder' failed in {phase} and is disabled", StringComparison.Ordinal));
        Assert.Single(World.ComponentFailures);
        // The probe logs before it throws, so one entry means one call. A probe told to throw in
        // FixedUpdate also logs that callback without LogFixedSteps.
        Assert.Equal(1, _log.Count(e => e == $"Bad.{phase}"));
    }

    [Fact]
    public void Reparenting_moves_the_subtree_and_later_moves_of_the_node_still_reach_its_children()
    {
        var a = _host.World.CreateRoot("A");
        a.LocalPosition = new Vector3(10, 0, 0);
        var b = _host.World.CreateRoot("B");
        b.LocalPosition = new Vector3(0, 5, 0);
        b.LocalScale = new Vector3(2, 2, 2);
        var mover = new Node("Mover");
        mover.SetParent(a, worldPositionStays: false);
        var leaf = new Node("Leaf");
        leaf.SetParent(mover, worldPositionStays: false);
        leaf.LocalPosition = new Vector3(1, 0, 0);
        // Parent at x 10, mover at 0, leaf at 1: 10 + 0 + 1 = 11.
        Assert.Equal(new Vector3(11, 0, 0), leaf.Position);

        mover.SetParent(b, worldPositionStays: false);

        // The local values stay and B now applies: x is 0 + 2 * 1 = 2 because of its scale, and y
        // is 5.
        Assert.Equal(new Vector3(2, 5, 0), leaf.Position);

        mover.SetParent(a, worldPositionStays: true);
        // Keeping the world position (0, 5, 0) under A at x 10 requires a local x of 0 - 10 = -10.
        Assert.Equal(new Vector3(-10, 5, 0), mover.LocalPosition);
        mover.LocalPosition += new Vector3(1, 0, 0);
        // The mover now stands at world x 1 and has kept the doubled scale it had under B, so the
        // leaf is at 1 + 2 * 1 = 3.
        Assert.Equal(new Vector3(3, 5, 0), leaf.Position);
    }

    [Fact]
    public void Application_pause_reaches_enabled_components_once_per_change()
    {
        var node = _host.World.CreateRoot("Root");
        var pauses = node.AddComponent<PauseProbe>();

        _host.SetBackground(true);
        // A repeat of the current state must not reach the components a second time.
        _host.SetBackground(true);
        _host.SetBackground(false);

        Assert.Equal([true, false], pauses.Calls);
    }

    [Fact]
    public void A_world_reset_clears_class_wide_component_fields_and_the_clock()
    {
        _host.World.CreateRoot("Manager").AddComponent<Singleton>();
        // Moves frameCount away from 0, as the next line does with timeScale, so that the reset
        // has something to undo.
        _host.Step(3);
        Platform.Timing.Time.timeScale = 0.5f;
        Assert.NotNull(Singleton.instance);
        Assert.NotNull(Singleton.Instance);

        World.Reset();

        Assert.Null(Singleton.instance);
        Assert.Null(Singleton.Instance);
        Assert.Equal(1f, Platform.Timing.Time.timeScale);
        Assert.Equal(0, Platform.Timing.Time.frameCount);
        Assert.Null(World.CurrentOrNull);
    }

    /// <summary>
    /// Keeps its instance in both a static field and a static property with a private setter, since
    /// the reset has to clear both forms.
    /// </summary>
    private sealed class Singleton : Component
    {
        public static Singleton? instance;

        public static Singleton? Instance { get; private set; }

        protected override void Awake()
        {
            instance = this;
            Instance = this;
        }
    }

    private sealed class PauseProbe : Component
    {
        public List<bool> Calls { get; } = new();
        protected internal override void OnApplicationPause(bool paused) => Calls.Add(paused);
    }
}

/// <summary>Engine faults that once slipped past every test: each is named, and each test fails when it is put back.</summary>
[Collection("World")]
public sealed class EngineFaultTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _log = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Fault_a_component_toggled_before_its_start_never_started_it_starts_once_enabled_again()
    {
        var node = _host.World.CreateRoot("Hidden layer goods");
        var probe = node.AddComponent(new Probe(_log, "G"));
        // Enabled and disabled in the frame it was added, before its start, as goods dealt into a hidden layer are.
        probe.Enabled = false;
        probe.Enabled = true;
        // Ends switched off, so the two frames that follow must not run the Start owed since the
        // component was added.
        probe.Enabled = false;
        _host.Step(2);
        Assert.DoesNotContain("G.Start", _log);

        probe.Enabled = true;
        _host.Step();

        Assert.Equal(1, _log.Count(l => l == "G.Start"));
        Assert.True(_log.IndexOf("G.Start") < _log.IndexOf("G.Update"));
        // Start and the first Update fall in the same frame once the component is back on.
        Assert.Equal(1, probe.Updates);
    }

    [Fact]
    public void Fault_a_stall_owed_its_fixed_steps_a_slow_frame_drops_the_steps_it_could_not_run()
    {
        var probe = _host.World.CreateRoot("P").AddComponent(new Probe(_log, "P"));
        _host.Step(60);
        var before = probe.FixedUpdates;

        // A half-second stall owes 25 steps; it runs the most a frame may and drops the rest.
        _host.Backend.FrameSeconds = 0.5f;
        _host.Step();
        Assert.Equal(World.MaxFixedStepsPerFrame, _host.World.FixedStepsLastFrame);
        _host.Backend.FrameSeconds = 1f / 60f;
        _host.Step(3);

        Assert.InRange(_host.World.FixedStepsLastFrame, 0, 1);
        // Three frames of 1/60 s make 0.05 s, or two and a half steps of 0.02 s, so at most 3
        // steps may follow the stall. Had the dropped steps been kept as a debt, the count would
        // go beyond that.
        Assert.InRange(probe.FixedUpdates - before, World.MaxFixedStepsPerFrame, World.MaxFixedStepsPerFrame + 3);
    }

    [Fact]
    public void Fault_a_long_session_kept_every_component_it_ever_started_they_are_released_and_the_lists_compacted()
    {
        var baseline = _host.World.UpdateEntries;
        // Weak references let the test count the survivors without keeping any probe alive itself.
        var released = new List<WeakReference>();
        for (var round = 0; round < 50; round++)
        {
            var nodes = new List<Node>();
            for (var i = 0; i < 20; i++)
            {
                var node = _host.World.CreateRoot("Goods");
                var probe = node.AddComponent(new Probe(_log, "G"));
                // Some switch off while the update pass runs over them, leaving holes in the lists.
                if (i % 2 == 0)
                {
                    probe.OnUpdate = p =>
                    {
                        p.Enabled = false;
                        p.Node.Destroy();
                    };
                }
                released.Add(new WeakReference(probe));
                nodes.Add(node);
            }
            _host.Step(2);
            foreach (var n in nodes)
            {
                // Those with an even index have already destroyed themselves in their first
                // Update; this takes care of the others.
                if (!n.IsDestroyed) n.Destroy();
            }
            _host.Step();
            _log.Clear();
        }
        _host.Step(2);

        // After 1000 components the number of entries must be back where it began, so no holes
        // remain in the lists.
        Assert.Equal(baseline, _host.World.UpdateEntries);
        GC.Collect();
        // Objects with finalizers survive the first collection, so the second one runs after their
        // finalizers are done.
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // A few survivors are allowed, because local variables and stack slots may still hold the
        // last objects when the collector runs.
        Assert.True(released.Count(r => r.IsAlive) < 5, $"{released.Count(r => r.IsAlive)} of {released.Count} destroyed components are still held");
    }
}
