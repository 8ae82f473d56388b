namespace CabinetMatch.Platform.Analytics;

/// <summary>Our stand-in for an event analytics service: logs named events with text or number parameters to a local file.</summary>
public sealed class EventAnalyticsClient
{
    /// <summary>File name under the data folder's analytics folder.</summary>
    public const string FileName = "event-analytics.jsonl";

    private readonly EventLogFile _file;
    private readonly AnalyticsParameter[] _one = new AnalyticsParameter[1];

    public EventAnalyticsClient(string analyticsFolder) => _file = new EventLogFile(Path.Combine(analyticsFolder, FileName));

    public string FilePath => _file.FilePath;

    /// <summary>Logs an event with one text parameter.</summary>
    public void LogEvent(string name, string parameterName, string? value)
    {
        _one[0] = AnalyticsParameter.Of(parameterName, value);
        _file.Append(name, _one);
    }

    /// <summary>Logs an event with its parameters in order.</summary>
    public void LogEvent(string name, params ReadOnlySpan<AnalyticsParameter> parameters) => _file.Append(name, parameters);
}
