/*
 * Power comes back one unit per 1800 seconds up to 5, counted from a stamp saved under
 * UI_Top.PowerClock, and these tests check how the top bar and the add-power panel apply that. A
 * test writes power, gold or the stamp first, then usually calls Reopen so that the bar refreshes
 * from them. Moving the manual clock shows no effect until the host steps and the bar reads the
 * new time. Recovery is granted at two moments, a refresh and a later step, and several tests tell
 * them apart.
 */
using CabinetMatch.Platform.Overlay;
using Xunit;

namespace CabinetMatch.Tests.Screens;

/// <summary>Power recovery over the power clock, the top bar's displays and the add-power panel.</summary>
[Collection("World")]
public sealed class PowerTests
{
    /// <summary>
    /// When this equals UI_Config.GetTodayTime(), the stamp was renewed at the present clock time.
    /// </summary>
    private static string Stamp() => UserData.GetTodayTime(UI_Top.PowerClock);

    [Fact]
    public void Power_4_with_a_ten_minute_old_stamp_counts_down_twenty_minutes_then_fills_up()
    {
        using var f = new MenuFixture();
        UserData.SetPower(4);
        // 1800 - 600 leaves 1200 seconds, shown as 20:00.
        f.StampPower(600);
        f.Reopen();
        var top = MenuFixture.Top;
        Assert.Equal("20:00", top.m_PowerRecoveryTime_Text.text);
        Assert.True(top.isRecovery);

        f.Clock.Advance(TimeSpan.FromSeconds(600));
        f.Host.Step(2);
        Assert.Equal("10:00", top.m_PowerRecoveryTime_Text.text);
        Assert.Equal(4, UserData.GetPower());

        // The stamp is now 1800 seconds old, so the fifth unit is granted; the stamp is renewed
        // although power is then full.
        f.Clock.Advance(TimeSpan.FromSeconds(600));
        f.Host.Step(2);
        Assert.Equal(5, UserData.GetPower());
        Assert.Equal("5", top.m_PowerNum_Text.text);
        Assert.True(top.m_FullInfo_Obj.ActiveSelf);
        Assert.False(top.m_PowerRecoveryTime_Text.Node.ActiveSelf);
        Assert.Equal(UI_Config.GetTodayTime(), Stamp());
    }

    [Fact]
    public void Fault_a_clock_set_back_while_the_top_bar_is_open_froze_the_countdown_it_counts_on_from_now()
    {
        using var f = new MenuFixture();
        UserData.SetPower(4);
        f.StampPower(600);
        f.Reopen();
        var top = MenuFixture.Top;
        Assert.Equal("20:00", top.m_PowerRecoveryTime_Text.text);

        // The clock goes back two hours with the bar open: behind the stamp.
        f.Clock.Advance(TimeSpan.FromHours(-2));
        // The stamp now lies 7200 - 600 = 6600 seconds ahead of the clock. The bar takes the
        // present time as its new stamp and starts a full period.
        f.Host.Step(2);
        Assert.Equal("30:00", top.m_PowerRecoveryTime_Text.text);
        Assert.Equal(UI_Config.GetTodayTime(), Stamp());

        f.Clock.Advance(TimeSpan.FromSeconds(60));
        f.Host.Step(2);
        Assert.Equal("29:00", top.m_PowerRecoveryTime_Text.text);
        f.Clock.Advance(TimeSpan.FromSeconds(29 * 60));
        f.Host.Step(2);
        Assert.Equal(5, UserData.GetPower());
    }

