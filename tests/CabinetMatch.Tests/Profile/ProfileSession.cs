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

    public ManualClock Clock { get; }
    public HeadlessHost Host { get; }
    public StatisticData Stats { get; }

    public void Dispose()
    {
        Host.Dispose();
        GameClock.Source = SystemClock.Instance;
        PlayerPrefs.Unbind();
    }
}
