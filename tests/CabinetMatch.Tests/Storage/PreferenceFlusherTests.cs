using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Storage;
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
        _host.World.CreateRoot("Services").AddComponent<PreferenceFlusher>();
    }

    public int Saves { get; private set; }

    public void Dispose()
    {
        // Unbound first: the flusher saves once more when the world tears down.
        PlayerPrefs.Unbind();
        _host.Dispose();
        _dir.Dispose();
    }

    private sealed class SimulatedCrash : Exception;

    // What a restarted game would read, without disturbing the running one.
    private IReadOnlyDictionary<string, object> OnDisk() =>
        File.Exists(_file.Path) ? PreferenceFile.Decode(File.ReadAllBytes(_file.Path)) : new Dictionary<string, object>();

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
        Assert.InRange(Saves, 3, 4);
        Assert.InRange((int)OnDisk()["frame"], 120, 179);
    }

    [Fact]
    public void Pause_and_exit_save_at_once()
    {
        PlayerPrefs.SetInt("Gold", 1);
        _host.Step();
        PlayerPrefs.SetInt("Gold", 2);
        _host.SetFocus(false);
        Assert.Equal(2, OnDisk()["Gold"]);

        _host.SetFocus(true);
        PlayerPrefs.SetString("last", "exit");
        Assert.True(PreferenceFlusher.Flush());
        Assert.Equal("exit", OnDisk()["last"]);
        Assert.False(PlayerPrefs.IsDirty);
    }

    private sealed class CountingFile(IPreferenceFile inner, PreferenceFlusherTests owner) : IPreferenceFile
    {
        public IReadOnlyDictionary<string, object> Load() => inner.Load();

        public void Save(IReadOnlyDictionary<string, object> values)
        {
            owner.Saves++;
            inner.Save(values);
        }
    }
}
