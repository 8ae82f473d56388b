/*
 * Wins levels and checks how the win window banks stars, fills the chest bar, multiplies the
 * reward and hands out the chest. Most tests set the profile, call WinWith to end the level at
 * once, tap a button and step frames until the animation or the next panel arrives. The stars are
 * banked in UserData at the win, while the bar and its text catch up later, so the tests check the
 * balance and the display separately. ProbePanels records when the menu opens, which marks the end
 * of the window's flow.
 */
using System.Globalization;
using CabinetMatch.Platform.Ads;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Tests.Game;
using Xunit;
using static CabinetMatch.Tests.Game.LevelFixture;

namespace CabinetMatch.Tests.Screens;

/// <summary>
/// The tests share the game's static state, so they are kept in one collection and run one at a
/// time.
/// </summary>
[Collection("World")]
public sealed class WinTests
{
    private static UI_Win Win => UI_Win.instance!;
    private static bool Open(UIID id) => UIManager.Instance.Uis[(int)id] is { ActiveSelf: true };
    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Wins the current level with <paramref name="stars"/> stars, as the last merge would.</summary>
    private static void WinWith(LevelFixture f, int stars)
    {
        // Writes the star count directly and declares the win, which skips the tapping and
        // merging. The window reads the count from the stage, so it must be set first.
        Stage.star = stars;
        Controller.OnGame_Win();
        f.Host.Step(1);
        Assert.True(Open(UIID.UI_Win));
        // The window grows in before its buttons are where the player sees them.
        f.Wait(0.5f);
    }

    [Fact]
    public void Fifty_stars_and_thirty_collected_plainly_fill_the_bar_to_80_and_return_to_the_menu()
    {
        using var f = Fixed("1 1 1");
        f.ProbePanels(UIID.UI_Main);
        UserData.SetStar(50);
        WinWith(f, 30);
        // The stars and the next level are already stored before any button is tapped. What
        // follows the tap only shows the count rising.
        Assert.Equal(80, UserData.GetStar());
        Assert.Equal(2, UserData.GetRecentLevel());
        Assert.Equal("30", Win.m_StarNum_Text.text);
        Assert.Equal("50 / 100", Win.m_StarChest_Progress_Text.text);

        f.TapUi(Win.m_DrawStar_Btn_Obj.Node);
        var texts = new List<string>();
        var bar = new List<float>();
        // Records 66 frames, or 1.1 seconds. The text is kept only when it changes, the bar's
        // value on each frame.
        for (var i = 0; i < 66; i++)
        {
            f.Host.Step(1);
            var text = Win.m_StarChest_Progress_Text.text;
            if (texts.Count == 0 || texts[^1] != text) texts.Add(text);
            bar.Add(Win.m_StarChest_Slider.value);
        }

        // The 30 stars arrive in six steps of 5. The first entry, with spaces, is the window's own
        // text, and the animation then writes it without them.
        Assert.Equal(["50 / 100", "50/100", "55/100", "60/100", "65/100", "70/100", "75/100", "80/100"], texts);
        Assert.Equal(80f, bar[^1]);
        // The index of the first full frame divided by 60 gives seconds. If the bar never got to
        // 80, FindIndex returns -1 and the range check fails.
        Assert.InRange(bar.FindIndex(v => v >= 80f) / 60f, 0.95f, 1.15f);
        Assert.Equal(80, UserData.GetStar());
        Assert.Empty(f.Opened);
        // The menu must not open during the recorded frames but within the second after them, so
        // the player sees the full count first.
        Assert.True(f.Host.StepUntil(() => f.Opened.Count > 0, 60));
        Assert.Equal(["open UI_Main"], f.Opened);
        Assert.False(Open(UIID.UI_Win));
    }

