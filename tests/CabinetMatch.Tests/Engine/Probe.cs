using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Tests.Engine;

/// <summary>
/// Records its callbacks as "Name.Callback" in a shared log (fixed steps only when asked); can throw in one of them and run extra work.
/// </summary>
internal sealed class Probe(List<string> log, string name) : Component
{
    public string Name { get; } = name;

    /// <summary>The callback that throws, if any ("Awake", "Update" ...).</summary>
    public string? ThrowIn { get; init; }

    public bool LogFixedSteps { get; init; }

    public Action<Probe>? OnUpdate { get; set; }

    /// <summary>Passed by in the Update pass while set.</summary>
    public bool Idle
    {
        get => UpdateIdle;
        set => UpdateIdle = value;
    }
    public Action<Probe>? OnFixedUpdate { get; set; }

    public int Updates { get; private set; }
    public int FixedUpdates { get; private set; }
    public float LastFixedDelta { get; private set; }

    protected override void Awake() => Record(nameof(Awake));
    protected override void OnEnable() => Record(nameof(OnEnable));
    protected override void Start() => Record(nameof(Start));

    protected override void Update()
    {
        Updates++;
        Record(nameof(Update));
        OnUpdate?.Invoke(this);
    }

    protected override void FixedUpdate()
    {
        FixedUpdates++;
        LastFixedDelta = Platform.Timing.Time.deltaTime;
        if (LogFixedSteps || ThrowIn == nameof(FixedUpdate)) Record(nameof(FixedUpdate));
        OnFixedUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => Record(nameof(LateUpdate));
    protected override void OnDisable() => Record(nameof(OnDisable));
    protected override void OnDestroy() => Record(nameof(OnDestroy));

    private void Record(string callback)
    {
        log.Add($"{Name}.{callback}");
        if (ThrowIn == callback) throw new InvalidOperationException($"{Name} broke in {callback}");
    }
}
