/*
 * Checks how a level ends and how stars and awards are credited, by playing small fixed deals step
 * by step. Each test builds its own world through Fixed, taps goods or calls Controller directly,
 * steps the host, and then reads the stage, the user data and the scene nodes. That state is
 * reached through static members, so the fixture must exist before they are read. Timings are
 * pinned by sampling shortly before and shortly after the expected moment.
 */
using System.Numerics;
using Xunit;
using static CabinetMatch.Tests.Game.LevelFixture;

namespace CabinetMatch.Tests.Game;

[Collection("World")]
public sealed class OutcomeTests
{
    /// <summary>
    /// Nodes already marked destroyed are filtered out, so an item stops counting even if it is
    /// still listed under its parent.
    /// </summary>
    private static int Merging => TM_GameTra.instance!.m_DeathModel_Tra.GetComponentsInChildren<TM_Model>(true).Count(m => !m.Node.IsDestroyed);

    [Fact]
    public void The_last_triple_wins_when_its_first_item_reaches_the_merge_point()
    {
        using var f = Fixed("1 1 1");
        f.ProbePanels(UIID.UI_Win, UIID.UI_Rate, UIID.UI_Relive);
        // Captured inside the callback because the state moves on: one star at the win, three
        // after 40 more steps. The -1 start values make the asserts fail if the callback does not
        // run.
        var atWin = (merging: -1, stars: -1, frame: -1);
        f.OnLevelEnded = _ => atWin = (Merging, Stage.star, f.Host.Host.Stats.Frames);
        f.Tap(Goods(0, 0));
        f.Tap(Goods(0, 1));
        f.Tap(Goods(0, 2));
        Assert.True(f.Host.StepUntil(() => Board.modelList.Count == 0, 40));
        var merged = f.Host.Host.Stats.Frames;

        Assert.True(f.Host.StepUntil(() => f.Outcomes.Count > 0, 40));
        // Runs on past the win so that a second outcome would also land in f.Outcomes, which must
        // hold exactly one entry.
        f.Host.Step(40);

        Assert.Equal([true], f.Outcomes);
        Assert.Equal(3, atWin.merging);
        Assert.Equal(1, atWin.stars);
        // The middle item rises straight up (1.5 units, 0.15 s); its neighbours travel further.
        Assert.InRange(atWin.frame - merged, 8, 10);
        Assert.Equal(GameState.Result, State);
        Assert.False(PlayScreen.Node.ActiveSelf);
        Assert.Equal(3, Stage.star);
        Assert.Equal(1, UserData.GetRecentLevel());
        Assert.Equal(["open UI_Win"], f.Opened);
    }

    [Fact]
    public void A_merge_that_empties_the_level_after_it_was_lost_wins_nothing()
    {
        using var f = Fixed("1 1 1");
        foreach (var k in new[] { 0, 1, 2 }) f.Tap(Goods(0, k));
        Assert.True(f.Host.StepUntil(() => Board.modelList.Count == 0, 40));
        // All three are still in flight, so the loss below falls between the start of the merge
        // and the moment that would otherwise win.
        Assert.Equal(3, Merging);

        // The clock runs out while the triple is still flying.
        Controller.OnGame_Fail();
        f.Host.Step(40);

        Assert.Equal([false], f.Outcomes);
        Assert.Equal(GameState.Result, State);
        Assert.Equal(0, Merging);
        Assert.Equal(3, Stage.star);
        Assert.True(Controller.IsAllComplete());
    }

    [Fact]
    public void Three_triples_earn_nine_stars_each_counted_when_it_starts()
    {
        using var f = Fixed("1 1 1", "2 2 2", "3 3 3");
        foreach (var k in new[] { 0, 1, 2 }) f.Tap(Goods(0, k));
        f.Settle();

        // The stage total runs ahead of the label: 3 stars are booked while the text still reads
        // 0, and it catches up within 0.7 s.
        Assert.Equal(3, Stage.star);
        Assert.Equal("0", PlayScreen.m_StarNum_Text.text);
        f.Wait(0.7f);
        Assert.Equal("3", PlayScreen.m_StarNum_Text.text);

        foreach (var shelf in new[] { 1, 2 })
        {
            foreach (var k in new[] { 0, 1, 2 }) f.Tap(Goods(shelf, k));
            f.Settle();
        }

        Assert.Equal(9, Stage.star);
        Assert.Equal([true], f.Outcomes);
    }

    public static TheoryData<int, int, int, int, int> Awards => new()
    {
        // kind, amount, icons, gold credited, power credited
        { 0, 10, 3, 10, 0 },
        { 1, 2, 1, 0, 2 },
        { 2, 10, 0, 0, 0 },
        { -1, 10, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Awards))]
    public void An_award_flies_its_icons_and_credits_once_0_7_s_later(int kind, int num, int icons, int gold, int power)
    {
        using var f = Fixed("1 2 3");
        UserData.SetGold(100);
        UserData.SetPower(0);

        Controller.OnAddAwardAnim(kind, num, new Vector3(540, 960, 0));

        Assert.Equal(icons, Controller.Node.GetComponentsInChildren<AddItem_Anim>().Count);
        // 0.65 s is before the credit, 0.75 s in total is after it, and 1.75 s shows it came once:
        // three icons for 10 gold give 110, not 130.
        f.Wait(0.65f);
        Assert.Equal((100, 0), (UserData.GetGold(), UserData.GetPower()));
        f.Wait(0.1f);
        Assert.Equal((100 + gold, power), (UserData.GetGold(), UserData.GetPower()));
        f.Wait(1f);
        Assert.Equal((100 + gold, power), (UserData.GetGold(), UserData.GetPower()));
        // The icons are gone once their flight has ended.
        Assert.Empty(Controller.Node.GetComponentsInChildren<AddItem_Anim>());
    }

    [Fact]
    public void A_prop_award_shows_at_most_five_icons_and_credits_the_whole_amount()
    {
        using var f = Fixed("1 2 3");
        var before = UserData.GetPropNum(PropType.Reverse);

        Controller.OnAddPropAnim((int)PropType.Reverse, 12, new Vector3(540, 960, 0));

        // The cap applies to the icons alone: 12 props show 5 icons, yet the stock grows by 12.
        Assert.Equal(5, Controller.Node.GetComponentsInChildren<AddItem_Anim>().Count);
        f.Wait(0.65f);
        Assert.Equal(before, UserData.GetPropNum(PropType.Reverse));
        f.Wait(0.1f);
        Assert.Equal(before + 12, UserData.GetPropNum(PropType.Reverse));
    }
}
