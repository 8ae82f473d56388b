/*
 * Measures the bytes the test thread allocates over 240 direct updates of the ad controller and
 * the network runner, once with a banner showing and once with no ad filled.
 */
using CabinetMatch.Platform.Ads;
using Xunit;

namespace CabinetMatch.Tests.Ads;

[Collection("World")]
public sealed class AdFrameAllocationTests
{
    [Theory]
    [InlineData("fill")]
    [InlineData("none")]
    public void The_ad_controller_and_the_network_allocate_nothing_per_frame_while_no_ad_covers_the_game(string scenario)
    {
        using var s = new AdSession(scenario, 5, "\"appOpenSeconds\": 0");
        s.Started(closeAppOpen: scenario == "fill");
        if (scenario == "fill") Assert.True(s.Host.StepUntil(() => AdNetwork.VisibleBanner is not null, 600));
        // Lets start-up work finish first, so that its allocations stay out of the measurement.
        s.Host.Step(60);
        var advert = AdSession.Advert;
        var network = AdNetworkRunner.instance!;

        // The counter covers this thread alone, hence the direct calls below.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 240; i++)
        {
            advert.RunUpdate();
            advert.RunFixedUpdate();
            network.RunUpdate();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
