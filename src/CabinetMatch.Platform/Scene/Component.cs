using System.Collections;
using CabinetMatch.Platform.Timing;

namespace CabinetMatch.Platform.Scene;

/// <summary>Behaviour attached to a node. Override the lifecycle callbacks you need.</summary>
public abstract class Component
{
    private bool _enabled = true;
    private bool _awoken;
    private bool _started;
    private bool _live;

    /// <summary>The node the component sits on.</summary>
    public Node Node { get; private set; } = null!;

    /// <summary>Shortcut to the node, for code that reads like transform access.</summary>
    public Node transform => Node;

    public World? World => Node?.World;

    public bool IsDestroyed { get; private set; }

    /// <summary>True while enabled on an active node: the component receives updates.</summary>
    public bool IsActiveAndEnabled => _live;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Node is null || !Node.ActiveInHierarchy || !_awoken) return;
            if (value) Enable(); else Disable();
        }
    }

    internal bool Started => _started;

    internal Type? UpdateKind { get; set; }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Called with true when the application loses focus or is minimized, false when it comes back.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    internal void Attach(Node node) => Node = node;

    internal void Activate()
    {
        if (IsDestroyed) return;
        if (!_awoken)
        {
            _awoken = true;
            Safe(Awake, nameof(Awake));
            if (IsDestroyed || !Node.ActiveInHierarchy) return;
        }
        if (_enabled && !_live) Enable();
    }

    internal void Deactivate()
    {
        if (_live) Disable();
    }

    private void Enable()
    {
        _live = true;
        Node.World?.Register(this);
        Safe(OnEnable, nameof(OnEnable));
    }

    private void Disable()
    {
        _live = false;
        Node.World?.Unregister(this);
        Node.World?.Routines.StopAll(this);
        Safe(OnDisable, nameof(OnDisable));
    }

    internal void RunStart()
    {
        if (_started) return;
        _started = true;
        Safe(Start, nameof(Start));
    }

    internal void RunUpdate() => Safe(Update, nameof(Update));
    internal void RunFixedUpdate() => Safe(FixedUpdate, nameof(FixedUpdate));
    internal void RunLateUpdate() => Safe(LateUpdate, nameof(LateUpdate));

    internal void RunPause(bool paused)
    {
        try { OnApplicationPause(paused); }
        catch (Exception e) { Fail(nameof(OnApplicationPause), e); }
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        if (_live) Disable();
        IsDestroyed = true;
        if (_awoken) Safe(OnDestroy, nameof(OnDestroy));
        Node.World?.Routines.StopAll(this);
        Node.RemoveComponent(this);
    }

    /// <summary>Schedules the removal of this component at the end of the frame.</summary>
    public void DestroyComponent()
    {
        if (Node.World is not null) Node.World.Destroy(this);
        else DestroyNow();
    }

    /// <summary>Starts a timed routine owned by this component; it stops when the node deactivates or is destroyed.</summary>
    public Routine StartCoroutine(IEnumerator routine)
    {
        var world = Node.World ?? throw new InvalidOperationException($"'{Node.Name}' is not in a world.");
        return world.Routines.Start(this, routine);
    }

    public void StopCoroutine(Routine? routine)
    {
        if (routine is not null) Node.World?.Routines.Stop(routine);
    }

    public void StopAllCoroutines() => Node.World?.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(Action action, float seconds) => StartCoroutine(Routines.Delayed(action, seconds));

    private void Safe(Action callback, string phase)
    {
        try { callback(); }
        catch (Exception e) { Fail(phase, e); }
    }

    private void Fail(string phase, Exception e)
    {
        // One broken component must not take the game down: log it with its path and switch it off.
        Log.Error($"{GetType().Name} on '{Node?.Path}' failed in {phase}: {e.GetType().Name}: {e.Message}");
        Log.Debug(e.ToString());
        if (_live)
        {
            _live = false;
            _enabled = false;
            Node?.World?.Unregister(this);
            Node?.World?.Routines.StopAll(this);
        }
        else
        {
            _enabled = false;
        }
        World.ReportComponentFailure(this, e);
    }
}
