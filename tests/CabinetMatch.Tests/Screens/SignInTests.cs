/*
 * Plays the daily sign-in calendar over several simulated days and checks when it opens, what a
 * claim credits and how the streak moves. MenuFixture boots the menu with a clock that NextDay
 * advances before restarting the game, so each day begins with a real launch. Claim presses the
 * button and waits for the rewards to be credited; balances are compared before and after. Two
 * tests replace the reward table through TempResources, which must happen before the fixture
 * boots.
 */
using CabinetMatch.Platform.Storage;
using CabinetMatch.Tests.Data;
using Xunit;
using static CabinetMatch.Tests.Screens.MenuFixture;

namespace CabinetMatch.Tests.Screens;

/// <summary>The daily sign-in calendar, driven through the menu on a clock that moves only when told.</summary>
[Collection("World")]
public sealed class SignInTests
{
    /// <summary>
    /// Looked up on each use, so after NextDay has relaunched the game it gives the new panel and
    /// not the one from the day before.
    /// </summary>
    private static UI_SignIn Calendar => UIManager.GetUi(UIID.UI_SignIn)!.GetComponent<UI_SignIn>()!;

    /// <summary>
    /// Adds up the three kinds of prop, so a check can cover them all without caring which kind a
    /// day pays.
    /// </summary>
    private static int Props() => UserData.GetPropNum(PropType.CoolTime) + UserData.GetPropNum(PropType.Reverse) + UserData.GetPropNum(PropType.Hint);

    /// <summary>Claims with the button, as a player does, and lets the fly-ins credit.</summary>
    private static void Claim(MenuFixture f)
    {
        Assert.True(Calendar.m_Claim_Btn_Obj.Node.ActiveInHierarchy, "no claim offered");
        f.Press(Calendar.m_Claim_Btn_Obj);
        f.Host.StepSeconds(1.5f);
    }

    /// <summary>The next local day: the game quits and is launched again.</summary>
    private static void NextDay(MenuFixture f, double hours = 24)
    {
        f.Clock.Advance(TimeSpan.FromHours(hours));
        f.Restart();
        f.Host.StepSeconds(0.5f);
    }

    [Fact]
    public void A_new_profile_meets_the_calendar_once_the_first_level_is_won_and_a_claim_credits_once()
    {
        using var f = new MenuFixture(level: 1, calendar: true);
        f.Host.StepSeconds(1f);
        // The first level's guide comes first.
        Assert.False(IsOpen(UIID.UI_SignIn));

        // Won: the win screen raises the level and comes back to the menu.
        UserData.SetRecentLevel(2);
        f.Reopen();
        Assert.True(IsOpen(UIID.UI_SignIn));
        Assert.Equal(0, SignInCalendar.TodayIndex);
        Assert.Equal(UI_SignIn.DayState.Today, Calendar.Item(0)!.state);
        Assert.Equal("Day 1", Calendar.Item(0)!.m_Day_Text.text);
        Assert.Equal("+50", Calendar.Item(0)!.m_Reward_Texts[0].text);

        // Taken before the claim, so the later checks hold whatever gold a new profile starts
        // with.
        var gold = UserData.GetGold();
        Claim(f);
        Assert.Equal(gold + 50, UserData.GetGold());
        Assert.Equal(UI_SignIn.DayState.Claimed, Calendar.Item(0)!.state);
        Assert.True(Calendar.Item(0)!.m_Tick_Obj.ActiveSelf);
        Assert.False(Calendar.m_Claim_Btn_Obj.Node.ActiveInHierarchy);
        Assert.True(Calendar.m_Done_Text.Node.ActiveSelf);
        Assert.Equal(1, UserData.GetSignIndex());

        // A second claim the same day gives nothing, from the panel or after a relaunch.
        Calendar.OnClick_Claim_Btn();
        f.Press(Calendar.m_Close_Btn_Obj);
        f.Host.StepSeconds(1.5f);
        f.Restart();
        f.Host.StepSeconds(1f);
        Assert.False(IsOpen(UIID.UI_SignIn));
        Assert.False(Main.m_SignInBadge_Obj!.ActiveSelf);
        f.Press(Main.m_SignIn_Btn_Obj!);
        Assert.True(IsOpen(UIID.UI_SignIn));
        Assert.False(Calendar.m_Claim_Btn_Obj.Node.ActiveInHierarchy);
        Calendar.OnClick_Claim_Btn();
        f.Host.StepSeconds(1.5f);
        Assert.Equal(gold + 50, UserData.GetGold());
        // Reads the raw stored values: one day claimed, and today's date as the last day claimed.
        Assert.Equal(1, PlayerPrefs.GetInt("SignIn_Claimed", 0));
        Assert.Equal(f.Clock.Now.ToString("yyyy-MM-dd"), PlayerPrefs.GetString("SignIn_LastDay", ""));
    }

