using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using CabinetMatch.Platform.Timing;
using CabinetMatch.Platform.Tweening;

namespace CabinetMatch.Platform.Scene;

/// <summary>
/// The one scene: root nodes, the components that receive callbacks and the frame loop.
/// Per frame: fixed steps from an accumulator, Update, timed routines, tweens, LateUpdate, deferred destroys.
/// </summary>
public sealed class World
{
    /// <summary>Seconds of scaled time per fixed step.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Fixed steps run at most this many times per frame so a slow frame cannot spiral.</summary>
    public const int MaxFixedStepsPerFrame = 5;

    private const int MaxFailuresKept = 200;

    // Class-wide component fields of every component type a world has held; a reset clears them.
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> InstanceFields = new();
    private static World? _current;

    private readonly List<Node> _roots = new();
    private readonly UpdateList _updates = new();
    private readonly UpdateList _fixedUpdates = new();
    private readonly UpdateList _lateUpdates = new();
    private readonly UpdateList _pauseTargets = new();
    private readonly UpdateList _focusTargets = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<object> _destroyQueue = new();
    private readonly List<Component> _pauseBatch = new();
    private readonly Dictionary<Type, object> _sets = new();
    private double _fixedAccumulator;
    private bool _focused = true;

    /// <summary>Creates a world and makes it current.</summary>
    public World()
    {
        _current = this;
        Time.ResetClock();
        Input.Input.Reset();
    }

    /// <summary>The current world; the game has one.</summary>
    public static World Current => _current ?? throw new InvalidOperationException("No world has been created.");

    /// <summary>The current world, or null before one exists.</summary>
    public static World? CurrentOrNull => _current;

    /// <summary>Timed routines and delayed calls of all components.</summary>
    public RoutineRunner Routines { get; } = new();

    /// <summary>Running tweens.</summary>
    public TweenManager Tweens { get; } = new();

    /// <summary>How many fixed steps ran in the last frame.</summary>
    public int FixedStepsLastFrame { get; private set; }

    /// <summary>Total fixed steps since the world began.</summary>
    public long FixedStepCount { get; private set; }

    /// <summary>Failures of components ("Type on 'path' in Phase: message"), newest last, bounded; tests read them.</summary>
    public static List<string> ComponentFailures { get; } = new();

    /// <summary>The root nodes in order.</summary>
    public ReadOnlyListView<Node> Roots => new(_roots);

    /// <summary>Adds a node as a scene root and activates it.</summary>
    public Node AddRoot(Node node)
    {
        if (node.Parent is not null) node.SetParent(null, false);
        if (node.World is not null && node.World != this) node.World.RemoveRoot(node);
        if (!_roots.Contains(node)) _roots.Add(node);
        node.SetWorldRecursive(this);
        node.RefreshActive();
        return node;
    }

    /// <summary>Creates a new active root node.</summary>
    public Node CreateRoot(string name) => AddRoot(new Node(name));

    internal bool IsRoot(Node node) => _roots.Contains(node);
    internal int RootIndex(Node node) => _roots.IndexOf(node);
    internal void RemoveRoot(Node node) => _roots.Remove(node);

