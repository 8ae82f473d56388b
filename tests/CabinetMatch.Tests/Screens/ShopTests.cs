/*
 * Checks the shop row that gives gold for watching a video, up to 10 times a day. The constructor
 * boots the game with ads enabled, closes the launch ad and waits for a rewarded one, so each test
 * starts with a video ready. A test sets the number of draws taken, opens the shop with OpenRow,
 * and uses WatchAd to run the ad to its reward or close it early. The count, the gold and the
 * row's texts show whether the draw was granted.
 */
using CabinetMatch.Platform.Ads;
using Xunit;

namespace CabinetMatch.Tests.Screens;

/// <summary>The shop's free-gold row over the simulated ad network, which fills every request.</summary>
[Collection("World")]
public sealed class ShopTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the value from before it
    /// is changed there.
    /// </summary>
    private readonly string? _ads = AdScenario.Default;
    private readonly ScreenFixture _f;

    public ShopTests()
    {
        // The fixture picks up the default scenario while booting, so it is set just before and
        // put back right after.
        AdScenario.Default = "fill";
        _f = new ScreenFixture(level: 3);
        AdScenario.Default = _ads;
        // The launch shows an app-open ad; the player closes it.
        Assert.True(_f.Game.Host.StepUntil(() => AdNetwork.Showing is { CanClose: true }, 600), "no app-open ad at launch");
        TapAdClose();
        Assert.True(_f.Game.Host.StepUntil(() => GameAdvert.instance!.IsRewardedReady, 600), "no rewarded ad became ready");
    }

    public void Dispose() => _f.Dispose();

    private void TapAdClose()
    {
        // An ad must be showing, because its own close button gives the point to tap.
        var close = AdNetwork.Showing!.CloseButtonScreenPoint;
        _f.Game.Host.Tap(close.X, close.Y);
    }

    /// <summary>Taps the free-draw button, watches the ad (to its reward, or closes it early) and waits for the grant.</summary>
    private void WatchAd(UI_Shop_Item_3 row, bool toTheEnd)
    {
        _f.Tap(row.m_FreeDraw_Btn_Obj);
        Assert.True(_f.Game.Host.StepUntil(() => AdNetwork.Showing is not null, 120), "the ad did not open");
        // Without this wait the ad is closed before its reward is earned.
        if (toTheEnd) Assert.True(_f.Game.Host.StepUntil(() => AdNetwork.Showing!.RewardEarned, 3000));
        TapAdClose();
        _f.Wait(1.5f);
    }

    private UI_Shop_Item_3 OpenRow()
    {
        var shop = _f.Open<UI_Shop>(UIID.UI_Shop);
        _f.Wait(0.5f);
        // Passing true includes inactive objects, and Single fails the test unless the shop has
        // exactly one such row.
        return shop.Node.GetComponentsInChildren<UI_Shop_Item_3>(true).Single();
    }

    [Fact]
    public void With_9_draws_taken_the_row_offers_1_and_after_the_tenth_it_hides_its_button_and_grants_the_gold()
    {
        UserData.SetFreeDrawGoldNum(9);
        var gold = UserData.GetGold();
        var row = OpenRow();
        Assert.Equal("1", row.m_FreeDrawNum_Text.text);
        Assert.Equal("100", row.m_GoldNum_Text.text);

        WatchAd(row, toTheEnd: true);

        Assert.Equal(10, UserData.GetFreeDrawGoldNum());
        Assert.Equal(gold + 100, UserData.GetGold());
        Assert.True(row.Node.ActiveInHierarchy);
        // Only the button gives way to the sold-out mark; the row itself stays visible.
        Assert.False(row.m_FreeDraw_Btn_Obj.Node.ActiveInHierarchy);
        Assert.True(row.m_SoldOut_Obj!.ActiveInHierarchy);
    }

    [Fact]
    public void A_used_up_row_comes_back_when_the_daily_count_is_renewed()
    {
        UserData.SetFreeDrawGoldNum(10);
        var row = OpenRow();
        Assert.False(row.m_FreeDraw_Btn_Obj.Node.ActiveInHierarchy);
        UIManager.CloseUIByID(UIID.UI_Shop);

        // The count is renewed while the shop is closed, so the row has to pick it up on the next
        // opening.
        UserData.SetFreeDrawGoldNum(0);
        row = OpenRow();

        Assert.True(row.m_FreeDraw_Btn_Obj.Node.ActiveInHierarchy);
        Assert.Equal("10", row.m_FreeDrawNum_Text.text);
    }

    [Fact]
    public void An_ad_closed_before_its_reward_changes_nothing()
    {
        var gold = UserData.GetGold();
        var row = OpenRow();

        WatchAd(row, toTheEnd: false);

        Assert.Equal(0, UserData.GetFreeDrawGoldNum());
        Assert.Equal(gold, UserData.GetGold());
        Assert.Equal("10", row.m_FreeDrawNum_Text.text);
    }

    [Fact]
    public void A_row_of_0_gold_counts_the_draw_but_flies_no_gold()
    {
        var gold = UserData.GetGold();
        var row = OpenRow();
        row.goldNum = 0;
        // Init makes the row take over the changed amount before the ad is watched.
        row.Init();

        WatchAd(row, toTheEnd: true);

        // The draw is counted apart from the gold: 10 - 1 leaves 9 on the row although nothing was
        // paid.
        Assert.Equal(1, UserData.GetFreeDrawGoldNum());
        Assert.Equal(gold, UserData.GetGold());
        Assert.Equal("9", row.m_FreeDrawNum_Text.text);
    }
}