    [Fact]
    public void The_next_day_shows_day_2_and_a_clock_set_back_a_day_grants_nothing()
    {
        // Starting on level 2 skips the first level's guide, so the calendar opens by itself at
        // launch.
        using var f = new MenuFixture(level: 2, calendar: true);
        f.Host.StepSeconds(0.5f);
        Assert.True(IsOpen(UIID.UI_SignIn));
        Claim(f);

        NextDay(f);
        Assert.True(IsOpen(UIID.UI_SignIn));
        Assert.Equal(1, SignInCalendar.TodayIndex);
        Assert.Equal(UI_SignIn.DayState.Claimed, Calendar.Item(0)!.state);
        Assert.Equal(UI_SignIn.DayState.Today, Calendar.Item(1)!.state);
        // The second day pays one CoolTime prop instead of gold, so that is the balance to
        // compare.
        var freeze = UserData.GetPropNum(PropType.CoolTime);
        Claim(f);
        Assert.Equal(freeze + 1, UserData.GetPropNum(PropType.CoolTime));

        // Back one day, then forward to today again: the daily reset runs each time, a claim never comes.
        var gold = UserData.GetGold();
        var props = Props();
        // After claims on days 1 and 2, the first pass lands on day 1, before the last claim, and
        // the second returns to day 2, already claimed. The sign index must stay at 2 in both.
        foreach (var hours in new[] { -24.0, 24.0 })
        {
            NextDay(f, hours);
            Assert.False(IsOpen(UIID.UI_SignIn));
            Assert.False(SignInCalendar.CanClaim());
            f.Press(Main.m_SignIn_Btn_Obj!);
            Assert.False(Calendar.m_Claim_Btn_Obj.Node.ActiveInHierarchy);
            Calendar.OnClick_Claim_Btn();
            f.Host.StepSeconds(1.5f);
            Assert.Equal(gold, UserData.GetGold());
            Assert.Equal(props, Props());
            Assert.Equal(2, UserData.GetSignIndex());
        }
    }

    [Fact]
    public void Seven_days_in_a_row_cover_the_table_and_the_eighth_starts_again_at_day_1()
    {
        using var f = new MenuFixture(level: 2, calendar: true);
        f.Host.StepSeconds(0.5f);
        var days = SignInCalendar.Days;
        Assert.Equal(7, days.Count);
        var gold = UserData.GetGold();
        var props = Props();
        var wantGold = 0;
        var wantProps = 0;
        for (var d = 0; d < 7; d++)
        {
            // The fixture's own launch is the first day, so the clock moves only from the second
            // pass on.
            if (d > 0) NextDay(f);
            Assert.True(IsOpen(UIID.UI_SignIn), $"day {d + 1}: the calendar did not open");
            Assert.Equal(d, SignInCalendar.TodayIndex);
            for (var k = 0; k < d; k++) Assert.Equal(UI_SignIn.DayState.Claimed, Calendar.Item(k)!.state);
            Claim(f);
            // Adds up what the table promises for this day. Gold and props go into separate sums
            // that are compared once the week is over, so the test follows the table if its
            // amounts change.
            foreach (var r in days[d].Rewards)
            {
                if (r.Item == SignInItem.Gold) wantGold += r.Amount;
                else if (r.Item is SignInItem.CoolTime or SignInItem.Reverse or SignInItem.Hint) wantProps += r.Amount;
            }
            // Infinite power runs down with time and is in neither sum. It is checked right after
            // the claim, and the range allows for the moments that Claim has stepped through.
            if (days[d].Rewards.Any(r => r.Item == SignInItem.InfinitePower)) Assert.InRange(UserData.GetInfinitePower(), 1790f, 1800f);
        }
        Assert.Equal(gold + wantGold, UserData.GetGold());
        Assert.Equal(props + wantProps, Props());
        Assert.Equal(7, UserData.GetSignIndex());

        NextDay(f);
        Assert.True(IsOpen(UIID.UI_SignIn));
        Assert.Equal(0, SignInCalendar.TodayIndex);
        // Covers the indexes 1 to 6. Apart from today's, the items must have gone back from
        // claimed to coming for the new round.
        Assert.All(Enumerable.Range(1, 6), k => Assert.Equal(UI_SignIn.DayState.Coming, Calendar.Item(k)!.state));
    }

