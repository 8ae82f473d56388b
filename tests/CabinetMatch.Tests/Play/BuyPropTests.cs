/*
 * Covers the offer that opens when a prop with no stock is tapped: buying with gold, closing, and
 * the video button that gives gold up to ten times a day. OpenOffer brings a level to the paused
 * state with the panel open, and the tests then tap the panel and read gold, stock, game state and
 * button texts. The host is stepped by hand, so delays are checked by waiting to just before and
 * just after them.
 */
using CabinetMatch.Platform.Ads;
using CabinetMatch.Tests.Game;
using Xunit;
using static CabinetMatch.Tests.Game.LevelFixture;

namespace CabinetMatch.Tests.Play;

[Collection("World")]
public sealed class BuyPropTests
{
    private static UI_BuyProp Panel => UI_BuyProp.instance!;
    /// <summary>
    /// False both when the panel has no entry yet and when it exists but is hidden.
    /// </summary>
    private static bool PanelOpen => UIManager.Instance.Uis[(int)UIID.UI_BuyProp] is { ActiveSelf: true };
    /// <summary>
    /// Reads the button's parent node, since that is what is shown and hidden. Panel must exist, so
    /// call this after an offer has opened.
    /// </summary>
    private static bool AdButtonShown => Panel.m_AddGold_Btn_Obj.Node.Parent!.ActiveSelf;

    /// <summary>Empties the stock of a prop and taps its button, which offers the prop.</summary>
    private static UI_Prop_Item OpenOffer(LevelFixture f, PropType type)
    {
        // The stock is written first and Init then brings the play screen up to date. Without that
        // the button could still act on its old stock and use the prop.
        UserData.SetPropNum(type, 0);
        PlayScreen.Init();
        f.Host.Step(1);
        var button = PropButton(type);
        f.TapUi(button.m_Btn_Obj.Node);
        Assert.True(PanelOpen);
        Assert.Equal(GameState.Pause, State);
        return button;
    }

    [Theory]
    [InlineData(250, true)]
    [InlineData(60, false)]
    public void Buying_two_props_for_100_gold_closes_the_offer_or_is_refused_without_change(int gold, bool bought)
    {
        using var f = Fixed("1 2 3");
        UserData.SetGold(gold);
        var button = OpenOffer(f, PropType.Reverse);
        f.Wait(0.5f);
        Assert.Equal("+2", Panel.m_AddPropNum_Text.text);
        Assert.Equal("100", Panel.m_BuyPrice_Text.text);

        f.TapUi(Panel.m_Buy_Btn_Obj.Node);

        // With 250 gold the purchase leaves 150 and a stock of 2. With 60 the price cannot be met,
        // so gold, stock, panel and pause all stay as they were.
        Assert.Equal(bought ? gold - 100 : gold, UserData.GetGold());
        Assert.Equal(bought ? 2 : 0, UserData.GetPropNum(PropType.Reverse));
        Assert.Equal(!bought, PanelOpen);
        Assert.Equal(bought ? GameState.Playing : GameState.Pause, State);
        // The button shows the new stock at once, without a use or a cool-down.
        Assert.Equal(bought ? "2" : "0", button.m_PropNum_Text.text);
        Assert.Equal(!bought, button.m_AddProp_Obj.ActiveSelf);
        Assert.False(button.isCool);
    }

    [Fact]
    public void Closing_the_offer_resumes_the_level_with_the_stock_still_0()
    {
        using var f = Fixed("1 2 3");
        OpenOffer(f, PropType.CoolTime);
        // Read while the offer is open: it must be unchanged a second later, and only fall once
        // the panel is closed.
        var clock = PlayScreen.curLevelTime;
        f.Wait(1f);
        Assert.Equal(clock, PlayScreen.curLevelTime);

        f.TapUi(Panel.m_Close_Btn_Obj.Node);

        Assert.False(PanelOpen);
        Assert.Equal(GameState.Playing, State);
        Assert.Equal(0, UserData.GetPropNum(PropType.CoolTime));
        f.Wait(0.5f);
        Assert.True(PlayScreen.curLevelTime < clock);
    }

    /// <summary>
    /// The number shown is ten less the grants already taken: 10 - 0 = 10 and 10 - 7 = 3.
    /// </summary>
    [Theory]
    [InlineData(0, "10")]
    [InlineData(7, "3")]
    public void The_video_for_gold_button_shows_up_half_a_second_after_opening_with_the_grants_left(int taken, string left)
    {
        using var f = Fixed("1 2 3");
        UserData.SetFreeDrawGoldNum(taken);
        OpenOffer(f, PropType.Reverse);
        Assert.False(AdButtonShown);
        // Waits of 0.45 s and 0.1 s put the two checks on either side of the half second.
        f.Wait(0.45f);
        Assert.False(AdButtonShown);
        f.Wait(0.1f);

        Assert.True(AdButtonShown);
        Assert.Equal(left, Panel.m_LookADNum_Text.text);
        Assert.Equal("+10", Panel.m_AddGoldNum_Text.text);
    }

    [Fact]
    public void After_the_tenth_grant_of_the_day_the_video_button_is_gone_for_that_day()
    {
        // This setting is static and outlives the test, so the old value is put back even when an
        // assertion fails. The fixture is disposed before that, at the end of the try block.
        var appOpen = AdvertOdd.startAppOpenAD_Level;
        AdvertOdd.startAppOpenAD_Level = int.MaxValue;
        try
        {
            using var f = new LevelFixture(1, [FixedLevel("1 2 3")], [Cabinet(1)], ads: "fill");
            TheTenthGrant(f);
        }
        finally
        {
            AdvertOdd.startAppOpenAD_Level = appOpen;
        }
    }

    private static void TheTenthGrant(LevelFixture f)
    {
        // Nine grants taken leave exactly one, so a single video reaches the limit.
        UserData.SetFreeDrawGoldNum(9);
        UserData.SetGold(0);
        Assert.True(f.Host.StepUntil(() => GameAdvert.instance!.IsRewardedReady, 300));
        OpenOffer(f, PropType.Reverse);
        f.Wait(0.6f);
        Assert.True(AdButtonShown);
        Assert.Equal("1", Panel.m_LookADNum_Text.text);

        f.TapUi(Panel.m_AddGold_Btn_Obj.Node);
        Assert.True(f.Host.StepUntil(() => AdNetwork.Showing is { IsCountdownDone: true }, 600));
        // Taken before the tap, while the video is still showing.
        var close = AdNetwork.Showing!.CloseButtonScreenPoint;
        f.Host.Tap(close.X, close.Y);
        // The reward comes half a second after the close, the gold 0.7 s after that.
        Assert.True(f.Host.StepUntil(() => UserData.GetFreeDrawGoldNum() == 10, 60));
        Assert.False(AdButtonShown);
        Assert.Equal(1, UserData.GetDayLookADSum("BuyProp_AddGold"));
        f.Wait(0.75f);
        Assert.Equal(10, UserData.GetGold());

        // Opens the offer afresh and waits a full second, twice the usual delay, to tell a button
        // that stays away from one that is merely late.
        f.TapUi(Panel.m_Close_Btn_Obj.Node);
        f.TapUi(PropButton(PropType.Reverse).m_Btn_Obj.Node);
        Assert.True(PanelOpen);
        f.Wait(1f);
        Assert.False(AdButtonShown);
    }
}
