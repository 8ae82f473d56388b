using System.Diagnostics;
using System.Text.Json;

namespace CabinetMatch.Platform.Hosting;

/// <summary>Frame times and managed allocations per frame, written as JSON by --stats.</summary>
public sealed class FrameStats
{
    /// <summary>Frames whose figures are kept (about half an hour at 60 fps); later frames are only counted.</summary>
    public const int MaxSamples = 1 << 17;

    private readonly List<double> _frameMs = new(4096);
    private readonly List<long> _allocBytes = new(4096);
    private readonly Dictionary<string, object> _extra = new();

    /// <summary>Frames recorded.</summary>
    public int Frames { get; private set; }

    /// <summary>Process start to the first rendered frame, in milliseconds.</summary>
    public double StartupMs { get; private set; } = -1;

    /// <summary>Records one frame's duration and managed allocation.</summary>
    public void RecordFrame(double ms, long allocatedBytes)
    {
        if (StartupMs < 0)
        {
            StartupMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }
        Frames++;
        // A long or unbounded run must not grow without end.
        if (Held || _frameMs.Count >= MaxSamples) return;
        _frameMs.Add(ms);
        _allocBytes.Add(allocatedBytes);
    }

    /// <summary>While true, frames are counted but their figures are not kept.</summary>
    public bool Held { get; set; }

    /// <summary>Forgets the figures kept so far (the part of the run that matters starts now).</summary>
    public void RestartSamples()
    {
        _frameMs.Clear();
        _allocBytes.Clear();
    }

    /// <summary>Adds a figure of the game (levels won, draws per frame) to the written JSON.</summary>
    public void Set(string key, object value) => _extra[key] = value;

    /// <summary>The value at fraction <paramref name="p"/> of the sorted values (nearest rank).</summary>
    public static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        var index = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }

    /// <summary>The figures as written to the stats file.</summary>
    public Dictionary<string, object> ToDictionary()
    {
        // The first frames carry start-up work (JIT, uploads); keep them out of the steady-state figures.
        var skip = Math.Min(_frameMs.Count / 10, 30);
        var ms = _frameMs.Skip(skip).ToList();
        var alloc = _allocBytes.Skip(skip).Select(b => (double)b).ToList();
        var d = new Dictionary<string, object>
        {
            ["frames"] = Frames,
            ["startupMs"] = Math.Round(StartupMs, 1),
            ["frameMsMedian"] = Math.Round(Percentile(ms, 0.5), 3),
            ["frameMsP95"] = Math.Round(Percentile(ms, 0.95), 3),
            ["frameMsMean"] = ms.Count == 0 ? 0 : Math.Round(ms.Average(), 4),
            ["allocBytesPerFrameMedian"] = Percentile(alloc, 0.5),
            ["allocBytesPerFrameMax"] = Percentile(alloc, 1.0),
            ["peakWorkingSetMB"] = Math.Round(Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0), 1),
        };
        foreach (var (k, v) in _extra) d[k] = v;
        return d;
    }

    /// <summary>Writes the figures as indented JSON.</summary>
    public void Write(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        using var stream = File.Create(path);
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        foreach (var (key, value) in ToDictionary()) WriteValue(json, key, value);
        json.WriteEndObject();
    }

    // Written by hand rather than by the reflection-based mapper, so native builds need no metadata for it.
    private static void WriteValue(Utf8JsonWriter json, string key, object value)
    {
        switch (value)
        {
            case int i: json.WriteNumber(key, i); break;
            case long l: json.WriteNumber(key, l); break;
            case float f: json.WriteNumber(key, f); break;
            case double d: json.WriteNumber(key, d); break;
            case bool b: json.WriteBoolean(key, b); break;
            default: json.WriteString(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }
}