    [Fact]
    public void The_keyboard_claims_with_Enter_closes_with_Esc_and_Tab_reaches_the_calendar_button()
    {
        using var f = new MenuFixture(level: 2, calendar: true);
        f.Host.StepSeconds(0.6f);
        Assert.True(IsOpen(UIID.UI_SignIn));
        var gold = UserData.GetGold();
        f.Host.PressKey(Platform.Input.KeyCode.Enter);
        f.Host.StepSeconds(1.5f);
        Assert.Equal(gold + 50, UserData.GetGold());
        Assert.True(IsOpen(UIID.UI_SignIn));
        f.Host.PressKey(Platform.Input.KeyCode.Escape);
        f.Host.StepSeconds(0.6f);
        Assert.False(IsOpen(UIID.UI_SignIn));

        // Tab walks the menu's buttons until the calendar's; Enter opens it.
        var keys = DesktopKeys.instance!;
        // The focus is tested before each press and the loop gives up after 30, so an unreachable
        // button fails the check below instead of hanging the test.
        for (var i = 0; i < 30 && keys.Focus != Main.m_SignIn_Btn_Obj; i++) f.Host.PressKey(Platform.Input.KeyCode.Tab);
        Assert.Same(Main.m_SignIn_Btn_Obj, keys.Focus);
        f.Host.PressKey(Platform.Input.KeyCode.Enter);
        f.Host.StepSeconds(0.6f);
        Assert.True(IsOpen(UIID.UI_SignIn));
        // Claimed today: Enter now closes it.
        f.Host.PressKey(Platform.Input.KeyCode.Enter);
        f.Host.StepSeconds(0.6f);
        Assert.False(IsOpen(UIID.UI_SignIn));
        Assert.Equal(gold + 50, UserData.GetGold());
    }

