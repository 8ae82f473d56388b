using System.Globalization;
using Xunit;
using static CabinetMatch.Tests.Screens.MenuFixture;

namespace CabinetMatch.Tests.Screens;

/// <summary>
/// The device clock moved under the game (set back, skipped ahead, a daylight-saving change), while it
/// runs and between two runs: the daily reset and the power rules hold and no countdown goes wild.
/// </summary>
[Collection("World")]
public sealed class ClockJumpTests
{
    public static TheoryData<string, double, bool> Jumps()
    {
        var data = new TheoryData<string, double, bool>();
        foreach (var between in new[] { false, true })
        {
            data.Add("back one day", -24, between);
            data.Add("forward one day", 24, between);
            data.Add("forward one year", 24 * 365, between);
            data.Add("daylight saving ends (back one hour)", -1, between);
            data.Add("daylight saving starts (forward one hour)", 1, between);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Jumps))]
    public void A_clock_jump_keeps_power_in_range_countdowns_sane_and_the_daily_reset_on_date_changes(string jump, double hours, bool betweenRuns)
    {
        // 01:30 on the night of the change, so the one-hour moves stay on the same date.
        using var f = new MenuFixture(level: 2);
        f.Clock.Set(new DateTime(2026, 10, 25, 1, 30, 0));
        f.Host.SetBackground(true);
        f.Host.SetBackground(false);
        UserData.SetPower(3);
        f.StampPower(600);
        UserData.SetFreeRelive(1);
        f.Reopen();
        f.Host.StepSeconds(1f);
        var loginDays = UserData.GetLoginDays();
        AssertSane(jump);

        f.Clock.Advance(TimeSpan.FromHours(hours));
        if (betweenRuns)
        {
            f.Restart();
        }
        else
        {
            f.Host.StepSeconds(2f);
            AssertSane(jump);
            // Coming back from the background catches the profile up.
            f.Host.SetBackground(true);
            f.Host.SetBackground(false);
            f.Reopen();
        }
        f.Host.StepSeconds(2f);

        AssertSane(jump);
        var dateChanged = Math.Abs(hours) >= 24;
        Assert.Equal(dateChanged ? StaticData.freeReliveNum : 1, UserData.GetFreeRelive());
        Assert.Equal(dateChanged ? loginDays + 1 : loginDays, UserData.GetLoginDays());
        Assert.Equal(UI_Config.GetToday(), UserData.GetToday());
        // Time set back never takes power away; time skipped ahead recovers every whole period.
        var elapsed = 600 + Math.Max(0, hours * 3600);
        var expected = Math.Min(StaticData.maxPower, 3 + (int)(elapsed / StaticData.powerRecoveryTime));
        Assert.Equal(expected, UserData.GetPower());

        // And the game plays on: the level's own clock counts game time only.
        f.Press(Main.m_StartGame_Btn_Obj);
        Assert.True(f.Host.StepUntil(() => IsOpen(UIID.UI_Play), 300), "the level did not open");
        f.Clock.Advance(TimeSpan.FromHours(-hours));
        var left = UI_Play.instance!.curLevelTime;
        f.Host.StepSeconds(1f);
        Assert.InRange(left - UI_Play.instance.curLevelTime, 0.9f, 1.1f);
    }

    private static void AssertSane(string jump)
    {
        Assert.InRange(UserData.GetPower(), 0, StaticData.maxPower);
        Assert.True(UserData.GetInfinitePower() >= 0f, jump);
        var top = Top;
        if (!top.m_PowerRecoveryTime_Text.Node.ActiveInHierarchy) return;
        var text = top.m_PowerRecoveryTime_Text.text;
        var parts = text.Split(':');
        Assert.True(parts.Length == 2, $"{jump}: countdown \"{text}\"");
        var seconds = int.Parse(parts[0], CultureInfo.InvariantCulture) * 60 + int.Parse(parts[1], CultureInfo.InvariantCulture);
        Assert.InRange(seconds, 0, StaticData.powerRecoveryTime);
    }
}
