/*
 * Drives the game with injected keys and checks which panel, button or ad card answers them. The
 * menu tests start from Menu, the level tests from a LevelFixture with a small fixed level, and
 * the ad test from an AdSession. Open and Highlighted read the result from the static UIManager
 * and DesktopKeys, so the tests must not run side by side. Walk collects the buttons that Tab
 * reaches, and AssertWalkWithin checks that they belong to one panel. The pauses between opening a
 * panel and pressing a key let it settle first.
 */
using CabinetMatch.Platform.Ads;
using CabinetMatch.Platform.Input;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Tests.Ads;
using CabinetMatch.Tests.Game;
using Xunit;
using static CabinetMatch.Tests.Game.LevelFixture;

namespace CabinetMatch.Tests.Screens;

/// <summary>Esc and Enter on every panel and ad card, and Tab walking the buttons of the topmost panel.</summary>
[Collection("World")]
public sealed class KeyboardTests
{
    /// <summary>
    /// The pattern is false both for a panel that has no node yet and for one that exists but is
    /// hidden.
    /// </summary>
    private static bool Open(UIID id) => UIManager.Instance.Uis[(int)id] is { ActiveInHierarchy: true };
    /// <summary>
    /// Null when no button is highlighted, and also when there is no DesktopKeys instance.
    /// </summary>
    private static Button? Highlighted => DesktopKeys.instance?.Focus;

    /// <summary>The menu at level 5 with 3 power and a full star chest, one panel opened over it.</summary>
    private static MenuFixture Menu(UIID panel)
    {
        var f = new MenuFixture(5);
        UserData.SetPower(3);
        UserData.SetStar(100);
        // Power and stars were set directly in the profile, so the menu is reopened to show them.
        f.Reopen();
        if (panel != UIID.UI_Main)
        {
            var node = UIManager.OpenUI(panel, UIID.UI_None)!;
            // 1 selects the star chest, which the 100 stars set above make ready.
            if (panel == UIID.UI_OpenChest) node.GetComponent<UI_OpenChest>()!.Init(1);
            if (panel == UIID.UI_NoviceGuide) node.GetComponent<UI_NoviceGuide>()!.Init(1);
        }
        f.Host.StepSeconds(0.6f);
        return f;
    }

