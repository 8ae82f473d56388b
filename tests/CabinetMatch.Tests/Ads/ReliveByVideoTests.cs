/*
 * Plays one losing session through the real screens and then compares the two analytics files it
 * leaves behind. Buttons are tapped at their screen position, and every wait is for a screen, a
 * card or a game state, so the flow does not depend on exact frame counts. Revenue events are
 * checked apart from the rest, because they come with ad impressions and not with what the player
 * does.
 */
using CabinetMatch.Platform.Ads;
using CabinetMatch.Platform.Overlay;
using Xunit;

namespace CabinetMatch.Tests.Ads;

/// <summary>A whole session from launch: the player loses a level, relives it for free by watching a video, loses again and gives up.</summary>
[Collection("World")]
public sealed class ReliveByVideoTests
{
    /// <summary>
    /// Names filtered out before the order of events is compared. The two files name their payment
    /// event differently, so both names are listed.
    /// </summary>
    private static readonly HashSet<string> Revenue = ["Ad_Impression_Revenue", "af_revenue", "Total_Ads_Revenue_001"];

    [Fact]
    public void A_lost_level_relived_through_a_rewarded_video_leaves_its_events_in_order_in_both_files()
    {
        using var s = new AdSession("fill", 1, "\"rewardedSeconds\": 2, \"appOpenSeconds\": 1");
        s.Started();
        Assert.True(s.Host.StepUntil(() => UI_Main.instance is { Node.ActiveInHierarchy: true }, 1200));
        s.Host.StepSeconds(1f);
        Tap(s, UI_Main.instance!.m_StartGame_Btn_Obj);
        Assert.True(s.Host.StepUntil(() => GameManager.instance!.gameState == GameState.Playing, 600));

        // Nobody picks: the level clock runs out.
        Assert.True(s.Host.StepUntil(() => UI_Relive.instance is { Node.ActiveInHierarchy: true }, 60 * 60 * 10));
        s.Host.StepSeconds(1f);
        // Read before the tap, so the check holds whatever number of free relives the profile
        // starts with.
        var freeRelives = UserData.GetFreeRelive();
        Tap(s, UI_Relive.instance!.m_FreeRelive_Btn_Obj);
        s.WaitForCard(AdFormat.Rewarded);
        s.Close();
        Assert.True(s.Host.StepUntil(() => GameManager.instance!.gameState == GameState.Playing, 600));
        Assert.Equal(freeRelives - 1, UserData.GetFreeRelive());
        // The panel must be gone here, or the next wait would be met at once by the first loss
        // instead of the second.
        Assert.False(UI_Relive.instance!.Node.ActiveInHierarchy);

        Assert.True(s.Host.StepUntil(() => UI_Relive.instance is { Node.ActiveInHierarchy: true }, 60 * 60 * 3));
        s.Host.StepSeconds(1f);
        Tap(s, UI_Relive.instance!.m_Close_Btn_Obj);
        Assert.True(s.Host.StepUntil(() => UI_Fail.instance is { Node.ActiveInHierarchy: true }, 600));
        s.Host.Step(2);

        // A single video raises no LookADSum milestone, and giving up logs one GameFail although
        // the clock ran out twice.
        string[] expected = ["FirstEvent", "Show_Advert", "Advert_Reward", "GameFail"];
        var events = s.EventAnalytics();
        var attribution = s.Attribution();
        Assert.Equal(expected, events.Where(e => !Revenue.Contains(e.Name)).Select(e => e.Name));
        Assert.Equal(expected, attribution.Where(e => !Revenue.Contains(e.Name)).Select(e => e.Name));
        Assert.Equal("Relive_ADs", AdSession.Named(events, "Show_Advert")[0]["Advert"]);
        Assert.Equal("Relive_ADs", AdSession.Named(attribution, "Advert_Reward")[0]["Advert"]);
        Assert.Equal("level_1", AdSession.Named(events, "GameFail")[0]["Fail"]);

        // The app-open ad, the banner and the video each paid; every payment reached both files, in time order.
        var paid = AdSession.Named(events, "Ad_Impression_Revenue");
        Assert.True(paid.Count >= 3);
        Assert.Equal(paid.Count, AdSession.Named(attribution, "af_revenue").Count);
        // Compared with a sorted copy, so the file passes only if no event is earlier than the one
        // before it; equal times are accepted.
        Assert.Equal(events.Select(e => e.Time).Order(StringComparer.Ordinal), events.Select(e => e.Time));
    }

    /// <summary>
    /// Turns the centre of the button's rectangle from local to canvas to screen coordinates, so
    /// the tap goes through the host's input like a player's and not straight to a handler.
    /// </summary>
    private static void Tap(AdSession s, Button button)
    {
        var rt = button.Node.GetComponent<RectTransform>()!;
        var at = Canvas.CanvasToScreen(rt.LocalToCanvas(rt.rect.center));
        s.Host.Tap(at.X, at.Y);
    }
}