    [Fact]
    public void A_table_longer_than_a_page_opens_on_todays_page_and_pages_both_ways()
    {
        // Declared before the fixture on purpose: the table is in place when the game boots, and
        // because using variables are disposed in reverse order, the game ends before the files
        // go.
        using var res = new TempResources();
        // Builds ten rows of gold in which day d pays d * 10, so the amount credited tells which
        // day was claimed.
        var rows = string.Join(",", Enumerable.Range(1, 10).Select(d => $"{{\"id\": {d}, \"itemType\": [0], \"num\": [\"{d * 10}\"]}}"));
        res.Write("Config/SignInConfig", $"{{\"signin\": [{rows}]}}");
        using var f = new MenuFixture(level: 2, calendar: true);
        f.Host.StepSeconds(0.6f);
        Assert.Equal(0, Calendar.pageStart);
        Assert.False(Calendar.m_Prev_Btn_Obj!.Node.ActiveInHierarchy);
        Assert.True(Calendar.m_Next_Btn_Obj!.Node.ActiveInHierarchy);
        f.Press(Calendar.m_Close_Btn_Obj);

        // The eighth day of the streak.
        PlayerPrefs.SetInt("ContinuousLoginDays", 7);
        NextDay(f);
        Assert.Equal(7, SignInCalendar.TodayIndex);
        // A page holds seven days, so the pages start at 0 and 7. The second has only the indexes
        // 7 to 9 to show, and the cell for index 10 has to be hidden.
        Assert.Equal(7, Calendar.pageStart);
        Assert.Equal("Day 8", Calendar.Item(7)!.m_Day_Text.text);
        Assert.Equal(UI_SignIn.DayState.Today, Calendar.Item(7)!.state);
        Assert.False(Calendar.Item(10)!.Node.ActiveSelf);
        Assert.False(Calendar.m_Next_Btn_Obj.Node.ActiveInHierarchy);
        f.Press(Calendar.m_Prev_Btn_Obj);
        Assert.Equal(0, Calendar.pageStart);
        Assert.Equal("Day 1", Calendar.Item(0)!.m_Day_Text.text);
        f.Press(Calendar.m_Next_Btn_Obj);
        Assert.Equal(7, Calendar.pageStart);
        var gold = UserData.GetGold();
        Claim(f);
        // Day 8 of the table pays 8 * 10 = 80 gold.
        Assert.Equal(gold + 80, UserData.GetGold());
        Assert.Equal(UI_SignIn.DayState.Claimed, Calendar.Item(7)!.state);
    }

    [Fact]
    public void Two_days_away_restart_the_streak_at_day_1()
    {
        using var f = new MenuFixture(level: 2, calendar: true);
        f.Host.StepSeconds(0.5f);
        Claim(f);
        NextDay(f);
        Claim(f);
        // Jumping 48 hours leaves one whole day without a launch. That breaks the streak, so the
        // calendar is back at index 0 and the days claimed before no longer show as claimed.
        NextDay(f, 48);
        Assert.Equal(0, SignInCalendar.TodayIndex);
        Assert.Equal(UI_SignIn.DayState.Today, Calendar.Item(0)!.state);
        Assert.Equal(UI_SignIn.DayState.Coming, Calendar.Item(1)!.state);
    }

    [Fact]
    public void Broken_or_empty_rows_each_give_one_line_and_the_calendar_shows_the_rest()
    {
        using var res = new TempResources();
        // Five of the seven rows are unusable, each in its own way: empty lists, two items with
        // one amount, an item type of 7, an amount that is not a number, and no fields at all.
        // Only the first and last are good.
        res.Write("Config/SignInConfig", """
            {"signin": [
              {"id": 1, "itemType": [0], "num": ["50"]},
              {"id": 2, "itemType": [], "num": []},
              {"id": 3, "itemType": [0, 1], "num": ["10"]},
              {"id": 4, "itemType": [7], "num": ["1"]},
              {"id": 5, "itemType": [0], "num": ["lots"]},
              {},
              {"id": 7, "itemType": [1], "num": ["2"]}
            ]}
            """);
        using var f = new MenuFixture(level: 2, calendar: true);
        f.Errors.Expect("sign-in table row");
        f.Host.StepSeconds(0.5f);
        var lines = f.Errors.Errors.Where(e => e.Contains("sign-in table row", StringComparison.Ordinal)).ToList();
        Assert.Equal(5, lines.Count);
        // The messages count rows from zero, so the broken ones are 1 to 5. Each must be reported
        // exactly once.
        foreach (var row in new[] { 1, 2, 3, 4, 5 }) Assert.Single(lines, l => l.Contains($"row {row}:", StringComparison.Ordinal));

        Assert.Equal([1, 7], SignInCalendar.Days.Select(d => d.Id));
        Assert.True(IsOpen(UIID.UI_SignIn));
        Assert.True(Calendar.Item(1)!.Node.ActiveSelf);
        Assert.False(Calendar.Item(2)!.Node.ActiveSelf);
        // The label follows the place in the calendar, not the id: the row with id 7 is the second
        // good one and shows as day 2.
        Assert.Equal("Day 2", Calendar.Item(1)!.m_Day_Text.text);
    }
}
