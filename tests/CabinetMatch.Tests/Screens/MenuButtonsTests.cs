/*
 * Drives the main menu and the top bar as a player would and checks what becomes visible or
 * changes in the profile. Each test begins with Launch, which builds a MenuFixture, sets stars and
 * power and reopens the menu so that it shows them. VisibleButtons and NameOf find the controls on
 * screen, and Seen condenses the screen to a string that can be compared before and after a press.
 * The fixture is kept in a field so that Dispose can release it when a test ends.
 */
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using Xunit;

namespace CabinetMatch.Tests.Screens;

/// <summary>Every button a player sees on the main menu and the top bar does something visible.</summary>
[Collection("World")]
public sealed class MenuButtonsTests : IDisposable
{
    /// <summary>
    /// Null until Launch runs. xUnit creates a new instance of the class for each test case and
    /// disposes it afterwards, so the fixture is released even when an assertion fails.
    /// </summary>
    private MenuFixture? _f;

    public void Dispose() => _f?.Dispose();

    /// <summary>
    /// Stars and power are written after the fixture exists and before Reopen; without the
    /// reopening the menu could still show the values it was first opened with.
    /// </summary>
    private MenuFixture Launch(int level, int stars = 0, int power = 5)
    {
        _f = new MenuFixture(level);
        UserData.SetStar(stars);
        UserData.SetPower(power);
        _f.Reopen();
        _f.Host.StepSeconds(0.5f);
        return _f;
    }

    /// <summary>What a player sees of the menu: which panels are open, the page in view, the prompt's text.</summary>
    private static string Seen()
    {
        var open = Enumerable.Range(0, UIManager.UiCount).Where(i => UIManager.Instance.Uis[i] is { ActiveInHierarchy: true }).Select(i => ((UIID)i).ToString());
        // The prompt's text is read only while the prompt is open, so text left in a closed one
        // does not count as something the player sees.
        var prompt = ScreenFixture.IsOpen(UIID.UI_Prompt) ? UIManager.GetUi(UIID.UI_Prompt)!.GetComponent<UI_Prompt>()!.m_Prompt_Info_Text.text : "";
        return string.Join(",", open) + " page " + MenuFixture.Main.m_Pages!.GetCurrentPageIndex() + " " + prompt;
    }

    /// <summary>
    /// Collects the interactable buttons of the two panels whose position lies within 1080 by 1920,
    /// borders included. This leaves out buttons on menu pages scrolled off to the side.
    /// </summary>
    private static List<Button> VisibleButtons()
    {
        var buttons = new List<Button>();
        foreach (var id in new[] { UIID.UI_Main, UIID.UI_Top })
        {
            foreach (var b in UIManager.GetUi(id)!.GetComponentsInChildren<Button>())
            {
                var p = UiSpace.Position(b.Node);
                if (b.IsInteractable() && p.X is >= 0 and <= 1080 && p.Y is >= 0 and <= 1920) buttons.Add(b);
            }
        }
        return buttons;
    }

    /// <summary>
    /// Some buttons sit on a child called Face, a name several controls can share, so the parent's
    /// name identifies those.
    /// </summary>
    private static string NameOf(Button b) => b.Node.Name == "Face" ? b.Node.Parent!.Name : b.Node.Name;

    [Theory]
    [InlineData(1, 0, 5)]
    [InlineData(4, 60, 5)]
    [InlineData(5, 130, 3)]
    public void Every_visible_button_of_the_menu_and_the_top_bar_opens_changes_or_says_something(int level, int stars, int power)
    {
        var f = Launch(level, stars, power);
        // Names are kept instead of buttons, because every round below closes and reopens the
        // panels and looks its button up afresh.
        var names = VisibleButtons().Select(NameOf).ToList();
        Assert.Contains("m_StartGame_Btn_Obj", names);
        Assert.Contains("m_AddPower_Btn_Obj", names);
        Assert.Contains("m_AddGold_Btn_Obj", names);
        // The shop tab is the menu's shop button: each control shows once.
        Assert.Contains("Tab0", names);
        Assert.Equal("Tab0", NameOf(MenuFixture.Main.m_Shop_Btn_Obj));
        // The lookup by name below uses Single, which throws if two visible buttons share a name.
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.Equal(level >= 2, names.Contains("m_StarChest_Btn_Obj"));

        foreach (var name in names)
        {
            // Each button starts from the same menu: closing the panels and restoring stars and
            // power undoes what the previous press opened or spent.
            UIManager.CloseAllUI();
            UserData.SetStar(stars);
            UserData.SetPower(power);
            f.Reopen();
            f.Host.StepSeconds(0.6f);
            var button = VisibleButtons().Single(b => NameOf(b) == name);
            var before = Seen();
            // No settling time inside Press; the 1.2 seconds that follow are the whole wait before
            // the screen is compared.
            f.Press(button, settle: 0f);
            f.Host.StepSeconds(1.2f);
            // The lit tab is the page already in view: it keeps the player where they are.
            if (name == "Tab1") Assert.Equal(1, MenuFixture.Main.m_Pages!.GetCurrentPageIndex());
            else Assert.True(before != Seen(), $"{name} at level {level} did nothing: {before}");
        }
    }