    /// <summary>Finds a root or descendant by path from the roots ("Canvas/UI_Play").</summary>
    public Node? Find(string path)
    {
        var slash = path.IndexOf('/');
        var head = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.Name != head) continue;
            return slash < 0 ? root : root.Find(path[(slash + 1)..]);
        }
        return null;
    }

    /// <summary>A live set of components of one kind that register themselves (renderers, colliders, lights).</summary>
    public ComponentSet<T> Set<T>() where T : Component
    {
        if (!_sets.TryGetValue(typeof(T), out var set))
        {
            set = new ComponentSet<T>();
            _sets[typeof(T)] = set;
        }
        return (ComponentSet<T>)set;
    }

    /// <summary>Schedules a node and its subtree for destruction at the end of the frame.</summary>
    public void Destroy(Node node)
    {
        if (node.IsDestroyed) return;
        node.MarkDestroyedRecursive();
        _destroyQueue.Add(node);
    }

    /// <summary>Schedules a component for removal at the end of the frame.</summary>
    public void Destroy(Component component)
    {
        if (component.IsDestroyed) return;
        _destroyQueue.Add(component);
    }

    internal void Register(Component c)
    {
        var type = c.GetType();
        var kind = UpdateKinds.Of(type);
        if (!InstanceFields.ContainsKey(type)) InstanceFields.TryAdd(type, FindInstanceFields(type));
        if (kind.HasUpdate) _updates.Add(c);
        if (kind.HasFixedUpdate) _fixedUpdates.Add(c);
        if (kind.HasLateUpdate) _lateUpdates.Add(c);
        if (kind.HasPause) _pauseTargets.Add(c);
        if (kind.HasFocus) _focusTargets.Add(c);
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _pendingStart.Add(c);
        }
    }

    internal void Unregister(Component c)
    {
        _updates.Remove(c);
        _fixedUpdates.Remove(c);
        _lateUpdates.Remove(c);
        _pauseTargets.Remove(c);
        _focusTargets.Remove(c);
    }

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds (without input polling or rendering).</summary>
    public void Step(float unscaledDelta)
    {
        Time.BeginFrame(unscaledDelta);

        RunPendingStarts();
        RunFixedSteps();
        RunPendingStarts();
        _updates.ForEach(static c => c.RunUpdate(), skipIdle: true);
        Routines.Tick();
        Tweens.Tick(Time.deltaTime, Time.unscaledDeltaTime);
        _lateUpdates.ForEach(static c => c.RunLateUpdate());
        FlushDestroys();
    }

    private void RunFixedSteps()
    {
        _fixedAccumulator += Time.deltaTime;
        var steps = 0;
        while (_fixedAccumulator >= FixedStep - Wait.Tolerance && steps < MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= FixedStep;
            steps++;
            FixedStepCount++;
            Time.BeginFixedStep();
            _fixedUpdates.ForEach(static c => c.RunFixedUpdate());
            Time.EndFixedStep();
            // Components enabled by a fixed step start before the next one.
            RunPendingStarts();
        }
        // A frame too slow for the cap drops the whole steps it could not run instead of owing them.
        if (_fixedAccumulator >= FixedStep) _fixedAccumulator %= FixedStep;
        FixedStepsLastFrame = steps;
    }

    private void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in _startBatch)
            {
                c.StartQueued = false;
                // A component disabled before its Start is queued again when it is enabled.
                if (c.IsActiveAndEnabled) c.RunStart();
            }
            _startBatch.Clear();
        }
    }

    /// <summary>Applies the deferred destroys of this frame.</summary>
    public void FlushDestroys()
    {
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case Node n:
                    Tweens.KillUnder(n);
                    n.DestroyImmediate();
                    break;
                case Component c:
                    c.DestroyNow();
                    break;
            }
        }
        _destroyQueue.Clear();
    }

    /// <summary>Tells components the application went to the background (true) or came back (false); repeated values are ignored.</summary>
    public void SetPaused(bool paused)
    {
        if (_focused == !paused) return;
        _focused = !paused;
        _pauseTargets.CopyTo(_pauseBatch);
        foreach (var c in _pauseBatch)
        {
            if (c.IsActiveAndEnabled) c.RunPause(paused);
        }
        _pauseBatch.Clear();
    }

    /// <summary>True while the application is in the background.</summary>
    public bool IsPaused => !_focused;

    /// <summary>Tells components the window lost (false) or regained (true) the input focus; repeated values are ignored.</summary>
    public void SetFocus(bool hasFocus)
    {
        if (HasFocus == hasFocus) return;
        HasFocus = hasFocus;
        _focusTargets.CopyTo(_pauseBatch);
        foreach (var c in _pauseBatch)
        {
            if (c.IsActiveAndEnabled) c.RunFocus(hasFocus);
        }
        _pauseBatch.Clear();
    }

    /// <summary>False while the window is without the input focus (as last told by <see cref="SetFocus"/>).</summary>
    public bool HasFocus { get; private set; } = true;

    internal static void ReportComponentFailure(Component c, string phase, Exception e)
    {
        lock (ComponentFailures)
        {
            if (ComponentFailures.Count >= MaxFailuresKept) ComponentFailures.RemoveAt(0);
            ComponentFailures.Add($"{c.GetType().Name} on '{c.Node?.Path}' in {phase}: {e.Message}");
        }
    }

    /// <summary>
    /// Tears the world down for a fresh start (tests): destroys every node, clears the clock and input, and
    /// clears every class-wide component field ("instance") of the component types a world has held.
    /// </summary>
    public static void Reset()
    {
        var world = _current;
        if (world is not null)
        {
            foreach (var root in world._roots.ToArray()) root.DestroyImmediate();
            world._roots.Clear();
            world._destroyQueue.Clear();
            world.Routines.Clear();
            world.Tweens.Clear();
        }
        _current = null;
        Time.ResetClock();
        Input.Input.Reset();
        ClearInstanceFields();
        lock (ComponentFailures) ComponentFailures.Clear();
        WorldResetting?.Invoke();
    }

    /// <summary>Raised by <see cref="Reset"/> so engine services can drop their state.</summary>
    public static event Action? WorldResetting;

    private static void ClearInstanceFields()
    {
        foreach (var (_, fields) in InstanceFields)
        {
            foreach (var f in fields)
            {
                try
                {
                    f.SetValue(null, null);
                }
                catch (Exception e) when (e is TypeInitializationException or TargetInvocationException or FieldAccessException)
                {
                    // Setting a field may run its class's static initializer; one that fails must not stop the reset.
                    Log.Debug($"reset could not clear {f.DeclaringType?.Name}.{f.Name}: {e.Message}");
                }
            }
        }
    }

    private static FieldInfo[] FindInstanceFields([DynamicallyAccessedMembers(Component.KeptMembers)] Type type)
    {
        if (type.ContainsGenericParameters) return [];
        var found = new List<FieldInfo>();
        foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        {
            if (f.IsInitOnly || f.IsLiteral) continue;
            if (typeof(Component).IsAssignableFrom(f.FieldType)) found.Add(f);
        }
        return found.ToArray();
    }

    /// <summary>Components whose callbacks are called in order; adding and removing during a pass is safe.</summary>
    /// <summary>Entries of the update, fixed-step and late-update lists, holes included (tests watch a long session with it).</summary>
    internal int UpdateEntries => _updates.Entries + _fixedUpdates.Entries + _lateUpdates.Entries;

    private sealed class UpdateList
    {
        public int Entries => _items.Count;

        private readonly List<Component?> _items = new();
        private readonly HashSet<Component> _members = new(ReferenceEqualityComparer.Instance);
        private int _iterating;
        private bool _holes;

        public void Add(Component c)
        {
            if (_members.Add(c)) _items.Add(c);
        }

        public void Remove(Component c)
        {
            if (!_members.Remove(c)) return;
            var i = _items.IndexOf(c);
            if (i < 0) return;
            if (_iterating > 0) { _items[i] = null; _holes = true; }
            else _items.RemoveAt(i);
        }

        public void CopyTo(List<Component> target)
        {
            foreach (var c in _items)
            {
                if (c is not null) target.Add(c);
            }
        }

        /// <summary>
        /// Calls <paramref name="action"/> on each started member (with <paramref name="skipIdle"/>, not on those
        /// whose Update is idle); members added during the pass wait for the next.
        /// </summary>
        public void ForEach(Action<Component> action, bool skipIdle = false)
        {
            _iterating++;
            try
            {
                var count = _items.Count;
                for (var i = 0; i < count; i++)
                {
                    var c = _items[i];
                    if (c is not null && c.Started && !(skipIdle && c.IsUpdateIdle)) action(c);
                }
            }
            finally
            {
                _iterating--;
            }
            if (_iterating == 0 && _holes)
            {
                _items.RemoveAll(static c => c is null);
                _holes = false;
            }
        }
    }
}
