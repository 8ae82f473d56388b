/*
 * Tests the chest panel from opening to payout, for the star chest (type 1) and the level chest
 * (type 0). ChestTests opens the panel directly through ScreenFixture, while MenuChestTests
 * reaches it by pressing the chest button on the main menu. Both set up and check progress through
 * the static UserData, so balances are read before a claim and compared after it. A claim pays out
 * in two stages: stars and props at once, gold after a flight that the tests wait for.
 */
using Xunit;

namespace CabinetMatch.Tests.Screens;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters because UserData and
/// UIManager are static and shared.
/// </summary>
[Collection("World")]
public sealed class ChestTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own fixture
    /// and Dispose ends it.
    /// </summary>
    private readonly ScreenFixture _f = new(level: 5);

    public void Dispose() => _f.Dispose();

    private UI_OpenChest Open(int type)
    {
        var chest = _f.Open<UI_OpenChest>(UIID.UI_OpenChest);
        // Init chooses the kind of chest, so it has to come before anything reads or taps the
        // panel.
        chest.Init(type);
        _f.Wait(0.5f);
        return chest;
    }

    [Fact]
    public void A_chest_always_gives_2_of_one_prop_and_10_to_19_gold()
    {
        var golds = new HashSet<int>();
        var props = new HashSet<int>();
        for (var i = 0; i < 60; i++)
        {
            var chest = Open(1);
            // Calls the handler directly instead of tapping, since only the drawn contents matter
            // in this loop.
            chest.OnClick_Open_Btn();
            Assert.InRange(chest.goldNum, 10, 19);
            Assert.Equal(2, chest.propNum);
            Assert.Contains(chest.propID, new[] { (int)PropType.CoolTime, (int)PropType.Reverse, (int)PropType.Hint });
            // The label is found by its position, so reordering the item's children breaks this
            // line.
            Assert.Equal("+" + chest.goldNum, chest.m_Item_List_Obj.GetChild(0).GetChild(1).GetComponent<CabinetMatch.Platform.Overlay.Text>()!.text);
            golds.Add(chest.goldNum);
            props.Add(chest.propID);
            // Closed without claiming, so no stars are needed for the 60 rounds.
            UIManager.CloseUI(chest.Node);
        }
        // Sixty draws from the ten values 10 to 19 should show many of them; a constant amount
        // would leave one.
        Assert.True(golds.Count > 5, "the gold is drawn at random");
        Assert.Contains((int)PropType.Hint, props);
    }

    [Fact]
    public void Claiming_a_star_chest_at_130_stars_leaves_30_credits_the_prop_and_flies_the_gold_in()
    {
        // A star chest costs 100, so 130 stars leave 30.
        UserData.SetStar(130);
        var gold = UserData.GetGold();
        var chest = Open(1);
        Assert.True(chest.m_Chest_Obj_2.ActiveSelf);
        Assert.False(chest.m_Chest_Obj_1.ActiveSelf);

        _f.Tap(chest.m_Open_Btn_Obj);
        Assert.False(chest.m_Open_Btn_Obj.Node.ActiveInHierarchy);
        var prop = (PropType)chest.propID;
        // Read after the chest is opened, when its prop is known, and before the claim adds 2.
        var props = UserData.GetPropNum(prop);
        _f.Tap(chest.m_Claim_Btn_Obj);

        Assert.Equal(30, UserData.GetStar());
        Assert.Equal(props + 2, UserData.GetPropNum(prop));
        // The gold is checked only after this second, because it arrives with the flight.
        _f.Wait(1f);
        Assert.False(ScreenFixture.IsOpen(UIID.UI_OpenChest));
        Assert.Equal(gold + chest.goldNum, UserData.GetGold());
    }

    [Fact]
    public void Claiming_a_ready_level_chest_marks_it_drawn_and_the_next_one_waits_for_level_10()
    {
        var chest = Open(0);
        Assert.True(chest.IsReady());
        _f.Tap(chest.m_Open_Btn_Obj);
        _f.Tap(chest.m_Claim_Btn_Obj);

        Assert.True(UserData.IsDrawLevelChest(0));
        Assert.Equal(1, UserData.GetDrawLevelChestNum());
        // The profile is still at level 5, so once chest 0 is drawn the next one is not due.
        Assert.False(chest.IsReady());
    }

    [Fact]
    public void A_chest_that_is_not_ready_closes_on_claim_and_gives_nothing()
    {
        // 40 stars are short of the 100 a chest costs.
        UserData.SetStar(40);
        var gold = UserData.GetGold();
        var chest = Open(1);
        _f.Tap(chest.m_Open_Btn_Obj);
        _f.Tap(chest.m_Claim_Btn_Obj);
        _f.Wait(1f);

        Assert.Equal(40, UserData.GetStar());
        Assert.Equal(gold, UserData.GetGold());
        Assert.False(ScreenFixture.IsOpen(UIID.UI_OpenChest));
    }

    [Fact]
    public void A_second_tap_on_claim_cannot_claim_the_chest_twice()
    {
        // Enough for two chests, so a double claim would show: one leaves 130, two would leave 30.
        UserData.SetStar(230);
        var chest = Open(1);
        _f.Tap(chest.m_Open_Btn_Obj);
        // The position is taken before the first tap, so the second lands on the same spot
        // whatever the panel does in between.
        var at = CabinetMatch.Tests.Game.LevelFixture.ScreenOfUi(chest.m_Claim_Btn_Obj.Node);
        _f.Game.Host.Tap(at.X, at.Y);
        _f.Game.Host.Tap(at.X, at.Y);
        _f.Wait(1f);

        Assert.Equal(130, UserData.GetStar());
    }
}