    /// <summary>
    /// Five power is the full amount, so the plus only shows a prompt; with three it opens the
    /// panel. The empty text in the second row means that no prompt is checked.
    /// </summary>
    [Theory]
    [InlineData(5, 5, "UI_Prompt", "Power is full!")]
    [InlineData(3, 5, "UI_AddPower", "")]
    public void The_power_plus_opens_the_add_power_panel_or_says_that_power_is_full(int power, int level, string opened, string text)
    {
        var f = Launch(level, 0, power);
        f.Press(MenuFixture.Top.m_AddPower_Btn_Obj);
        f.Host.Step();
        Assert.True(ScreenFixture.IsOpen(Enum.Parse<UIID>(opened)));
        if (text != "") Assert.Equal(text, UIManager.GetUi(UIID.UI_Prompt)!.GetComponent<UI_Prompt>()!.m_Prompt_Info_Text.text);
    }

    /// <summary>
    /// The rows cover plural and singular. The star chest needs 100, so 60 stars leave 40 and 99
    /// leave 1 star; the level chest counts down to level 5, so level 2 leaves 3 levels and level 4
    /// leaves 1 level.
    /// </summary>
    [Theory]
    [InlineData(2, 0, "m_LevelChest_Btn_Obj", "Gold and props inside!\n3 more levels to go")]
    [InlineData(4, 0, "m_LevelChest_Btn_Obj", "Gold and props inside!\n1 more level to go")]
    [InlineData(6, 60, "m_StarChest_Btn_Obj", "Gold and props inside!\n40 more stars to go")]
    [InlineData(6, 99, "m_StarChest_Btn_Obj", "Gold and props inside!\n1 more star to go")]
    public void A_chest_that_is_not_ready_says_what_it_holds_and_what_is_still_needed(int level, int stars, string chest, string text)
    {
        var f = Launch(level, stars);
        f.Press(VisibleButtons().Single(b => NameOf(b) == chest));
        f.Host.Step();
        Assert.True(ScreenFixture.IsOpen(UIID.UI_Prompt));
        Assert.Equal(text, UIManager.GetUi(UIID.UI_Prompt)!.GetComponent<UI_Prompt>()!.m_Prompt_Info_Text.text);
        Assert.False(ScreenFixture.IsOpen(UIID.UI_OpenChest));
    }

    [Fact]
    public void The_ready_star_chest_opens_the_chest_panel_and_its_claim_credits_once()
    {
        // Exactly the 100 stars the chest costs, so the claim has to leave 0.
        var f = Launch(6, 100);
        var gold = UserData.GetGold();
        Assert.True(MenuFixture.Main.isDraw_StarChest);
        f.Press(MenuFixture.Main.m_StarChest_Btn_Obj);
        var chest = UIManager.GetUi(UIID.UI_OpenChest)!.GetComponent<UI_OpenChest>()!;
        Assert.True(chest.m_Chest_Obj_2.ActiveSelf, "the star chest is shown");
        f.Press(chest.m_Open_Btn_Obj);
        // The amount is read before the claim, so the credit is checked against what the opened
        // chest offered.
        var won = chest.goldNum;
        f.Press(chest.m_Claim_Btn_Obj);
        f.Host.StepSeconds(1.5f);

        Assert.Equal(0, UserData.GetStar());
        Assert.Equal(gold + won, UserData.GetGold());
        Assert.False(MenuFixture.Main.isDraw_StarChest);
        // Pressed again, the chest is a display of the next 100 stars, not a second claim.
        f.Press(MenuFixture.Main.m_StarChest_Btn_Obj);
        Assert.False(ScreenFixture.IsOpen(UIID.UI_OpenChest));
        Assert.Equal(gold + won, UserData.GetGold());
    }