    /// <summary>
    /// The last argument picks the branch of the switch that checks the outcome, so its text must
    /// match a case exactly.
    /// </summary>
    [Theory]
    [InlineData(UIID.UI_Main, KeyCode.Escape, "asks to quit")]
    [InlineData(UIID.UI_Main, KeyCode.Enter, "starts the level")]
    [InlineData(UIID.UI_Setting, KeyCode.Escape, "closes")]
    [InlineData(UIID.UI_Setting, KeyCode.Enter, "highlights a button")]
    [InlineData(UIID.UI_AddPower, KeyCode.Escape, "closes")]
    [InlineData(UIID.UI_AddPower, KeyCode.Enter, "highlights a button")]
    [InlineData(UIID.UI_Shop, KeyCode.Escape, "closes")]
    [InlineData(UIID.UI_Shop, KeyCode.Enter, "highlights a button")]
    [InlineData(UIID.UI_Rank, KeyCode.Escape, "closes")]
    [InlineData(UIID.UI_Rank, KeyCode.Enter, "highlights a button")]
    [InlineData(UIID.UI_NoviceGuide, KeyCode.Escape, "closes")]
    [InlineData(UIID.UI_NoviceGuide, KeyCode.Enter, "closes")]
    [InlineData(UIID.UI_Quit, KeyCode.Escape, "closes")]
    [InlineData(UIID.UI_Quit, KeyCode.Enter, "quits")]
    [InlineData(UIID.UI_OpenChest, KeyCode.Escape, "closes, the chest kept")]
    [InlineData(UIID.UI_OpenChest, KeyCode.Enter, "opens the chest, then claims it")]
    public void Esc_and_Enter_on_the_menu_panels(UIID panel, KeyCode key, string result)
    {
        using var f = Menu(panel);
        f.Host.PressKey(key);
        f.Host.StepSeconds(0.3f);
        switch (result)
        {
            case "asks to quit":
                Assert.True(Open(UIID.UI_Quit));
                break;
            case "starts the level":
                // Starting a level costs one of the 3 power at once, while the play screen opens
                // only after the longer wait below.
                Assert.Equal(2, UserData.GetPower());
                f.Host.StepSeconds(1.2f);
                Assert.True(Open(UIID.UI_Play));
                break;
            case "closes":
                Assert.False(Open(panel));
                Assert.True(Open(UIID.UI_Main));
                break;
            case "highlights a button":
                Assert.True(Open(panel));
                Assert.NotNull(Highlighted);
                // The highlight may land on the panel or on the top bar, and both count here.
                Assert.True(PanelPress.IsInside(Highlighted!.Node, UIManager.GetUi(panel)!) || PanelPress.IsInside(Highlighted.Node, UIManager.GetUi(UIID.UI_Top)!));
                // KeyFocus is the visible marker, checked apart from the focus itself so that a
                // highlight nobody can see fails.
                Assert.True(UIManager.GetUi(panel)!.FindDeep("KeyFocus") is { ActiveInHierarchy: true } || UIManager.GetUi(UIID.UI_Top)!.FindDeep("KeyFocus") is { ActiveInHierarchy: true });
                break;
            case "quits":
                // Quitting only raises a flag on the host, so the test process goes on.
                Assert.True(f.Host.Host.QuitRequested);
                break;
            case "closes, the chest kept":
                Assert.False(Open(panel));
                Assert.Equal(100, UserData.GetStar());
                Assert.True(MenuFixture.Main.isDraw_StarChest);
                break;
            case "opens the chest, then claims it":
                // The first Enter has opened the chest and brought up its claim button; the second
                // one claims it and spends the 100 stars.
                var chest = UIManager.GetUi(UIID.UI_OpenChest)!.GetComponent<UI_OpenChest>()!;
                Assert.True(chest.m_Claim_Btn_Obj.Node.ActiveInHierarchy);
                f.Host.PressKey(KeyCode.Enter);
                f.Host.StepSeconds(1.5f);
                Assert.False(Open(panel));
                Assert.Equal(0, UserData.GetStar());
                break;
            default:
                // A misspelt outcome fails here instead of passing with nothing checked.
                throw new ArgumentException(result);
        }
    }

    [Theory]
    [InlineData(KeyCode.Escape, "continues")]
    [InlineData(KeyCode.Enter, "continues")]
    public void Esc_and_Enter_on_the_pause_panel(KeyCode key, string result)
    {
        using var f = new LevelFixture(1, [FixedLevel("1 2 3", "4 5 6")], [Cabinet(1)]);
        // The first Escape opens the pause panel; the key under test then has to close it.
        f.Host.PressKey(KeyCode.Escape);
        Assert.True(Open(UIID.UI_Pause));
        f.Wait(0.5f);
        f.Host.PressKey(key);
        Assert.Equal("continues", result);
        Assert.False(Open(UIID.UI_Pause));
        Assert.Equal(GameState.Playing, State);
    }

    [Fact]
    public void Esc_and_Enter_on_the_relive_the_fail_and_the_buy_prop_panels()
    {
        // With a time of 2 the level runs out by itself, which brings up the relive panel without
        // any play.
        using var f = new LevelFixture(1, [FixedLevel("1 2 3", time: 2)], [Cabinet(1)]);
        // Buy-prop: with no freezes left the freeze button opens it; Enter shows the highlight, Esc closes it.
        UserData.SetPropNum(PropType.CoolTime, 0);
        // The count was changed in the profile, so the prop buttons are rebuilt before one is
        // tapped.
        PlayScreen.OnInit_PropBtnList();
        f.TapUi(PropButton(PropType.CoolTime).Node);
        Assert.True(Open(UIID.UI_BuyProp));
        f.Wait(0.5f);
        f.Host.PressKey(KeyCode.Enter);
        Assert.NotNull(Highlighted);
        f.Host.PressKey(KeyCode.Escape);
        Assert.False(Open(UIID.UI_BuyProp));
        Assert.Equal(GameState.Playing, State);

        // The clock runs on after the buy-prop panel closes, so waiting is enough; 300 steps is
        // the limit before the test fails.
        Assert.True(f.Host.StepUntil(() => Open(UIID.UI_Relive), 300));
        f.Wait(0.5f);
        f.Host.PressKey(KeyCode.Enter);
        // Enter only highlights a button here, so a stray press neither spends anything nor gives
        // up the level.
        Assert.True(Open(UIID.UI_Relive));
        Assert.NotNull(Highlighted);
        f.Host.PressKey(KeyCode.Escape);
        Assert.True(Open(UIID.UI_Fail), "Esc on the relive panel gives up");
        f.Wait(0.5f);

        // Two power, so that the retry can be paid for and leaves 1.
        UserData.SetPower(2);
        f.Host.PressKey(KeyCode.Enter);
        f.Wait(0.2f);
        Assert.True(Open(UIID.UI_Play), "Enter on the fail panel plays again");
        Assert.Equal(1, UserData.GetPower());

        // The retried level runs out in the same way, which leads back to the fail panel for the
        // Escape check.
        Assert.True(f.Host.StepUntil(() => Open(UIID.UI_Relive), 300));
        f.Wait(0.5f);
        f.Host.PressKey(KeyCode.Escape);
        f.Wait(0.5f);
        f.Host.PressKey(KeyCode.Escape);
        Assert.True(Open(UIID.UI_Main), "Esc on the fail panel goes home");
    }