    [Fact]
    public void Fifty_stars_and_thirty_times_five_fill_the_bar_twice_and_offer_the_chest()
    {
        using var f = Fixed("1 1 1");
        f.ProbePanels(UIID.UI_Main);
        UserData.SetStar(50);
        UserData.SetRecentLevel(5);
        // The play screen is opened again so that the win counts for the level just set, which is
        // high enough for the multiplied reward.
        f.OpenPlay();
        WinWith(f, 30);
        // The window picks its own factor, so it is fixed at 5 here to make the sums predictable.
        Win.doubleVar = 5;

        // What the video's reward does once the ad has closed.
        Win.OnDoubleDrawStar();
        // The win has already banked 30, giving 80. The multiplied reward tops this up to 50 + 30
        // * 5 = 200; adding all 150 on top would give 230.
        Assert.Equal(200, UserData.GetStar());
        var refills = 0;
        var last = Win.m_StarChest_Slider.value;
        var steps = 0;
        for (; steps < 200 && Win.m_StarChest_Obj.ActiveSelf; steps++)
        {
            f.Host.Step(1);
            var v = Win.m_StarChest_Slider.value;
            // A refill is a drop from full to less than full. Going from 50 to 200 passes 100
            // once, so the bar fills, starts again and fills a second time.
            if (last >= 100f && v < 100f) refills++;
            last = v;
        }

        Assert.Equal(1, refills);
        Assert.Equal("200/100", Win.m_StarChest_Progress_Text.text);
        Assert.True(Win.m_OpenChest_Obj.ActiveSelf);
        // The loop ends when the star view hides, so the number of steps over 60 is the length of
        // the whole animation in seconds.
        Assert.InRange(steps / 60f, 2.55f, 2.7f);
        Assert.Empty(f.Opened);
    }

    /// <summary>
    /// The win raises the level before the offer is decided: winning level 3 makes it 4 and shows
    /// the offer, while winning level 2 makes it 3 and does not.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(2, false)]
    [InlineData(1, false)]
    public void The_multiplied_reward_is_offered_from_level_4_on(int wonLevel, bool offered)
    {
        using var f = Fixed("1 1 1");
        UserData.SetRecentLevel(wonLevel);
        f.OpenPlay();
        WinWith(f, 9);

        Assert.Equal(offered, Win.m_DoubleStarItem_Obj.ActiveSelf);
        Assert.Contains(Win.doubleVar, StaticData.play_StarDoubleVar);
        // The text is filled in even when the offer is hidden, so this holds for all three cases.
        Assert.Equal(Num(9 * Win.doubleVar), Win.m_DoubleStarNum_Text.text);
        Assert.Equal("x" + Num(Win.doubleVar), Win.m_DoubleVar_Text.text);
    }

    [Fact]
    public void Claiming_the_chest_at_200_stars_leaves_100_so_the_next_win_offers_it_again()
    {
        using var f = Fixed("1 1 1");
        f.ProbePanels(UIID.UI_Main);
        UserData.SetStar(190);
        UserData.SetGold(0);
        // The chest picks the kind of prop itself, so the three kinds are added up and the sum
        // must rise by 2.
        var props = UserData.GetPropNum(PropType.CoolTime) + UserData.GetPropNum(PropType.Reverse) + UserData.GetPropNum(PropType.Hint);
        WinWith(f, 10);
        f.TapUi(Win.m_DrawStar_Btn_Obj.Node);
        Assert.True(f.Host.StepUntil(() => Win.m_OpenChest_Obj.ActiveSelf, 300));

        f.Wait(0.1f);
        f.TapUi(Win.m_OpenChest_Btn_Obj.Node);
        Assert.InRange(Win.goldNum, 10, 19);
        Assert.Equal(2, Win.propNum);
        // The first row of the reward list is the gold, with its amount as the second child. The
        // second row is the prop, with its picture as the first child.
        Assert.Equal("+" + Num(Win.goldNum), Win.m_OpenChest_List_Obj.GetChild(0).GetChild(1).GetComponent<Text>()!.text);
        Assert.Same(Controller.m_Prop_Sprites[Win.propID], Win.m_OpenChest_List_Obj.GetChild(1).GetChild(0).GetComponent<Image>()!.sprite);
        f.TapUi(Win.m_ClaimChest_Btn_Obj.Node);

        // Claiming costs 100 stars, so 190 + 10 - 100 leaves 100. With the next 3 stars the count
        // is 103, again enough for a chest.
        Assert.Equal(100, UserData.GetStar());
        Assert.Equal(Win.goldNum, UserData.GetGold());
        Assert.Equal(props + 2, UserData.GetPropNum(PropType.CoolTime) + UserData.GetPropNum(PropType.Reverse) + UserData.GetPropNum(PropType.Hint));
        Assert.Equal(["open UI_Main"], f.Opened);

        f.OpenPlay();
        WinWith(f, 3);
        f.TapUi(Win.m_DrawStar_Btn_Obj.Node);
        Assert.True(f.Host.StepUntil(() => Win.m_OpenChest_Obj.ActiveSelf, 300));
    }

