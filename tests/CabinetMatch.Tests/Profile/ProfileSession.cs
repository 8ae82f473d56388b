using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Storage;
using Xunit;

namespace CabinetMatch.Tests.Profile;

/// <summary>An empty profile, a clock that moves only when told and a headless world with the analytics reporter.</summary>
public sealed class ProfileSession : IDisposable
{
    public ProfileSession(DateTime localNow)
    {
        PlayerPrefs.Unbind();
        Clock = new ManualClock(localNow);
        GameClock.Source = Clock;
        Host = new HeadlessHost();
        Stats = Host.World.CreateRoot("StatisticData").AddComponent<StatisticData>();
    }

    /// <summary>Starts the application service object as the scene does: its creation runs the start-up.</summary>
    public UI_Config Boot()
    {
        var config = Host.World.CreateRoot("Canvas").AddComponent<UI_Config>();
        Assert.True(config.IsLoadedDone(), config.LoadError?.ToString());
        return config;
    }

    public ManualClock Clock { get; }
    public HeadlessHost Host { get; private set; }
    public StatisticData Stats { get; private set; }

    /// <summary>Quits and starts the application again: a new scene over the same profile and clock.</summary>
    public void Restart()
    {
        Host.Dispose();
        Host = new HeadlessHost();
        Stats = Host.World.CreateRoot("StatisticData").AddComponent<StatisticData>();
    }

    public void Dispose()
    {
        Host.Dispose();
        GameClock.Source = SystemClock.Instance;
        PlayerPrefs.Unbind();
    }
}