    /// <summary>
    /// 90 stars and 30 from the level make 120. Escape leaves the chest and keeps all 120; Enter
    /// opens it, a second Enter claims it, and 20 remain.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.Enter)]
    public void On_the_win_screen_Esc_and_Enter_collect_the_stars_and_then_skip_or_open_and_claim_the_chest(KeyCode second)
    {
        using var f = new LevelFixture(1, [FixedLevel("1 1 1")], [Cabinet(1)]);
        UserData.SetStar(90);
        var gold = UserData.GetGold();
        // The stars are set and the win is called directly, so the result does not depend on how
        // the level is played.
        Stage.star = 30;
        Controller.OnGame_Win();
        f.Host.Step(1);
        f.Wait(0.5f);
        Assert.True(Open(UIID.UI_Win));

        f.Host.PressKey(KeyCode.Enter);
        // The offer appears only after the stars have been collected, hence the wait of up to 600
        // steps.
        Assert.True(f.Host.StepUntil(() => UI_Win.instance!.m_OpenChest_Obj.ActiveSelf, 600), "the full chest is offered");
        f.Host.PressKey(second);
        f.Wait(0.3f);
        if (second == KeyCode.Escape)
        {
            Assert.True(Open(UIID.UI_Main), "Esc skips the chest");
            Assert.Equal(120, UserData.GetStar());
            return;
        }
        Assert.True(UI_Win.instance!.m_ClaimChest_Btn_Obj.Node.ActiveInHierarchy, "Enter opens the chest");
        f.Host.PressKey(KeyCode.Enter);
        f.Wait(0.3f);
        Assert.True(Open(UIID.UI_Main));
        Assert.Equal(20, UserData.GetStar());
        Assert.True(UserData.GetGold() > gold);
    }

    [Fact]
    public void Tab_walks_the_buttons_of_the_topmost_panel_and_Enter_presses_the_highlighted_one()
    {
        using var f = Menu(UIID.UI_Setting);
        var settings = UIManager.GetUi(UIID.UI_Setting)!.GetComponent<UI_Setting>()!;
        var seen = new List<Button>();
        // 30 presses are more than the panel has buttons, so the walk is certain to come round to
        // its start.
        for (var i = 0; i < 30; i++)
        {
            f.Host.PressKey(KeyCode.Tab);
            seen.Add(Highlighted!);
        }
        // Only the settings' own buttons, every one of them, in a cycle.
        Assert.All(seen, b => Assert.True(PanelPress.IsInside(b.Node, settings.Node)));
        Assert.Contains(settings.m_Quit_Btn_Obj, seen);
        Assert.Contains(settings.m_Lang_Btn_Objs[(int)Lang.Italian], seen);
        // Searching from index 1 finds the second visit to the first button, and that index is the
        // length of the cycle. A walk that never came round gives -1 and fails the next check too.
        var cycle = seen.IndexOf(seen[0], 1);
        Assert.True(cycle > 15, "the cycle holds the 19 buttons");

        // Shift+Tab goes back one.
        var before = Highlighted;
        // Shift is held down by hand around the Tab press, and the step after its release runs a
        // frame without it.
        f.Host.Backend.InjectKey(KeyCode.LeftShift, true);
        f.Host.PressKey(KeyCode.Tab);
        f.Host.Backend.InjectKey(KeyCode.LeftShift, false);
        f.Host.Step();
        // The last entry of seen is the button just left, so one step back is the entry before it.
        Assert.Equal(seen[^2], Highlighted);
        Assert.NotEqual(before, Highlighted);

        while (Highlighted != settings.m_Lang_Btn_Objs[(int)Lang.French]) f.Host.PressKey(KeyCode.Tab);
        f.Host.PressKey(KeyCode.Enter);
        // The saved language shows that Enter pressed the highlighted button and did not merely
        // move the focus.
        Assert.Equal((int)Lang.French, UserData.GetLang());
        // A click puts the highlight away.
        f.Host.Tap(10, 10);
        Assert.Null(Highlighted);
    }

