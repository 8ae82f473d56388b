/*
 * Gathers the end-of-run report from the session's tally, invariant check and frame counters, and
 * decides whether the run passed. A caller first feeds in its own figures through Add and any
 * reason for stopping short through Problem, then prints Format and turns Clean into its exit
 * code. Both read the session live, so they belong after the last frame.
 */
using System.Globalization;
using System.Text;
using CabinetMatch.Platform.Ads;

namespace CabinetMatch;

/// <summary>The one-screen summary a soak or fuzz run ends with.</summary>
public sealed class RunSummary(string title, SoakSession session, TimeSpan elapsed)
{
    private readonly List<(string Label, string Value)> _extra = new();
    private readonly List<string> _problems = new();

    /// <summary>True when nothing broke: no invariant failure, no exception, no problem with the run itself.</summary>
    public bool Clean => session.Check.Failures == 0 && session.Exceptions == 0 && session.Check.ComponentFailures == 0 && _problems.Count == 0;

    /// <summary>Adds a line of the run's own figures.</summary>
    public void Add(string label, string value) => _extra.Add((label, value));

    /// <summary>Something that kept the run from finishing as asked.</summary>
    public void Problem(string what) => _problems.Add(what);

    public string Format()
    {
        var t = session.Tally;
        var c = session.Check;
        var b = new StringBuilder();
        b.AppendLine(Clean ? $"{title}: passed" : $"{title}: FAILED");
        // A level still open when the run stops is in neither won nor lost, so started can exceed
        // the total.
        Line(b, "levels played", $"{t.Finished}: won {t.Won}, lost {t.Lost} ({t.Started} started)");
        Line(b, "relives", N(t.Relives));
        Line(b, "chests", $"{N(t.Opened(nameof(UI_OpenChest)))} opened");
        Line(b, "rating prompts", N(t.Opened(nameof(UI_Rate))));
        Line(b, "ads", $"rewarded {N(t.Ads(AdFormat.Rewarded))}, interstitial {N(t.Ads(AdFormat.Interstitial))}, app-open {N(t.Ads(AdFormat.AppOpen))}");
        Line(b, "panels opened", Panels(t.Panels));
        foreach (var (label, value) in _extra) Line(b, label, value);
        Line(b, "frames", N(session.Frames));
        Line(b, "simulated time", Duration(session.SimulatedSeconds));
        Line(b, "real time", Duration(elapsed.TotalSeconds));
        Line(b, "invariant failures", N(c.Failures));
        Line(b, "exceptions", $"{N(session.Exceptions + c.ComponentFailures)} ({N(session.Exceptions)} escaped a frame, {N(c.ComponentFailures)} components failed)");
        // Clean does not test this count: InvariantCheck.Check turns each logged error into an
        // invariant failure, which fails the run.
        Line(b, "errors logged", N(c.ErrorsLogged));
        foreach (var p in _problems) b.AppendLine("  problem: " + p);
        foreach (var l in session.ExceptionLines) b.AppendLine("  exception: " + l);
        // Lines stops at InvariantCheck.KeptLines, so fewer may be listed than the failure count
        // above.
        foreach (var l in c.Lines) b.AppendLine("  failure: " + l);
        return b.ToString();
    }

    /// <summary>
    /// Pads labels to 19 columns; a longer one is not cut and pushes its value right.
    /// </summary>
    private static void Line(StringBuilder b, string label, string value) => b.AppendLine($"  {label,-19}{value}");

    private static string Panels(IReadOnlyDictionary<string, int> panels)
    {
        var list = new List<string>();
        foreach (var (name, n) in panels.OrderBy(p => p.Key, StringComparer.Ordinal)) list.Add($"{name} {N(n)}");
        return list.Count == 0 ? "none" : string.Join(", ", list);
    }

    public static string N(long n) => n.ToString("#,0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Hours come from the whole span, so 90000 seconds gives "25h 00m 00s", where the Hours
    /// property would wrap to 1. Fractions of a second are dropped.
    /// </summary>
    public static string Duration(double seconds)
    {
        var t = TimeSpan.FromSeconds(seconds);
        return t.TotalHours >= 1
            ? string.Format(CultureInfo.InvariantCulture, "{0}h {1:00}m {2:00}s", (int)t.TotalHours, t.Minutes, t.Seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0}m {1:00}s", t.Minutes, t.Seconds);
    }
}
