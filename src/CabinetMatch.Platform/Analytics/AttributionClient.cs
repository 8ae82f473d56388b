using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Analytics;

/// <summary>
/// Our stand-in for an attribution service: initialised with a developer key and an application id, started,
/// then sends named events with a map of texts to a local file. The key is held, never written or logged.
/// </summary>
public sealed class AttributionClient
{
    /// <summary>File name under the data folder's analytics folder.</summary>
    public const string FileName = "attribution.jsonl";

    private readonly EventLogFile _file;
    private AnalyticsParameter[] _values = new AnalyticsParameter[4];
    private readonly List<(string Name, KeyValuePair<string, string?>[] Values)> _held = new();
    private string _devKey = "";

    public AttributionClient(string analyticsFolder) => _file = new EventLogFile(Path.Combine(analyticsFolder, FileName));

    public string FilePath => _file.FilePath;

    public string AppId { get; private set; } = "";

    public bool IsStarted { get; private set; }

    /// <summary>True when a developer key was given at initialisation.</summary>
    public bool HasDevKey => _devKey.Length > 0;

    public void Init(string devKey, string appId)
    {
        _devKey = devKey ?? "";
        AppId = appId ?? "";
        // A player has no use for this on the console; the log file keeps it for a maintainer.
        if (_devKey.Length == 0) Log.Debug("attribution: no developer key is set; events are kept in the local file only");
    }

    /// <summary>Starts sending; events sent before are held and go out now, in order.</summary>
    public void Start()
    {
        if (IsStarted) return;
        IsStarted = true;
        foreach (var (name, values) in _held) SendEvent(name, values);
        _held.Clear();
    }

    /// <summary>Sends an event with its values in the map's order; a null value is sent as absent.</summary>
    public void SendEvent(string name, IReadOnlyList<KeyValuePair<string, string?>> values)
    {
        if (!IsStarted)
        {
            _held.Add((name, values.ToArray()));
            return;
        }
        if (_values.Length < values.Count) _values = new AnalyticsParameter[values.Count];
        for (var i = 0; i < values.Count; i++) _values[i] = AnalyticsParameter.Of(values[i].Key, values[i].Value);
        _file.Append(name, _values.AsSpan(0, values.Count));
    }
}