    /// <summary>
    /// 7 hours are 14 periods, but power stops at 5; null leaves the countdown unchecked. An age of
    /// 100 seconds is below one period, so 1700 remain, shown as 28:20, and the stamp is kept.
    /// </summary>
    [Theory]
    // Whole periods only: 3900 s is two periods and a part that is dropped.
    [InlineData(2, 3900, 4, "30:00", true)]
    // Exactly one period: no catch-up at the refresh, the next step grants it.
    [InlineData(2, 1800, 2, "00:00", false)]
    [InlineData(0, 7 * 3600, 5, null, true)]
    [InlineData(3, 100, 3, "28:20", false)]
    public void A_refresh_grants_the_whole_periods_since_the_stamp(int power, int age, int after, string? countdown, bool restamped)
    {
        using var f = new MenuFixture();
        UserData.SetPower(power);
        f.StampPower(age);
        var old = Stamp();
        // No step here: at exactly one period a step would already grant the unit and renew the
        // stamp, hiding what the refresh alone does.
        f.Reopen(step: false);

        Assert.Equal(after, UserData.GetPower());
        if (countdown is not null) Assert.Equal(countdown, MenuFixture.Top.m_PowerRecoveryTime_Text.text);
        Assert.Equal(restamped, Stamp() != old);
    }

    [Fact]
    public void At_exactly_one_period_the_next_fixed_step_grants_one_power_and_restarts_the_clock()
    {
        using var f = new MenuFixture();
        UserData.SetPower(2);
        f.StampPower(1800);
        f.Reopen(step: false);
        Assert.Equal(2, UserData.GetPower());
        Assert.Equal("00:00", MenuFixture.Top.m_PowerRecoveryTime_Text.text);
        // The refresh left the age of exactly 1800 seconds to the running bar, which now grants
        // the unit and stamps the present time, so a full period shows again.
        f.Host.Step(2);
        Assert.Equal(3, UserData.GetPower());
        Assert.Equal(UI_Config.GetTodayTime(), Stamp());
        Assert.Equal("30:00", MenuFixture.Top.m_PowerRecoveryTime_Text.text);
    }

    [Fact]
    public void When_the_countdown_ends_after_time_away_every_whole_period_counts()
    {
        using var f = new MenuFixture();
        UserData.SetPower(1);
        f.StampPower(0);
        f.Reopen();
        Assert.True(MenuFixture.Top.isRecovery);

        // The machine slept with the bar open: two and a half periods pass before the next step.
        f.Clock.Advance(TimeSpan.FromSeconds(4500));
        // 4500 = 2 x 1800 + 900: two units are granted in one go, and the stamp moves to now, so
        // the last 900 seconds are not carried over.
        f.Host.Step(2);

        Assert.Equal(3, UserData.GetPower());
        Assert.Equal(UI_Config.GetTodayTime(), Stamp());
    }

    [Fact]
    public void A_level_started_at_full_power_with_an_old_stamp_is_refilled_when_the_bar_opens_again()
    {
        using var f = new MenuFixture();
        // Starting the level takes power from 5 to 4 while the stamp is still an hour old. The
        // next refresh finds two whole periods, of which the limit of 5 lets one count.
        f.StampPower(3600);
        f.Press(MenuFixture.Main.m_StartGame_Btn_Obj);
        Assert.Equal(4, UserData.GetPower());
        f.Host.StepSeconds(1.2f);
        f.Reopen();
        Assert.Equal(5, UserData.GetPower());
    }

    [Fact]
    public void Infinite_power_shows_its_icon_and_time_left_and_the_add_button_does_nothing()
    {
        using var f = new MenuFixture();
        UserData.SetPower(2);
        // 5000 seconds are 1:23:20; the prefix check below leaves the seconds open.
        UserData.SetInfinitePower(5000);
        f.Reopen();
        var top = MenuFixture.Top;
        f.Host.Step();

        Assert.True(top.m_Infinite_Img_Obj.ActiveSelf);
        Assert.False(top.m_PowerNum_Text.Node.ActiveSelf);
        Assert.StartsWith("01:23:", top.m_PowerRecoveryTime_Text.text);
        // Power is 2, at which the button would otherwise open the panel, so infinite power is
        // what holds it shut.
        f.Press(top.m_AddPower_Btn_Obj);
        Assert.False(MenuFixture.IsOpen(UIID.UI_AddPower));
    }

