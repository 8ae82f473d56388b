using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Storage;

namespace CabinetMatch.Platform.Analytics;

/// <summary>
/// An append-only file of events, one JSON object per line: {"time": ..., "name": ..., "params": {...}}.
/// Every line is handed to the system when written, so a crash of the game loses none and can tear at most
/// the last line, which <see cref="Read"/> skips. The flush to the disk itself runs on a worker, as it can take
/// milliseconds; the process waits for it before it exits.
/// </summary>
public sealed class EventLogFile
{
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    // Guards every file's flush state; pulsed when a flush ends.
    private static readonly object SyncGate = new();
    private static int _syncsRunning;
    private readonly object _gate = new();
    private readonly MemoryStream _line = new();
    private bool _broken;
    private bool _checkedEnd;
    private bool _syncRunning;
    private bool _syncAgain;
    private volatile bool _syncFailed;

    static EventLogFile() => AppDomain.CurrentDomain.ProcessExit += (_, _) => WaitForDisk();

    public EventLogFile(string path) => FilePath = path;

    public string FilePath { get; }

    /// <summary>Appends one event; a file that cannot be written is reported once in the log and the game goes on.</summary>
    public void Append(string name, ReadOnlySpan<AnalyticsParameter> parameters)
    {
        lock (_gate)
        {
            _line.SetLength(0);
            using (var w = new Utf8JsonWriter(_line, WriterOptions))
            {
                w.WriteStartObject();
                w.WriteString("time", GameClock.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
                w.WriteString("name", name);
                w.WriteStartObject("params");
                foreach (var p in parameters)
                {
                    if (p.IsNumber) w.WriteNumber(p.Name, p.Number);
                    else if (p.Text is { } text) w.WriteString(p.Name, text);
                    else w.WriteNull(p.Name);
                }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            _line.WriteByte((byte)'\n');
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                using var file = SafeFile.OpenAppend(FilePath, out var refused);
                if (file is null)
                {
                    if (!_broken) Log.Error($"analytics file {FilePath} is not written ({refused}); events are dropped");
                    _broken = true;
                    return;
                }
                // A line torn by a crash gets its end first, so the next event does not stick to it.
                if (!_checkedEnd && EndsTorn(FilePath)) file.WriteByte((byte)'\n');
                _checkedEnd = true;
                file.Write(_line.GetBuffer(), 0, (int)_line.Length);
                file.Flush();
                _broken = false;
                if (_syncFailed)
                {
                    _syncFailed = false;
                    Log.Error($"analytics file {FilePath} could not be flushed to the disk");
                }
                RequestSync();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!_broken) Log.Error($"analytics file {FilePath} cannot be written ({e.GetType().Name}); events are dropped");
                _broken = true;
            }
        }
    }

    /// <summary>Waits until the events written so far, to every file, are flushed to the disk.</summary>
    public static void WaitForDisk()
    {
        lock (SyncGate)
        {
            while (_syncsRunning > 0) Monitor.Wait(SyncGate);
        }
    }

    private void RequestSync()
    {
        lock (SyncGate)
        {
            // One flush at a time per file; lines written while it runs are taken by one more.
            if (_syncRunning)
            {
                _syncAgain = true;
                return;
            }
            _syncRunning = true;
            _syncsRunning++;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static f => f.SyncToDisk(), this, preferLocal: false);
    }

    private void SyncToDisk()
    {
        while (true)
        {
            try
            {
                // A pipe put in the file's place would hold this worker, and the exit that waits for it, for ever.
                if (FileKinds.Of(FilePath) == FileKind.Regular)
                {
                    using var file = new FileStream(FilePath, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
                    file.Flush(flushToDisk: true);
                }
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                // Removed since: nothing of it is left to flush.
            }
            catch (Exception)
            {
                // A worker must not throw; the next write reports it, on the game's thread.
                _syncFailed = true;
            }
            lock (SyncGate)
            {
                if (_syncAgain)
                {
                    _syncAgain = false;
                    continue;
                }
                _syncRunning = false;
                _syncsRunning--;
                Monitor.PulseAll(SyncGate);
                return;
            }
        }
    }

    private static bool EndsTorn(string path)
    {
        using var read = SafeFile.OpenRead(path, long.MaxValue, out _);
        if (read is null || read.Length == 0) return false;
        read.Seek(-1, SeekOrigin.End);
        return read.ReadByte() != '\n';
    }

    /// <summary>The events of a file, oldest first; lines that are not whole events (a torn last line) are skipped.</summary>
    public static List<LoggedEvent> Read(string path) => Read(path, out _);

    /// <summary>As <see cref="Read(string)"/>, with why a file that is there was not read.</summary>
    public static List<LoggedEvent> Read(string path, out string? problem)
    {
        var events = new List<LoggedEvent>();
        var text = SafeFile.ReadText(path, FileLimits.Analytics, out problem);
        if (text is null)
        {
            if (problem is not null) problem = $"analytics file {path} is not read: {problem}";
            return events;
        }
        foreach (var line in text.Split('\n'))
        {
            if (LoggedEvent.TryParse(line) is { } e) events.Add(e);
        }
        return events;
    }
}

/// <summary>One event read back from an event file; parameter values keep their JSON type (string, double or null).</summary>
public sealed record LoggedEvent(string Time, string Name, IReadOnlyList<KeyValuePair<string, object?>> Params)
{
    /// <summary>The value of a parameter, or null.</summary>
    public object? this[string key]
    {
        get
        {
            foreach (var (k, v) in Params)
            {
                if (k == key) return v;
            }
            return null;
        }
    }

    internal static LoggedEvent? TryParse(string line)
    {
        if (string.IsNullOrWhiteSpace(line)) return null;
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("time", out var time) || time.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("params", out var ps) || ps.ValueKind != JsonValueKind.Object)
            {
                return null;
            }
            var list = new List<KeyValuePair<string, object?>>();
            foreach (var p in ps.EnumerateObject())
            {
                object? value = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString()!,
                    JsonValueKind.Number => p.Value.GetDouble(),
                    JsonValueKind.Null => null,
                    _ => p.Value.GetRawText(),
                };
                list.Add(new KeyValuePair<string, object?>(p.Name, value));
            }
            return new LoggedEvent(time.GetString()!, name.GetString()!, list);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