    /// <summary>
    /// The first two windows share the 9 to 16 shape at different sizes, the third is wider and the
    /// fourth taller, so centring is tested with scaling and with spare room in either direction.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(900, 960)]
    [InlineData(540, 1200)]
    public void The_tab_bar_is_centred_in_the_window_with_nothing_beside_it(int width, int height)
    {
        var f = Launch(3);
        f.Host.Backend.ScreenWidth = width;
        f.Host.Backend.ScreenHeight = height;
        // The window size changes after the menu is open, so the layout gets two steps to follow
        // before it is measured.
        f.Host.Step(2);
        var bar = MenuFixture.Main.Node.GetComponentInChildren<MenuTabBar>()!;
        float left = float.MaxValue, right = float.MinValue, low = float.MaxValue, high = float.MinValue;
        // One buffer of four corners, overwritten for each tab and again for each button below.
        Span<System.Numerics.Vector2> c = stackalloc System.Numerics.Vector2[4];
        foreach (var tab in bar.tabs)
        {
            Assert.True(tab.Node.GetComponent<RectTransform>()!.GetWorldCorners(c));
            foreach (var p in c)
            {
                // Corners are converted to screen pixels, the unit of the window width; the
                // extremes over all tabs give the bar's bounds.
                var s = Canvas.CanvasToScreen(p);
                (left, right, low, high) = (MathF.Min(left, s.X), MathF.Max(right, s.X), MathF.Min(low, s.Y), MathF.Max(high, s.Y));
            }
        }
        // The middle of the bar has to be within one pixel of the middle of the window, 270 for a
        // width of 540.
        Assert.Equal(width * 0.5f, (left + right) * 0.5f, 1f);
        // No other menu button stands in the bar's row.
        foreach (var b in VisibleButtons().Where(b => !bar.tabs.Contains(b)))
        {
            Assert.True(b.Node.GetComponent<RectTransform>()!.GetWorldCorners(c));
            var y = Canvas.CanvasToScreen(c[0]).Y;
            var top = Canvas.CanvasToScreen(c[1]).Y;
            // Two vertical ranges overlap when each begins before the other ends; edges that
            // merely touch pass. Max and Min order the two corners, so the test holds whichever
            // way the screen's y axis runs.
            Assert.False(MathF.Max(y, top) > low && MathF.Min(y, top) < high, $"{NameOf(b)} stands beside the tab bar");
        }
    }

    [Fact]
    public void The_tab_bar_reaches_the_shop_and_the_leaderboard_pages_and_lights_the_page_in_view()
    {
        var f = Launch(3);
        var bar = MenuFixture.Main.Node.GetComponentInChildren<MenuTabBar>()!;
        var pages = MenuFixture.Main.m_Pages!;
        // The menu opens on page 1, so this order makes every press a real change of page;
        // starting with tab 1 would prove nothing.
        foreach (var (tab, page) in new[] { (0, 0), (2, 2), (1, 1) })
        {
            f.Press(bar.tabs[tab]);
            f.Host.StepSeconds(1.5f);
            Assert.Equal(page, pages.GetCurrentPageIndex());
            // Three pages spread over a scroll range of 0 to 1 stand at 0, 0.5 and 1.
            Assert.Equal(page * 0.5f, pages.Node.GetComponent<ScrollRect>()!.horizontalNormalizedPosition, 2);
            for (var i = 0; i < 3; i++) Assert.Equal(i == page ? PanelKit.Violet : PanelKit.Pill, ((Image)bar.tabs[i].targetGraphic!).color);
        }
    }

    [Fact]
    public void Esc_on_the_menu_asks_to_quit_and_Enter_there_quits_with_the_profile_written()
    {
        var f = Launch(3);
        // Moves the gold away from its value at launch, so a file still holding the launch value
        // would not match at the end.
        UserData.AddGold(77);
        f.Host.PressKey(Platform.Input.KeyCode.Escape);
        f.Host.StepSeconds(0.5f);
        Assert.True(ScreenFixture.IsOpen(UIID.UI_Quit));
        Assert.Equal("Quit the game?", UIManager.GetUi(UIID.UI_Quit)!.GetComponentsInChildren<Text>().First(t => t.Node.Name == "txt_quit_title").text);

        // Esc toggles the question: this second press closes it without quitting, and the third
        // brings it back for Enter to confirm.
        f.Host.PressKey(Platform.Input.KeyCode.Escape);
        Assert.False(ScreenFixture.IsOpen(UIID.UI_Quit));
        Assert.False(f.Host.Host.QuitRequested);

        f.Host.PressKey(Platform.Input.KeyCode.Escape);
        f.Host.PressKey(Platform.Input.KeyCode.Enter);
        Assert.True(f.Host.Host.QuitRequested);

        // The way out of the loop is the window close's: the profile is on disk with the gold.
        var gold = UserData.GetGold();
        MainScene.Shutdown(f.Host.Host);
        // Loads the file anew from the fixture's folder, so the comparison is with what was
        // written and not with the values UserData holds in memory.
        var stored = Platform.Storage.PreferenceFile.InFolder(f.DataDir).Load();
        Assert.Equal(gold, Convert.ToInt32(stored["Gold"], System.Globalization.CultureInfo.InvariantCulture));
    }
}
