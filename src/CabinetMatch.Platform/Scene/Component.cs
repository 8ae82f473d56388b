using System.Collections;
using System.Diagnostics.CodeAnalysis;
using CabinetMatch.Platform.Timing;

namespace CabinetMatch.Platform.Scene;

/// <summary>Behaviour attached to a node. Override the lifecycle callbacks you need.</summary>
[DynamicallyAccessedMembers(KeptMembers)]
public abstract class Component
{
    /// <summary>What native builds keep of every component type: the world reads its callbacks and class-wide fields.</summary>
    internal const DynamicallyAccessedMemberTypes KeptMembers =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods |
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    private bool _enabled = true;
    private bool _awoken;
    private bool _started;
    private bool _live;

    /// <summary>The node the component sits on.</summary>
    public Node Node { get; private set; } = null!;

    /// <summary>Shortcut to the node, for code that reads like transform access.</summary>
    public Node transform => Node;

    /// <summary>The world of the component's node, once it is in one.</summary>
    public World? World => Node?.World;

    /// <summary>True once the component was destroyed (directly or with its node).</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True while enabled on an active node: the component receives updates.</summary>
    public bool IsActiveAndEnabled => _live;

    /// <summary>Whether the component wants callbacks; takes effect at once (OnEnable / OnDisable) when its node is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed) return;
            _enabled = value;
            if (Node is null || !Node.ActiveInHierarchy || !_awoken) return;
            if (value) Enable(); else Disable();
        }
    }

    internal bool Started => _started;

    /// <summary>
    /// While set, the world's Update pass passes the component by; it keeps its place in the order, so waking it
    /// changes nothing of when it runs. For components that have nothing to do most of their life.
    /// </summary>
    protected bool UpdateIdle
    {
        get => IsUpdateIdle;
        set => IsUpdateIdle = value;
    }

    internal bool IsUpdateIdle { get; private set; }

    /// <summary>Set while the component waits in the world's queue for its Start.</summary>
    internal bool StartQueued { get; set; }

    /// <summary>Once, when the node first becomes active in the hierarchy (even if the component is disabled).</summary>
    protected virtual void Awake() { }

    /// <summary>Each time the component becomes enabled on an active node.</summary>
    protected virtual void OnEnable() { }

    /// <summary>Once, before the first Update or FixedUpdate.</summary>
    protected virtual void Start() { }

    /// <summary>Every frame while active and enabled.</summary>
    protected virtual void Update() { }

    /// <summary>Every fixed step of scaled time while active and enabled.</summary>
    protected virtual void FixedUpdate() { }

    /// <summary>Every frame after routines and tweens.</summary>
    protected virtual void LateUpdate() { }

    /// <summary>When the component is disabled or its node leaves the active hierarchy.</summary>
    protected virtual void OnDisable() { }

    /// <summary>When the component is destroyed, if it ever woke.</summary>
    protected virtual void OnDestroy() { }

    /// <summary>Called with true when the application goes to the background (minimized or hidden), false when it comes back.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>Called with false when the window lost the input focus for longer than a passing pop-up, true when it has it again.</summary>
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }

    internal void Attach(Node node) => Node = node;

    /// <summary>The node became active in the hierarchy.</summary>
    internal void Activate()
    {
        if (IsDestroyed || !Node.ActiveInHierarchy) return;
        if (!_awoken)
        {
            _awoken = true;
            Call(Callback.Awake);
            if (IsDestroyed || !Node.ActiveInHierarchy) return;
        }
        if (_enabled && !_live) Enable();
    }

    /// <summary>The node left the active hierarchy: routines stop whether or not the component was enabled.</summary>
    internal void Deactivate()
    {
        if (_live) Disable();
        Node.World?.Routines.StopAll(this, includeInvokes: false);
    }

    private void Enable()
    {
        _live = true;
        Node.MarkStructureChanged();
        Node.World?.Register(this);
        Call(Callback.OnEnable);
    }

    private void Disable()
    {
        _live = false;
        Node.MarkStructureChanged();
        Node.World?.Unregister(this);
        Call(Callback.OnDisable);
    }

    internal void RunStart()
    {
        if (_started) return;
        _started = true;
        Call(Callback.Start);
    }

    internal void RunUpdate() => Call(Callback.Update);
    internal void RunFixedUpdate() => Call(Callback.FixedUpdate);
    internal void RunLateUpdate() => Call(Callback.LateUpdate);
    internal void RunPause(bool paused) => Call(paused ? Callback.Pause : Callback.Resume);
    internal void RunFocus(bool hasFocus) => Call(hasFocus ? Callback.FocusGained : Callback.FocusLost);

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        if (_live) Disable();
        IsDestroyed = true;
        if (_awoken) Call(Callback.OnDestroy);
        Node.World?.Routines.StopAll(this, includeInvokes: true);
        Node.RemoveComponent(this);
    }

    /// <summary>Schedules the removal of this component at the end of the frame.</summary>
    public void DestroyComponent()
    {
        if (Node.World is not null) Node.World.Destroy(this);
        else DestroyNow();
    }

    /// <summary>Starts a timed routine owned by this component; it stops when the node deactivates or is destroyed.</summary>
    /// <remarks>On an inactive node nothing starts: the problem is logged and a finished routine returned.</remarks>
    public Routine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var world = Node.World;
        if (world is null || IsDestroyed || !Node.ActiveInHierarchy)
        {
            Log.Error($"routine of {GetType().Name} on '{Node.Path}' not started: the node is inactive or destroyed.");
            return new Routine(this, null, isInvoke: false);
        }
        return world.Routines.Start(this, routine);
    }

    /// <summary>Stops one routine of this component; null is ignored.</summary>
    public void StopCoroutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this) Node.World?.Routines.Stop(routine);
    }

    /// <summary>Stops every routine of this component (delayed calls keep running).</summary>
    public void StopAllCoroutines() => Node.World?.Routines.StopAll(this, includeInvokes: false);

    /// <summary>
    /// Calls <paramref name="action"/> after <paramref name="seconds"/> of game time, at the earliest next frame.
    /// As in the common engines it survives deactivation; destroying the component or <see cref="CancelInvoke"/> cancels it.
    /// </summary>
    public void Invoke(Action action, float seconds)
    {
        ArgumentNullException.ThrowIfNull(action);
        var world = Node.World;
        if (world is null || IsDestroyed)
        {
            Log.Error($"delayed call of {GetType().Name} on '{Node.Path}' not scheduled: the node is not in a world.");
            return;
        }
        world.Routines.Start(this, Routines.Delayed(action, seconds), isInvoke: true);
    }

    /// <summary>Cancels every pending <see cref="Invoke"/> of this component.</summary>
    public void CancelInvoke() => Node.World?.Routines.StopInvokes(this);

    /// <summary>True while a delayed call of this component is pending.</summary>
    public bool IsInvoking() => Node.World?.Routines.HasInvokes(this) ?? false;

    private void Call(Callback callback)
    {
        try
        {
            switch (callback)
            {
                case Callback.Awake: Awake(); break;
                case Callback.OnEnable: OnEnable(); break;
                case Callback.Start: Start(); break;
                case Callback.Update: Update(); break;
                case Callback.FixedUpdate: FixedUpdate(); break;
                case Callback.LateUpdate: LateUpdate(); break;
                case Callback.OnDisable: OnDisable(); break;
                case Callback.OnDestroy: OnDestroy(); break;
                case Callback.Pause: OnApplicationPause(true); break;
                case Callback.Resume: OnApplicationPause(false); break;
                case Callback.FocusLost: OnApplicationFocus(false); break;
                case Callback.FocusGained: OnApplicationFocus(true); break;
            }
        }
        catch (Exception e)
        {
            Fail(callback, e);
        }
    }

    private void Fail(Callback callback, Exception e)
    {
        // One broken component must not take the game down: log it with its path and switch it off quietly.
        var phase = callback switch
        {
            Callback.Pause or Callback.Resume => nameof(OnApplicationPause),
            Callback.FocusLost or Callback.FocusGained => nameof(OnApplicationFocus),
            _ => callback.ToString(),
        };
        Log.Failure($"{GetType().Name} on '{Node?.Path}' failed in {phase} and is disabled: {e.GetType().Name}: {e.Message}");
        Log.Debug(e.ToString());
        _enabled = false;
        if (_live)
        {
            _live = false;
            Node?.MarkStructureChanged();
            Node?.World?.Unregister(this);
        }
        Node?.World?.Routines.StopAll(this, includeInvokes: true);
        World.ReportComponentFailure(this, phase, e);
    }

    private enum Callback
    {
        Awake,
        OnEnable,
        Start,
        Update,
        FixedUpdate,
        LateUpdate,
        OnDisable,
        OnDestroy,
        Pause,
        Resume,
        FocusLost,
        FocusGained,
    }
}
