/*
 * Runs the game with --autoplay and no power left, and checks that the bot earns power through a
 * rewarded video when one is ready and otherwise stays out of the level.
 */
using CabinetMatch.Platform.Ads;
using Xunit;

namespace CabinetMatch.Tests.Ads;

[Collection("World")]
public sealed class BotAdTests
{
    [Fact]
    public void Out_of_power_the_bot_watches_a_video_for_one_and_closes_every_ad_it_meets()
    {
        using var s = new AdSession("fill", 1, "\"rewardedSeconds\": 2, \"appOpenSeconds\": 1", args: "--autoplay");
        UserData.SetPower(0);

        Assert.True(s.Host.StepUntil(() => GameManager.instance?.gameState == GameState.Playing, 60 * 60));

        Assert.Equal("AddPower", Assert.Single(AdSession.Named(s.EventAnalytics(), "Advert_Reward"))["Advert"]);
        var bot = s.Host.World.Find("PlayerBot")!.GetComponent<PlayerBot>()!;
        // The launch's app-open ad and the power video. Started is not called, since it would
        // close the first of them for the bot.
        Assert.Equal(2, bot.AdsClosed);
        Assert.Null(AdSession.Card);
        // The one power earned has been spent on entering the level.
        Assert.Equal(0, UserData.GetPower());
    }

    [Fact]
    public void Without_a_ready_video_the_bot_waits_for_power_instead()
    {
        using var s = new AdSession("none", 1, "", args: "--autoplay");
        UserData.SetPower(0);
        s.Host.StepSeconds(20f);

        Assert.NotEqual(GameState.Playing, GameManager.instance!.gameState);
        Assert.Empty(AdSession.Named(s.EventAnalytics(), "Show_Advert"));
    }
}