    [Fact]
    public void Fault_from_the_second_win_the_stars_were_no_longer_banked_two_wins_in_a_session_bank_each_its_own()
    {
        using var f = Fixed("1 1 1");
        f.ProbePanels(UIID.UI_Main);
        UserData.SetStar(20);
        // The first win is on a rating level: the prompt stores the level and its stars and hands them over.
        UserData.SetRecentLevel(StaticData.firstRateLevel + 1);
        f.OpenPlay();
        Stage.star = 6;
        // WinWith cannot be used here, because it expects the win window at once and on this level
        // the rating prompt comes first.
        Controller.OnGame_Win();
        f.Host.Step(1);
        Assert.True(Open(UIID.UI_Rate));
        f.Wait(0.5f);
        f.TapUi(UI_Rate.instance!.m_Close_Btn_Obj_1.Node);
        f.Wait(0.5f);
        Assert.True(Open(UIID.UI_Win));
        Assert.Equal("6", Win.m_StarNum_Text.text);
        f.TapUi(Win.m_DrawStar_Btn_Obj.Node);
        Assert.True(f.Host.StepUntil(() => !Open(UIID.UI_Win), 300));
        Assert.Equal(26, UserData.GetStar());

        f.OpenPlay();
        WinWith(f, 4);
        // Waits for the banking alone, before any button is tapped, to show that the second win
        // banks by itself: 26 + 4 = 30.
        Assert.True(f.Host.StepUntil(() => Win.isBanked, 120));

        Assert.Equal("4", Win.m_StarNum_Text.text);
        Assert.Equal(30, UserData.GetStar());
        // The level started at firstRateLevel + 1 and each of the two wins raised it by one.
        Assert.Equal(StaticData.firstRateLevel + 3, UserData.GetRecentLevel());
        f.TapUi(Win.m_DrawStar_Btn_Obj.Node);
        Assert.True(f.Host.StepUntil(() => !Open(UIID.UI_Win), 300));
        // Taking the plain reward plays the animation but adds nothing, since the stars were
        // banked before.
        Assert.Equal(30, UserData.GetStar());
    }

    /// <summary>The chest view's parts a player sees: the closed chest with open and skip, or the rewards with claim.</summary>
    private static (bool Closed, bool Open, bool Skip, bool Rewards, bool Claim) ChestView() => (
        Win.m_OpenChest_Img_Obj.ActiveInHierarchy, Win.m_OpenChest_Btn_Obj.Node.ActiveInHierarchy, Win.m_SkipChest_Btn_Obj.Node.ActiveInHierarchy,
        Win.m_OpenChest_List_Obj.ActiveInHierarchy, Win.m_ClaimChest_Btn_Obj.Node.ActiveInHierarchy);

