using System.Diagnostics;
using System.Globalization;
using CabinetMatch.Platform.Storage;
using CabinetMatch.Tests.Rendering;
using Xunit;
using Xunit.Abstractions;

namespace CabinetMatch.Tests.Storage;

/// <summary>
/// The real game process, playing with the bot and saving its profile, killed with SIGKILL at random
/// moments: the profile always loads, is never torn and loses at most the last save interval.
/// Set CM_CRASH_KILLS (for example 100) for the long run.
/// </summary>
public sealed class CrashSafetyTests(ITestOutputHelper output)
{
    private const string KillsVariable = "CM_CRASH_KILLS";

    [Fact]
    public void A_profile_survives_kills_at_random_moments_whole_and_at_most_one_save_interval_behind()
    {
        var kills = int.TryParse(Environment.GetEnvironmentVariable(KillsVariable), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 5;
        var game = WindowSmokeTests.FindGameAssembly();
        var dotnet = TestProcess.Dotnet;
        using var dir = new TempFolder();
        var prefs = dir.File(PreferenceFile.DefaultFileName);
        var random = new Random(Environment.TickCount);
        var lastOnline = 0f;
        var checkedBounds = 0;

        for (var k = 0; k < kills; k++)
        {
            var start = new ProcessStartInfo(dotnet)
            {
                ArgumentList = { game, "--headless", "--autoplay", "--frames", "100000000", "--seed", (k + 1).ToString(CultureInfo.InvariantCulture), "--data-dir", dir.Path },
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            // Early kills land in start-up (loading, the first saves), later ones in play.
            var delay = TimeSpan.FromMilliseconds(random.Next(150, 2500));
            var started = DateTime.UtcNow;
            using var process = Process.Start(start)!;
            _ = process.StandardError.ReadToEndAsync();
            _ = process.StandardOutput.ReadToEndAsync();
            Thread.Sleep(delay);
            // The last run is killed in play for sure: a loaded machine can take all the random delays for its start-up.
            if (k == kills - 1) delay += WaitForPlaySaved(prefs, started, random);
            var killedAt = DateTime.UtcNow;
            process.Kill();
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(20)), "the killed game did not end");
            Assert.False(process.ExitCode == 0, $"run {k}: the game ended by itself before the kill after {delay}");

            if (!File.Exists(prefs)) continue;
            // Never torn: exactly what a save writes, or the run's kill would have set it aside at the next start.
            var values = PreferenceFile.Decode(File.ReadAllBytes(prefs));
            var online = values.TryGetValue("OnlineTime", out var o) && o is float f ? f : 0f;
            Assert.True(online >= lastOnline, $"run {k}: online time went back from {lastOnline} to {online}");
            lastOnline = online;
            var written = File.GetLastWriteTimeUtc(prefs);
            if (written > started)
            {
                // Saving had begun in this run: the newest save is at most one interval (plus a loaded machine's stall) old.
                var behind = killedAt - written;
                Assert.True(behind < TimeSpan.FromSeconds(PreferenceFlusher.Interval + 1.0), $"run {k}: the last save was {behind} before the kill");
                checkedBounds++;
            }
            output.WriteLine($"run {k}: killed after {delay.TotalMilliseconds:F0} ms, online time {online:F0} s");
        }

        Assert.Empty(Directory.GetFileSystemEntries(dir.Path, "prefs.corrupt-*"));
        Assert.True(lastOnline > 0f, "no run saved any play");
        output.WriteLine($"{kills} kills, {checkedBounds} with the loss bound checked");
    }

    // Waits (up to a minute) until this run has saved some play, then a random moment more; returns the time waited.
    private static TimeSpan WaitForPlaySaved(string prefs, DateTime started, Random random)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (waited.Elapsed < TimeSpan.FromMinutes(1))
        {
            if (File.Exists(prefs) && File.GetLastWriteTimeUtc(prefs) > started && SavedOnlineTime(prefs) > 0f) break;
            Thread.Sleep(50);
        }
        Thread.Sleep(random.Next(0, 1500));
        return waited.Elapsed;
    }

    private static float SavedOnlineTime(string prefs)
    {
        try
        {
            return PreferenceFile.Decode(File.ReadAllBytes(prefs)).TryGetValue("OnlineTime", out var o) && o is float f ? f : 0f;
        }
        catch (Exception) // a file being replaced reads as nothing yet; the kill loop checks what it finds whole
        {
            return 0f;
        }
    }
}