    /// <summary>Shift+Tab once, then Tab round the walk: every button the highlight reaches.</summary>
    private static List<Button> Walk(Platform.Hosting.HeadlessHost host)
    {
        var seen = new List<Button>();
        // Begins with one step backwards, so that direction is covered from a fresh panel as well.
        host.Backend.InjectKey(KeyCode.LeftShift, true);
        host.PressKey(KeyCode.Tab);
        host.Backend.InjectKey(KeyCode.LeftShift, false);
        host.Step();
        // Presses that highlight nothing are left out, so an empty list means that Tab reached no
        // button at all.
        if (Highlighted is { } first) seen.Add(first);
        for (var i = 0; i < 30; i++)
        {
            host.PressKey(KeyCode.Tab);
            if (Highlighted is { } b) seen.Add(b);
        }
        return seen;
    }

    private static void AssertWalkWithin(List<Button> seen, UIID panel)
    {
        var node = UIManager.GetUi(panel)!;
        Assert.True(node.ActiveInHierarchy, panel + " is open");
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(seen);
        Assert.All(seen, b => Assert.True(PanelPress.IsInside(b.Node, node), (b.Node.Parent?.Name ?? b.Node.Name) + " is not on " + panel));
    }

    [Theory]
    [InlineData(UIID.UI_Main)]
    [InlineData(UIID.UI_Setting)]
    [InlineData(UIID.UI_AddPower)]
    [InlineData(UIID.UI_Shop)]
    [InlineData(UIID.UI_Rank)]
    [InlineData(UIID.UI_NoviceGuide)]
    [InlineData(UIID.UI_Quit)]
    [InlineData(UIID.UI_OpenChest)]
    [InlineData(UIID.UI_SignIn)]
    [InlineData(UIID.UI_Rate)]
    public void Over_the_menu_the_Tab_walk_stays_on_the_topmost_panel(UIID panel)
    {
        using var f = Menu(panel);
        var seen = Walk(f.Host);
        // The menu is the exception: its walk also takes in the top bar, which is a separate
        // panel, so the check for a single panel would fail.
        if (panel != UIID.UI_Main)
        {
            AssertWalkWithin(seen, panel);
            return;
        }
        // The top bar is the menu's own header: its buttons are in the menu's walk.
        Assert.Contains(MenuFixture.Top.m_Setting_Btn_Obj, seen);
        Assert.Contains(MenuFixture.Main.m_StartGame_Btn_Obj, seen);
    }