    [Theory]
    [InlineData("claim")]
    [InlineData("skip")]
    public void Fault_the_chest_offered_again_after_a_claim_showed_the_old_view_a_second_offer_starts_closed_and_credits_once(string second)
    {
        using var f = Fixed("1 1 1");
        f.ProbePanels(UIID.UI_Main);
        UserData.SetStar(190);
        UserData.SetGold(0);
        WinWith(f, 10);
        f.TapUi(Win.m_DrawStar_Btn_Obj.Node);
        Assert.True(f.Host.StepUntil(() => Win.m_OpenChest_Obj.ActiveSelf, 300));
        f.Wait(0.1f);
        f.TapUi(Win.m_OpenChest_Btn_Obj.Node);
        f.TapUi(Win.m_ClaimChest_Btn_Obj.Node);
        var gold = UserData.GetGold();
        Assert.Equal(100, UserData.GetStar());

        f.OpenPlay();
        WinWith(f, 3);
        f.TapUi(Win.m_DrawStar_Btn_Obj.Node);
        Assert.True(f.Host.StepUntil(() => Win.m_OpenChest_Obj.ActiveSelf, 300));
        f.Wait(0.1f);

        // The first chest was left in its opened state. The second offer must show the closed
        // chest with open and skip, and neither rewards nor claim.
        Assert.Equal((true, true, true, false, false), ChestView());
        if (second == "skip")
        {
            f.TapUi(Win.m_SkipChest_Btn_Obj.Node);
            // The first claim left 100 stars and the second win added 3. Skipping keeps all 103
            // and the gold as it was.
            Assert.Equal(103, UserData.GetStar());
            Assert.Equal(gold, UserData.GetGold());
        }
        else
        {
            f.TapUi(Win.m_OpenChest_Btn_Obj.Node);
            Assert.Equal((false, false, false, true, true), ChestView());
            // The position is read once, before the first tap, because that tap may close the
            // window. The second tap then hits the same spot, as a double tap would.
            var at = ScreenOfUi(Win.m_ClaimChest_Btn_Obj.Node);
            f.Host.Tap(at.X, at.Y);
            f.Host.Tap(at.X, at.Y);
            // One claim takes 103 down to 3 and pays the gold once, despite the two taps.
            Assert.Equal(3, UserData.GetStar());
            Assert.Equal(gold + Win.goldNum, UserData.GetGold());
        }
        Assert.True(f.Host.StepUntil(() => !Open(UIID.UI_Win), 60));
        // The menu opens once after each of the two chests. A third opening would mean that the
        // second tap was handled as well.
        Assert.Equal(2, f.Opened.Count(c => c == "open UI_Main"));
    }

    [Fact]
    public void Skipping_the_chest_keeps_the_stars_and_credits_nothing()
    {
        using var f = Fixed("1 1 1");
        f.ProbePanels(UIID.UI_Main);
        UserData.SetStar(95);
        UserData.SetGold(0);
        WinWith(f, 9);
        f.TapUi(Win.m_DrawStar_Btn_Obj.Node);
        Assert.True(f.Host.StepUntil(() => Win.m_OpenChest_Obj.ActiveSelf, 300));
        f.Wait(0.1f);

        f.TapUi(Win.m_SkipChest_Btn_Obj.Node);

        // 95 + 9 = 104 is enough for the chest, but skipping it costs no stars and pays no gold.
        Assert.Equal(104, UserData.GetStar());
        Assert.Equal(0, UserData.GetGold());
        Assert.Equal(["open UI_Main"], f.Opened);
    }

    /// <summary>
    /// The cases cover landing exactly on a chest (99 + 1), passing one by a few stars (99 + 6),
    /// starting above one (120 + 30) and staying far below (0 + 3).
    /// </summary>
    [Theory]
    [InlineData(99, 1, 100)]
    [InlineData(99, 6, 105)]
    [InlineData(120, 30, 150)]
    [InlineData(0, 3, 3)]
    public void The_star_count_always_arrives_even_a_few_stars_short_of_the_chest(int before, int earned, int after)
    {
        using var f = Fixed("1 1 1");
        f.ProbePanels(UIID.UI_Main);
        UserData.SetStar(before);
        WinWith(f, earned);
        f.TapUi(Win.m_DrawStar_Btn_Obj.Node);
        var anim = Win.m_StarChest_Obj.GetComponent<UI_Win_AddStarAnim>()!;

        // Waits for the animation's own counter, because the balance is banked earlier and would
        // not show a count that stops short.
        Assert.True(f.Host.StepUntil(() => anim.curStar == after, 240));
        Assert.Equal(Num(after) + "/100", Win.m_StarChest_Progress_Text.text);
        // The bar shows the part of the chest's worth being filled: full when the count ends on a whole chest.
        var shown = after % 100 == 0 ? 100 : after % 100;
        Assert.True(f.Host.StepUntil(() => Win.m_StarChest_Slider.value == shown, 90));
        Assert.Equal(after, UserData.GetStar());
    }