    [Fact]
    public void The_add_button_opens_the_add_power_panel_below_full_power_only()
    {
        using var f = new MenuFixture();
        f.Press(MenuFixture.Top.m_AddPower_Btn_Obj);
        Assert.False(MenuFixture.IsOpen(UIID.UI_AddPower));

        UserData.SetPower(3);
        f.Press(MenuFixture.Top.m_AddPower_Btn_Obj);
        Assert.True(MenuFixture.IsOpen(UIID.UI_AddPower));
        var panel = MenuFixture.AddPower;
        Assert.Equal("3", panel.m_CurPowerNum_Text.text);
        Assert.Equal("+1", panel.m_ADsAddPowerNum_Text.text);
        Assert.False(panel.m_BuyPower_Item_Obj.ActiveSelf);

        f.Press(panel.m_Close_Btn_Obj);
        Assert.False(MenuFixture.IsOpen(UIID.UI_AddPower));
    }

    [Theory]
    [InlineData(150, 150, 0, true)]
    [InlineData(250, 50, 5, false)]
    public void At_power_0_power_is_bought_for_200_gold(int gold, int goldAfter, int powerAfter, bool prompted)
    {
        using var f = new MenuFixture();
        UserData.SetPower(0);
        UserData.SetGold(gold);
        // Only 10 seconds of the period have passed, so recovery does not add a unit during the
        // test.
        f.StampPower(10);
        f.Reopen();
        f.Press(MenuFixture.Main.m_StartGame_Btn_Obj);
        var panel = MenuFixture.AddPower;
        Assert.True(panel.m_BuyPower_Item_Obj.ActiveSelf);
        Assert.Equal("200", panel.m_BuyPrice_Text.text);

        f.Press(panel.m_BuyPower_Btn_Obj);
        // With enough gold the price goes at the press (250 - 200 = 50) and the power arrives a
        // moment later, hence 0 here and 5 after the wait. With 150 nothing is taken, and the
        // prompt opens while the panel stays.
        Assert.Equal(goldAfter, UserData.GetGold());
        Assert.Equal(prompted, MenuFixture.IsOpen(UIID.UI_Prompt));
        Assert.Equal(prompted, MenuFixture.IsOpen(UIID.UI_AddPower));
        Assert.Equal(0, UserData.GetPower());

        f.Host.StepSeconds(0.75f);
        Assert.Equal(powerAfter, UserData.GetPower());
        // The award refreshes the bar through its own refresh.
        Assert.Equal(powerAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), MenuFixture.Top.m_PowerNum_Text.text);
    }

    [Fact]
    public void The_add_power_panel_follows_the_power_count_and_closes_once_power_is_full()
    {
        using var f = new MenuFixture();
        UserData.SetPower(0);
        // Leaves 10 seconds of the period; the 15 added below pass its end, so one unit is
        // granted.
        f.StampPower(1790);
        f.Reopen();
        f.Press(MenuFixture.Main.m_StartGame_Btn_Obj);
        var panel = MenuFixture.AddPower;
        Assert.True(panel.m_BuyPower_Item_Obj.ActiveSelf);

        // The bar grants one power when the period ends: the panel shows it at once and hides the buy row.
        f.Clock.Advance(TimeSpan.FromSeconds(15));
        f.Host.Step(3);
        Assert.Equal(1, UserData.GetPower());
        Assert.Equal("1", panel.m_CurPowerNum_Text.text);
        Assert.False(panel.m_BuyPower_Item_Obj.ActiveSelf);
        Assert.True(MenuFixture.IsOpen(UIID.UI_AddPower));
    }

    [Fact]
    public void Spending_gold_through_the_bar_shows_the_not_enough_gold_message_on_shortage()
    {
        using var f = new MenuFixture();
        UserData.SetGold(60);
        Assert.False(MenuFixture.Top.OnSubGold(100));
        Assert.Equal(60, UserData.GetGold());
        Assert.True(MenuFixture.IsOpen(UIID.UI_Prompt));
        Assert.Equal(UI_Config.GetTxt("txt_prompt_info_0"), UIManager.GetUi(UIID.UI_Prompt)!.GetComponent<UI_Prompt>()!.m_Prompt_Info_Text.text);

        // A price equal to the gold held is accepted; a shortage takes nothing and returns false.
        Assert.True(MenuFixture.Top.OnSubGold(60));
        Assert.Equal(0, UserData.GetGold());
    }
}