    [Theory]
    [InlineData(UIID.UI_Pause)]
    [InlineData(UIID.UI_Relive)]
    [InlineData(UIID.UI_Fail)]
    [InlineData(UIID.UI_Win)]
    [InlineData(UIID.UI_BuyProp)]
    [InlineData(UIID.UI_AddPower)]
    public void Over_the_level_the_Tab_walk_stays_on_the_topmost_panel_and_never_reaches_the_top_bar(UIID panel)
    {
        // The short time lets the relive and fail cases reach their panels by waiting.
        using var f = new LevelFixture(1, [FixedLevel("1 2 3", time: 2)], [Cabinet(1)]);
        UserData.SetPower(3);
        switch (panel)
        {
            case UIID.UI_Pause: f.Host.PressKey(KeyCode.Escape); break;
            case UIID.UI_Relive: Assert.True(f.Host.StepUntil(() => Open(UIID.UI_Relive), 300)); break;
            // Both cases pass through relive and then fail; the add-power case goes one step
            // further.
            case UIID.UI_Fail or UIID.UI_AddPower:
                Assert.True(f.Host.StepUntil(() => Open(UIID.UI_Relive), 300));
                f.Wait(0.5f);
                f.Host.PressKey(KeyCode.Escape);
                if (panel == UIID.UI_Fail) break;
                // Retry with no power left: the add-power panel over the fail panel.
                UserData.SetPower(0);
                f.Wait(0.5f);
                // Enter on the fail panel asks for a retry, which opens the add-power panel when
                // there is no power to pay with.
                f.Host.PressKey(KeyCode.Enter);
                break;
            case UIID.UI_Win:
                Controller.OnGame_Win();
                break;
            // What is left is the buy-prop panel, opened by tapping a prop button whose count is
            // zero.
            default:
                UserData.SetPropNum(PropType.CoolTime, 0);
                PlayScreen.OnInit_PropBtnList();
                f.TapUi(PropButton(PropType.CoolTime).Node);
                break;
        }
        f.Wait(0.6f);
        var seen = Walk(f.Host);
        AssertWalkWithin(seen, panel);
    }

    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    [InlineData(AdFormat.Banner)]
    public void An_ad_card_and_the_sponsor_page_take_Esc_Enter_and_Tab_and_nothing_reaches_the_game(AdFormat format)
    {
        // Countdowns of one and two seconds keep the wait for a closable card short.
        using var s = new AdSession("fill", 6, "\"interstitialSeconds\": 2, \"rewardedSeconds\": 2, \"appOpenSeconds\": 1", timeAccrual: false);
        s.Started();
        // All three formats must be loaded before any is shown, so one setup serves each case.
        Assert.True(s.Host.StepUntil(() => AdSession.Advert.IsInterstitialReady && AdSession.Advert.IsRewardedReady && AdNetwork.VisibleBanner is not null, 900));
        Assert.True(s.Host.StepUntil(() => Open(UIID.UI_Main), 600));
        s.Host.StepSeconds(0.5f);
        switch (format)
        {
            case AdFormat.Interstitial: AdSession.Advert.IsShowInterstitial(AdvertOdd.AD_GameWinVar); break;
            case AdFormat.Rewarded:
                // Through the keyboard: the Enter that presses the video button must not skip the card it opens.
                UserData.SetPower(3);
                var addPower = UIManager.OpenUI(UIID.UI_AddPower, UIID.UI_None)!.GetComponent<UI_AddPower>()!;
                s.Host.StepSeconds(0.5f);
                while (Highlighted != addPower.m_FreeAddPower_Btn_Obj) s.Host.PressKey(KeyCode.Tab);
                s.Host.PressKey(KeyCode.Enter);
                // Three more frames give the same key press the chance to reach the new card; the
                // card must still be up after them.
                s.Host.Step(3);
                Assert.NotNull(AdSession.Card);
                break;
            default:
                var strip = s.Host.World.Find("AdNetwork/Banner")!;
                // The strip's own origin is converted to screen pixels, so the tap follows the
                // banner wherever it is laid out.
                var at = Platform.Overlay.Canvas.CanvasToScreen(RectTransform.Of(strip).LocalToCanvas(System.Numerics.Vector2.Zero));
                s.Host.Tap(at.X, at.Y);
                break;
        }
        var card = s.WaitForCard(format);
        if (format == AdFormat.Interstitial)
        {
            // Not closable during its countdown: Esc does nothing, and the menu beneath does not ask to quit.
            s.Host.PressKey(KeyCode.Escape);
            Assert.NotNull(AdSession.Card);
            Assert.False(Open(UIID.UI_Quit));
            // The countdown has to end before Enter can close the card below.
            Assert.True(s.Host.StepUntil(() => card.CanClose, 600));
        }
        // Tab over a card walks nothing beneath it.
        Assert.Empty(Walk(s.Host));
        Assert.NotNull(AdSession.Card);
        // The banner case closes its page with Escape and the other two close with Enter, so both
        // keys are covered.
        s.Host.PressKey(format == AdFormat.Banner ? KeyCode.Escape : KeyCode.Enter);
        Assert.Null(AdSession.Card);
        // Two more frames would let a leaked key act on the menu, as the quit panel or a started
        // level.
        s.Host.Step(2);
        Assert.False(Open(UIID.UI_Quit));
        Assert.False(Open(UIID.UI_Play), "Enter on the card did not press Play beneath it");
    }
}
