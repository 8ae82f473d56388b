/*
 * Drives the settings panel from the menu and checks the language buttons, the guide and the quit
 * prompt. Each test calls Launch to boot a MenuFixture under a chosen system language, and most
 * then call OpenSettings, which relies on the fixture Launch stored in _f. Choices are judged by
 * the text of labels in open panels, by the stored language and by the state after a restart. The
 * language settings are static, so Dispose resets them after each test.
 */
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using Xunit;

namespace CabinetMatch.Tests.Screens;

/// <summary>The settings panel on the menu: the language choice, the guide and the way out.</summary>
[Collection("World")]
public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// Null until Launch has run. Dispose therefore uses a null check, in case a test fails before
    /// the game is up.
    /// </summary>
    private MenuFixture? _f;

    /// <summary>
    /// xUnit creates a new instance for each test and disposes it afterwards. The game goes first,
    /// then the statics return to their defaults so that a German or Arabic choice cannot leak into
    /// the next test.
    /// </summary>
    public void Dispose()
    {
        _f?.Dispose();
        DeviceInfo.SystemLanguageOverride = null;
        FontSet.Language = "en";
    }

    private MenuFixture Launch(string systemLanguage)
    {
        // The override has to be in place before the fixture boots, because the language is picked
        // during launch.
        DeviceInfo.SystemLanguageOverride = systemLanguage;
        _f = new MenuFixture(3);
        _f.Host.StepSeconds(0.5f);
        return _f;
    }

    private UI_Setting OpenSettings()
    {
        _f!.Press(MenuFixture.Top.m_Setting_Btn_Obj);
        Assert.True(ScreenFixture.IsOpen(UIID.UI_Setting));
        _f.Host.StepSeconds(0.5f);
        return UIManager.GetUi(UIID.UI_Setting)!.GetComponent<UI_Setting>()!;
    }

    /// <summary>
    /// Finds a label by its node name, which is also its text key. Inactive children are searched
    /// too, and a missing label throws instead of passing quietly.
    /// </summary>
    private static string Label(UIID panel, string key) =>
        UIManager.GetUi(panel)!.GetComponentsInChildren<Text>(true).First(t => t.Node.Name == key).text;

    [Fact]
    public void The_twelve_languages_are_listed_in_their_own_scripts_and_show_with_real_glyphs()
    {
        Launch("en-US");
        var settings = OpenSettings();
        Assert.Equal(12, settings.m_Lang_Btn_Objs.Length);
        // Single also checks that each button holds exactly one text.
        var names = settings.m_Lang_Btn_Objs.Select(b => b.Node.GetComponentsInChildren<Text>().Single().text).ToArray();
        Assert.Equal(["简体中文", "English", "繁體中文", "Español", "Português", "Русский", "日本語", "العربية", "Türkçe", "Deutsch", "Français", "Italiano"], names);
        // Each language in turn becomes the current one, and all twelve names are checked under
        // it. The list has to be readable whichever language the player is in, not just in its
        // own.
        foreach (var lang in Enum.GetValues<Lang>())
        {
            // Sets the font's language directly, without a choice by the player, so the button for
            // English is still the lit one after the loop.
            FontSet.Language = lang.ToString();
            foreach (var b in settings.m_Lang_Btn_Objs) Assert.Equal(0, b.Node.GetComponentsInChildren<Text>().Single().CountMissingGlyphs());
        }
        // The language in use is the lit one.
        Assert.Equal(PanelKit.Violet, ((Image)settings.m_Lang_Btn_Objs[(int)Lang.English].targetGraphic!).color);
    }

    [Fact]
    public void A_chosen_language_applies_at_once_to_every_open_label_and_outlives_a_relaunch_in_another_system_language()
    {
        var f = Launch("en-US");
        var settings = OpenSettings();
        Assert.Equal("Play", Label(UIID.UI_Main, "txt_main_play"));

        f.Press(settings.m_Lang_Btn_Objs[(int)Lang.German]);

        Assert.Equal("Einstellungen", Label(UIID.UI_Setting, "txt_setting_title"));
        // The expected text comes from the game's own table, so a change of translation does not
        // break the test. The next check makes sure it really differs from the English.
        Assert.Equal(UI_Config.ToLabelText(UI_Config.GetTxt("txt_main_play")), Label(UIID.UI_Main, "txt_main_play"));
        Assert.NotEqual("Play", Label(UIID.UI_Main, "txt_main_play"));
        Assert.Equal((int)Lang.German, UserData.GetLang());
        Assert.Equal(PanelKit.Violet, ((Image)settings.m_Lang_Btn_Objs[(int)Lang.German].targetGraphic!).color);
        Assert.Equal(PanelKit.Well, ((Image)settings.m_Lang_Btn_Objs[(int)Lang.English].targetGraphic!).color);

        // Right to left too: the Arabic title is laid out again in the open panel.
        f.Press(settings.m_Lang_Btn_Objs[(int)Lang.Arabic]);
        Assert.Equal("الإعدادات", Label(UIID.UI_Setting, "txt_setting_title"));

        // The system language changes to French before the restart, so Arabic can only come from
        // the player's stored choice.
        DeviceInfo.SystemLanguageOverride = "fr-FR";
        f.Restart();
        Assert.Equal("Arabic", FontSet.Language);
        Assert.Equal(UI_Config.ToLabelText(UI_Config.GetTxt("txt_main_play")), Label(UIID.UI_Main, "txt_main_play"));
        Assert.Equal((int)Lang.Arabic, UserData.GetLang());
    }

    [Fact]
    public void Until_the_player_chooses_the_system_language_decides_at_every_launch()
    {
        // No language button is pressed in this test. The stored value still follows the system,
        // German at first and Spanish after the relaunch, so the value saved by the first launch
        // must not count as a choice.
        var f = Launch("de-DE");
        Assert.Equal((int)Lang.German, UserData.GetLang());
        DeviceInfo.SystemLanguageOverride = "es-ES";
        f.Restart();
        Assert.Equal((int)Lang.Spanish, UserData.GetLang());
    }

    [Fact]
    public void The_settings_open_the_guide_over_the_menu_and_offer_the_way_out()
    {
        var f = Launch("en-US");
        var settings = OpenSettings();
        f.Press(settings.m_Guide_Btn_Obj);
        Assert.True(ScreenFixture.IsOpen(UIID.UI_NoviceGuide));
        var guide = UIManager.GetUi(UIID.UI_NoviceGuide)!.GetComponent<UI_NoviceGuide>()!;
        f.Press(guide.m_Close_Btn_Obj);
        Assert.False(ScreenFixture.IsOpen(UIID.UI_NoviceGuide));
        // Seen from the menu, the guide leaves no level state behind.
        Assert.Equal(GameState.Init, GameManager.instance!.gameState);

        // The settings panel is still open beneath the closed guide, so its quit button can be
        // pressed without opening it again.
        f.Press(settings.m_Quit_Btn_Obj);
        Assert.True(ScreenFixture.IsOpen(UIID.UI_Quit));
        var quit = UIManager.GetUi(UIID.UI_Quit)!.GetComponent<UI_Quit>()!;
        f.Press(quit.m_Quit_Btn_Obj);
        // Quitting sets a flag on the host, which is why the test can go on and read it.
        Assert.True(f.Host.Host.QuitRequested);
    }
}
