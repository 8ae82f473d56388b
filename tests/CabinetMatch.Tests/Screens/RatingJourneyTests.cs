/*
 * Plays level 4 from its first tap to the win screen, so that the rating prompt is reached through
 * real play instead of being opened directly. The test keeps tapping whatever FrontGoods finds
 * until the prompt opens, then gives the lowest rating and closes the thank-you page. Along the
 * way it checks that the level and stars are stored before the prompt is answered and do not
 * change afterwards.
 */
using CabinetMatch.Tests.Game;
using Xunit;

namespace CabinetMatch.Tests.Screens;

[Collection("World")]
public sealed class RatingJourneyTests
{
    [Fact]
    public void Winning_level_4_on_a_fresh_profile_meets_the_rating_prompt_and_a_low_rating_closes_onto_the_win_screen()
    {
        // Level 4 deals one kind of goods, so every three taps merge.
        var four = LevelFixture.Level(4, 0, "1");
        using var f = new LevelFixture(4, LevelFixture.RandomLevels(4, four), [LevelFixture.Cabinet(1)]);
        var opened = new List<string>();
        // The recording launcher is in place before play starts, so no rating can start a real
        // browser.
        Browser(opened);
        try
        {
            // A pass that finds no goods also uses up one of the 60, so the loop ends even if the
            // board stays empty.
            for (var taps = 0; taps < 60 && !ScreenFixture.IsOpen(UIID.UI_Rate); taps++)
            {
                var front = FrontGoods();
                if (front is null) f.Wait(0.2f);
                else
                {
                    f.Tap(front);
                    f.Wait(0.4f);
                }
            }
            // The last merge may still be running when the loop ends, so the prompt gets up to 300
            // more steps.
            Assert.True(f.Host.StepUntil(() => ScreenFixture.IsOpen(UIID.UI_Rate), 300), "the rating prompt did not open");
            Assert.False(ScreenFixture.IsOpen(UIID.UI_Win));
            f.Wait(1f);
            // The win is in the profile while the prompt asks.
            var stars = LevelFixture.Stage.star;
            Assert.True(stars >= 3);
            Assert.Equal(5, UserData.GetRecentLevel());
            // The profile started without stars, so its total equals the stars of this level.
            Assert.Equal(stars, UserData.GetStar());

            var rate = UI_Rate.instance!;
            f.TapUi(rate.m_Start_List_Tra.GetChild(0));
            f.TapUi(rate.m_Confirm_Btn_Obj.Node);
            Assert.True(rate.m_UI_Obj_2.ActiveSelf);
            f.Wait(0.5f);
            f.TapUi(rate.m_Close_Btn_Obj_2.Node);

            Assert.False(ScreenFixture.IsOpen(UIID.UI_Rate));
            Assert.True(ScreenFixture.IsOpen(UIID.UI_Win));
            Assert.True(UserData.IsRate());
            Assert.Empty(opened);
            Assert.Equal(5, UserData.GetRecentLevel());
            Assert.Equal(stars, UserData.GetStar());
            Assert.Contains(StatisticData.instance!.Reported, r => r.ToString() == "OnStatistic_OnClick_Rate(0)");
        }
        finally
        {
            CabinetMatch.Platform.Device.Browser.Launcher = null;
        }
    }

    /// <summary>A goods item on the front layer of some shelf, or null.</summary>
    private static CabinetMatch.Platform.Scene.Node? FrontGoods()
    {
        for (var k = 0; k < LevelFixture.Controller.boxList.Count; k++)
        {
            var shelf = LevelFixture.Shelf(k);
            for (var i = 0; i < Math.Min(3, shelf.modelList.Count); i++)
            {
                // The pattern skips null slots as well as goods already destroyed; only the first
                // three entries of a shelf are its front layer.
                if (shelf.modelList[i] is { IsDestroyed: false } goods) return goods;
            }
        }
        return null;
    }

    /// <summary>
    /// This method hides the platform class of the same name, hence the full name in its body.
    /// </summary>
    private static void Browser(List<string> opened) =>
        CabinetMatch.Platform.Device.Browser.Launcher = start =>
        {
            opened.Add(string.Join(" ", start.ArgumentList));
            return true;
        };
}