    [Fact]
    public void The_last_triple_banks_all_three_of_its_stars_and_the_rewards_show_what_the_profile_gets()
    {
        using var f = Fixed("1 1 1");
        UserData.SetStar(0);
        f.Tap(Goods(0, 0));
        f.Tap(Goods(0, 1));
        f.Tap(Goods(0, 2));
        Assert.True(f.Host.StepUntil(() => Open(UIID.UI_Win), 120));
        // The first of the three merged goods decided the win; the other two are still on their way.
        Assert.True(UI_Win.IsMergeFlying());
        // The reward cannot be taken until all the stars are in, so the button stays hidden while
        // goods are still flying.
        Assert.False(Win.m_DrawStar_Btn_Obj.Node.ActiveInHierarchy);

        Assert.True(f.Host.StepUntil(() => Win.isBanked, 60));
        Assert.Equal(3, UserData.GetStar());
        Assert.Equal("3", Win.m_StarNum_Text.text);
        // The multiplied number has to use the final count of 3, not the smaller one known when
        // the window opened.
        Assert.Equal(Num(3 * Win.doubleVar), Win.m_DoubleStarNum_Text.text);
        Assert.True(Win.m_DrawStar_Btn_Obj.Node.ActiveInHierarchy);

        var factor = Win.doubleVar;
        Win.OnDoubleDrawStar();
        // The total is 3 * factor, with the 3 banked stars included in it and not added on top.
        Assert.Equal(3 * factor, UserData.GetStar());
    }

    [Theory]
    [InlineData("none", false)]
    [InlineData("fill", true)]
    public void The_multiply_button_multiplies_after_a_watched_video_and_does_nothing_without_one(string ads, bool multiplied)
    {
        var appOpen = AdvertOdd.startAppOpenAD_Level;
        AdvertOdd.startAppOpenAD_Level = int.MaxValue;
        try
        {
            // Level 3 is used because winning it brings the player to level 4, where the
            // multiplied reward is first offered.
            using var f = new LevelFixture(3, RandomLevels(8), [Cabinet(1)], ads: ads);
            f.ProbePanels(UIID.UI_Main);
            UserData.SetStar(0);
            f.Wait(1f);
            WinWith(f, 12);
            Assert.True(Win.m_DoubleStarItem_Obj.ActiveSelf);
            var factor = Win.doubleVar;

            f.TapUi(Win.m_DoubleDrawStar_Btn_Obj.Node);
            if (multiplied)
            {
                Assert.True(f.Host.StepUntil(() => AdNetwork.Showing is { IsCountdownDone: true }, 600));
                var close = AdNetwork.Showing!.CloseButtonScreenPoint;
                f.Host.Tap(close.X, close.Y);
                // The plain reward cannot slip in before the video's reward arrives.
                f.TapUi(Win.m_DrawStar_Btn_Obj.Node);
                Assert.Equal(12, UserData.GetStar());
            }
            f.Wait(1f);

            // With a video, the 12 banked stars become 12 * factor. Without one the tap changes
            // nothing, and the 12 from the win remain.
            Assert.Equal(multiplied ? 12 * factor : 12, UserData.GetStar());
            // The stars fly under the cover, or without a video the panel still waits for a choice.
            Assert.Equal(multiplied, Win.m_Panel_Obj.ActiveSelf);
            Assert.True(Open(UIID.UI_Win));
        }
        finally
        {
            // Runs after the fixture has been disposed, since the using variable belongs to the
            // try block.
            AdvertOdd.startAppOpenAD_Level = appOpen;
        }
    }
}