/// <summary>The level chest from the main menu, in the real game from launch.</summary>
[Collection("World")]
public sealed class MenuChestTests : IDisposable
{
    private readonly MenuFixture _f = new(level: 5);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_ready_level_chest_on_the_menu_opens_claims_and_shows_as_spent()
    {
        var main = MenuFixture.Main;
        Assert.True(main.isDraw_LevelChest);
        var gold = UserData.GetGold();

        _f.Press(main.m_LevelChest_Btn_Obj);
        var chest = UIManager.GetUi(UIID.UI_OpenChest)!.GetComponent<UI_OpenChest>()!;
        Assert.True(MenuFixture.IsOpen(UIID.UI_OpenChest));
        Assert.Equal(0, chest.type);
        _f.Press(chest.m_Open_Btn_Obj);
        _f.Press(chest.m_Claim_Btn_Obj);
        // Gives the panel time to close and the gold time to arrive.
        _f.Host.StepSeconds(1.5f);

        Assert.False(MenuFixture.IsOpen(UIID.UI_OpenChest));
        Assert.True(UserData.IsDrawLevelChest(0));
        Assert.False(main.isDraw_LevelChest);
        Assert.Equal(gold + chest.goldNum, UserData.GetGold());
    }

    /// <summary>
    /// Levels 10 and 14 both owe two chests, as the division by the chest interval drops the
    /// remainder. The huge level shows that the number of claims is capped.
    /// </summary>
    [Theory]
    [InlineData(99999, 1 + UserData.MaxLevelChestBacklog)]
    [InlineData(10, 2)]
    [InlineData(14, 2)]
    public void Chests_due_from_the_menu_are_claimed_one_by_one_up_to_a_bounded_backlog(int level, int claims)
    {
        UserData.SetRecentLevel(level);
        var main = MenuFixture.Main;
        // The level was changed behind the menu's back, so its chest state has to be worked out
        // again.
        main.OnInit_LevelChest();
        var given = 0;
        // The limit of 100 turns a chest that never becomes spent into a failed count instead of
        // an endless loop.
        while (main.isDraw_LevelChest && given < 100)
        {
            _f.Press(main.m_LevelChest_Btn_Obj);
            var chest = UIManager.GetUi(UIID.UI_OpenChest)!.GetComponent<UI_OpenChest>()!;
            _f.Press(chest.m_Open_Btn_Obj);
            _f.Press(chest.m_Claim_Btn_Obj);
            _f.Host.StepSeconds(1.5f);
            Assert.False(MenuFixture.IsOpen(UIID.UI_OpenChest));
            given++;
        }

        Assert.Equal(claims, given);
        // The drawn count catches up with the level even when the claims were capped, so the
        // chests beyond the backlog do not come due later.
        Assert.Equal(level / StaticData.levelChestTarget, UserData.GetDrawLevelChestNum());
        Assert.False(main.isDraw_LevelChest);
    }
}
