/*
 * Checks how the leaderboard turns a won level into a climb in rank and a score that never drops,
 * and how it shows them. The stored rank or score and the level's counters, set through Won, must
 * be in place before UI_Rank opens, because it works from them on opening. The new rank and score
 * are in the profile as soon as the panel is open, while the player's row starts from the old ones
 * and counts to the new, so tests check the profile at once and the final display after a wait.
 */
using CabinetMatch.Platform.Overlay;
using Xunit;

namespace CabinetMatch.Tests.Screens;

[Collection("World")]
public sealed class RankTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new object of this class for each test, so no two tests share a fixture.
    /// </summary>
    private readonly ScreenFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>The counters of the level just won.</summary>
    private static void Won(int star, float subTime)
    {
        var stage = UI_Config.Instance.stageCache;
        // The counters are reached through a shared instance, so values left by an earlier level
        // are cleared first.
        stage.reset();
        stage.star = star;
        stage.subTime = subTime;
    }

    /// <summary>
    /// Children in list order, hidden ones included, because the panel keeps surplus rows; callers
    /// filter by ActiveSelf.
    /// </summary>
    private static IEnumerable<CabinetMatch.Platform.Scene.Node> Rows(UI_Rank rank) =>
        Enumerable.Range(0, rank.m_Ranking_List_Tra.ChildCount).Select(rank.m_Ranking_List_Tra.GetChild);

    private static string[] ShownRanks(UI_Rank rank) =>
        Rows(rank).Where(r => r.ActiveSelf).Select(r => r.GetComponent<UI_Rank_Item>()!.m_Ranking_Text.text).ToArray();

    [Fact]
    public void A_fresh_profile_with_12_stars_climbs_30_to_79_places_and_scores_45_for_3_stars_in_45_seconds()
    {
        UserData.SetStar(12);
        Won(3, 45);

        var rank = _f.Open<UI_Rank>(UIID.UI_Rank);
        var player = rank.m_PlayerRanking_Obj.GetComponent<UI_Rank_Item>()!;

        Assert.InRange(rank.curRank, 60000, 60099);
        Assert.Equal(12, rank.curScore);
        Assert.InRange(rank.subRank, 30, 79);
        Assert.Equal(rank.curRank - rank.subRank, UserData.GetPlayerRank());
        Assert.Equal(57, UserData.GetPlayerScore());
        Assert.Equal("#" + rank.curRank, player.m_Ranking_Text.text);
        Assert.Equal("12", player.m_Score_Text!.text);
        // Rows from two above the new rank down to the old rank, every one with a name and an avatar.
        var ranks = ShownRanks(rank);
        // A climb of 40 from 60050 shows 60008 to 60050, which is 40 + 3 rows.
        Assert.Equal(rank.subRank + 3, ranks.Length);
        Assert.Equal("#" + (rank.curRank - rank.subRank - 2), ranks[0]);
        Assert.Equal("#" + rank.curRank, ranks[^1]);
        foreach (var row in Rows(rank).Where(r => r.ActiveSelf).Select(r => r.GetComponent<UI_Rank_Item>()!))
        {
            Assert.False(string.IsNullOrEmpty(row.m_Name_Text.text));
            Assert.NotNull(row.m_Hand_Img.sprite);
        }

        // Scroll position 0 is the bottom of the list, where the old rank stands, and 1 is the
        // top.
        _f.Wait(0.15f);
        Assert.Equal(0f, rank.m_Ranking_ScrollRect.verticalNormalizedPosition, 2);
        _f.Wait(3f);
        // The list has scrolled to the top and the texts have counted to the new values.
        Assert.Equal(1f, rank.m_Ranking_ScrollRect.verticalNormalizedPosition, 2);
        // Written like the other rows.
        Assert.Equal("#" + UserData.GetPlayerRank(), player.m_Ranking_Text.text);
        Assert.All(ranks, r => Assert.Matches("^#[0-9]+$", r));
        Assert.Equal("57", player.m_Score_Text.text);
        Assert.Equal(1.3f, rank.m_PlayerRanking_Obj.LocalScale.X, 3);
    }

    [Fact]
    public void A_slow_level_never_lowers_the_score()
    {
        UserData.SetPlayerRankAndScore(500, 40);
        Won(0, 100);

        _f.Open<UI_Rank>(UIID.UI_Rank);

        Assert.Equal(40, UserData.GetPlayerScore());
        // The climb is 30 to 79 places even without stars: 500 - 79 = 421 and 500 - 30 = 470.
        Assert.InRange(UserData.GetPlayerRank(), 421, 470);
    }

    [Fact]
    public void Near_the_top_the_rank_stops_at_first_place_and_no_row_shows_a_rank_below_one()
    {
        UserData.SetPlayerRankAndScore(12, 900);
        Won(3, 30);

        var rank = _f.Open<UI_Rank>(UIID.UI_Rank);

        // Even the smallest climb of 30 would pass first place from 12, so the rank stops at 1,
        // and the two rows that would stand above it are left out.
        Assert.Equal(1, UserData.GetPlayerRank());
        var ranks = ShownRanks(rank);
        Assert.Equal(Enumerable.Range(1, 12).Select(r => "#" + r), ranks);
        _f.Wait(3f);
        Assert.Equal("#1", rank.m_PlayerRanking_Obj.GetComponent<UI_Rank_Item>()!.m_Ranking_Text.text);
    }

    [Fact]
    public void A_longer_list_copies_the_first_row_and_a_shorter_one_hides_the_rest()
    {
        UserData.SetPlayerRankAndScore(60050, 0);
        Won(1, 60);
        var rank = _f.Open<UI_Rank>(UIID.UI_Rank);
        var built = rank.m_Ranking_List_Tra.ChildCount;
        Assert.Equal(rank.subRank + 3, built);
        _f.Wait(3f);
        UIManager.CloseUI(rank.Node);

        UserData.SetPlayerRankAndScore(10, 0);
        rank = _f.Open<UI_Rank>(UIID.UI_Rank);

        // Rows are hidden, not removed: the first opening built 33 to 82 of them, and the second
        // needs only ranks 1 to 10.
        Assert.Equal(built, rank.m_Ranking_List_Tra.ChildCount);
        Assert.Equal(10, ShownRanks(rank).Length);
    }

    [Fact]
    public void Continue_closes_the_leaderboard_and_opens_the_win_screen()
    {
        // Set before the tap, so that the opening of the win screen is recorded in Opened.
        _f.Game.ProbePanels(UIID.UI_Win);
        Won(2, 50);
        var rank = _f.Open<UI_Rank>(UIID.UI_Rank);
        // The card grows in before it can be tapped.
        _f.Wait(0.5f);

        _f.Tap(rank.m_Close_Btn_Obj);

        Assert.False(ScreenFixture.IsOpen(UIID.UI_Rank));
        Assert.Equal(["open UI_Win"], _f.Game.Opened);
    }
}
