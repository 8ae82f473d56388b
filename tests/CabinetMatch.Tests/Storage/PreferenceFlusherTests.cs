using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Storage;
using CabinetMatch.Platform.Timing;
using Xunit;

namespace CabinetMatch.Tests.Storage;

[Collection("World")]
public sealed class PreferenceFlusherTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly HeadlessHost _host = new();
    private readonly PreferenceFile _file;

    public PreferenceFlusherTests()
    {
        _file = PreferenceFile.InFolder(_dir.Path);
        PlayerPrefs.Bind(new CountingFile(_file, this));
        // The wall clock keeps pace with the simulated one unless a test holds it.
        PreferenceFlusher.WallSeconds = () => _wall ?? Time.realtimeSinceStartup;
        _host.World.CreateRoot("Services").AddComponent<PreferenceFlusher>();
    }

    private double? _wall;

    public int Saves { get; private set; }

    public void Dispose()
    {
        // Unbound first: the flusher saves once more when the world tears down.
        PlayerPrefs.Unbind();
        PreferenceFlusher.WallSeconds = WallClock;
        _host.Dispose();
        _dir.Dispose();
    }

    private sealed class SimulatedCrash : Exception;

    // What a restarted game would read once the periodic save on its way has landed, without disturbing the running one.
    private IReadOnlyDictionary<string, object> OnDisk()
    {
        PlayerPrefs.WaitForSave();
        return File.Exists(_file.Path) ? PreferenceFile.Decode(File.ReadAllBytes(_file.Path)) : new Dictionary<string, object>();
    }

    [Fact]
    public void A_crash_loses_at_most_the_last_second_even_when_it_tears_the_next_save()
    {
        PlayerPrefs.SetInt("Gold", 120);
        _host.StepSeconds(0.1f);
        PlayerPrefs.SetInt("recentlevel", 4);
        _host.StepSeconds(1.2f);
        PlayerPrefs.SetInt("Gold", 80);
        _host.StepSeconds(0.3f);

        // Values set more than a second ago are on disk; the newest change still waits for its turn.
        Assert.Equal(4, OnDisk()["recentlevel"]);
        Assert.Equal(120, OnDisk()["Gold"]);

        _file.WriteTemp = (stream, bytes) =>
        {
            stream.Write(bytes, 0, bytes.Length / 3);
            throw new SimulatedCrash();
        };
        _host.StepSeconds(1f);
        PlayerPrefs.WaitForSave();

        var restarted = new PreferenceFile(_file.Path).Load();
        Assert.Equal(4, restarted["recentlevel"]);
        Assert.Equal(120, restarted["Gold"]);
    }

    [Fact]
    public void A_store_changed_every_frame_is_saved_about_once_a_second()
    {
        for (var frame = 0; frame < 180; frame++)
        {
            PlayerPrefs.SetInt("frame", frame);
            _host.Step();
        }

        // Three seconds of changes: the first save at once, then one per second.
        Assert.InRange((int)OnDisk()["frame"], 120, 179);
        Assert.InRange(Saves, 3, 4);
    }

    [Fact]
    public void Simulated_time_faster_than_the_wall_clock_saves_once_per_wall_second()
    {
        _wall = 100;
        for (var frame = 0; frame < 60 * 60; frame++)
        {
            PlayerPrefs.SetInt("frame", frame);
            _host.Step();
        }
        // A simulated minute within one wall-clock second: the first change is saved, the rest waits.
        PlayerPrefs.WaitForSave();
        Assert.Equal(1, Saves);
        Assert.True(PlayerPrefs.IsDirty);

        _wall = 101;
        _host.Step();
        Assert.Equal(3599, (int)OnDisk()["frame"]);
        Assert.Equal(2, Saves);
    }

    [Fact]
    public void Pause_and_exit_save_at_once()
    {
        PlayerPrefs.SetInt("Gold", 1);
        _host.Step();
        PlayerPrefs.SetInt("Gold", 2);
        _host.SetBackground(true);
        Assert.Equal(2, OnDisk()["Gold"]);

        _host.SetBackground(false);
        PlayerPrefs.SetString("last", "exit");
        Assert.True(PreferenceFlusher.Flush());
        Assert.Equal("exit", OnDisk()["last"]);
        Assert.False(PlayerPrefs.IsDirty);
    }

    [Fact]
    public void A_periodic_save_is_written_while_frames_go_on_and_a_refused_one_is_tried_again()
    {
        using var gate = new ManualResetEventSlim(false);
        _gate = gate;
        PlayerPrefs.SetInt("Gold", 5);
        _host.StepSeconds(0.5f);

        // The disk holds the save back, yet the frames ran: nothing is on disk until it lets go.
        Assert.False(File.Exists(_file.Path));
        gate.Set();
        Assert.Equal(5, OnDisk()["Gold"]);

        _gate = null;
        _refuseNext = true;
        PlayerPrefs.SetInt("Gold", 6);
        _host.StepSeconds(0.6f);
        // The refusal comes back to the game's thread: logged, and the store is dirty again.
        Assert.False(PlayerPrefs.WaitForSave());
        Assert.True(PlayerPrefs.IsDirty);
        Assert.Contains(Log.Recent.ToArray(), l => l.StartsWith("error:", StringComparison.Ordinal) && l.Contains("disk full", StringComparison.Ordinal));
        Assert.Equal(5, OnDisk()["Gold"]);

        _host.StepSeconds(1.2f);
        Assert.Equal(6, OnDisk()["Gold"]);
        Assert.False(PlayerPrefs.IsDirty);
    }

    private static readonly Func<double> WallClock = PreferenceFlusher.WallSeconds;
    private ManualResetEventSlim? _gate;
    private bool _refuseNext;

    private sealed class CountingFile(IPreferenceFile inner, PreferenceFlusherTests owner) : IPreferenceFile
    {
        public IReadOnlyDictionary<string, object> Load() => inner.Load();

        public void Save(IReadOnlyDictionary<string, object> values)
        {
            owner.Saves++;
            owner._gate?.Wait(TimeSpan.FromSeconds(30));
            if (owner._refuseNext)
            {
                owner._refuseNext = false;
                throw new IOException("disk full");
            }
            inner.Save(values);
        }
    }
}
