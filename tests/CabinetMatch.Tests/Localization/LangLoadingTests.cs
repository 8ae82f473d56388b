/*
 * Checks how UI_Config reads language files at start-up and on a language switch. Each test writes
 * its own files into an emptied temporary folder, places labels on a canvas that is not yet in the
 * world, and then calls Boot, which adds the canvas and so triggers the load. Results are read
 * back through UI_Config.GetTxt, the labels' text and the error lines in Log.Recent. Preferences,
 * the device language, the font language and the log are static state, so the constructor, Dispose
 * and Boot reset them between tests.
 */
using System.Text;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Storage;
using CabinetMatch.Tests.Data;
using Xunit;

namespace CabinetMatch.Tests.Localization;

/// <summary>Loading language files at start-up, broken ones included, and the labels that show their texts.</summary>
[Collection("World")]
public sealed class LangLoadingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so folder, host and canvas are not shared. Field
    /// initialisers run in this order, before the constructor body.
    /// </summary>
    private readonly TempResources _res = new();
    private readonly HeadlessHost _host = new();
    private readonly Node _canvas = new("Canvas");
    private readonly string _languageFolder;

    public LangLoadingTests()
    {
        PlayerPrefs.Unbind();
        _languageFolder = Path.Combine(_res.Root, "Language");
        // Only the files go and the folder stays, because WriteFile does not create it. A test
        // then sees just the languages it writes, and one it leaves out counts as missing.
        foreach (var file in Directory.GetFiles(_languageFolder)) File.Delete(file);
    }

    public void Dispose()
    {
        _host.Dispose();
        _res.Dispose();
        // These settings are static and outlive the instance, so a test that left them changed
        // would alter the language of the next one.
        DeviceInfo.SystemLanguageOverride = null;
        FontSet.Language = "en";
        PlayerPrefs.Unbind();
    }

    private void WriteFile(Lang lang, string content, bool bom = false)
    {
        // The file name is the enum member's name, so Lang.German goes to German.txt. The
        // encoding's flag decides whether the byte order mark is written at the start.
        File.WriteAllText(Path.Combine(_languageFolder, lang + ".txt"), content, new UTF8Encoding(bom));
        // Without this, a load could be answered from content cached before the file was written.
        Resources.ClearCache();
    }

    /// <summary>Runs the game's start-up on a device set to <paramref name="systemLanguage"/>, with the labels placed so far.</summary>
    private UI_Config Boot(string systemLanguage = "en-US")
    {
        // Must be set before the canvas joins the world, because the load that follows reads it.
        DeviceInfo.SystemLanguageOverride = systemLanguage;
        var config = _canvas.AddComponent<UI_Config>();
        // Cleared just before the canvas is added, so Errors() holds only what the start itself
        // logged.
        Log.Recent.Clear();
        _host.World.AddRoot(_canvas);
        // No frame is stepped in between, so this also requires the load to finish within AddRoot.
        Assert.True(config.IsLoadedDone());
        return config;
    }

    private static List<string> Errors() => Log.Recent.Where(l => l.StartsWith("error:", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// The node is named after the key because the text components find their key in the node name.
    /// The "template" text shows whether a label has been filled: it stays until something writes
    /// to it.
    /// </summary>
    private Text Label(string key, Node? parent = null, bool active = true)
    {
        var node = new Node(key);
        node.SetParent(parent ?? _canvas, false);
        node.SetActive(active);
        var text = node.AddComponent<Text>();
        text.text = "template";
        return text;
    }

    [Fact]
    public void Values_keep_everything_after_the_first_equals_sign_and_a_label_breaks_at_hyphens()
    {
        // The first line is cut at its first equals sign, giving key "txt_a" and value "b=c". The
        // second has one stored value in two forms: GetTxt returns the hyphen as written, while
        // the label turns it into a line break.
        WriteFile(Lang.English, "txt_a=b=c\ntxt_win=Level-Complete\n");
        var label = Label("txt_win");
        label.Node.AddComponent<TextNode>();

        Boot();

        Assert.Equal("b=c", UI_Config.GetTxt("txt_a"));
        Assert.Equal("Level-Complete", UI_Config.GetTxt("txt_win"));
        Assert.Equal("Level\nComplete", label.text);
        Assert.Empty(Errors());
    }

    [Theory]
    [InlineData("txt_level_num=Niveau {0}", "Niveau 12")]
    [InlineData("txt_level_num=第{0}关", "第12关")]
    [InlineData("txt_level_num=Level", "Level 12")]
    [InlineData("txt_level_num=Level {0} {1}", "Level 12")]
    [InlineData("txt_other=x", "12")]
    public void A_numbered_text_puts_the_number_in_its_place_and_a_broken_line_still_shows_it(string line, string shown)
    {
        // The rows go from sound to broken. A text without a place gets the number after a space
        // ("Level" gives "Level 12"), a surplus {1} leaves no trace, and a missing key leaves the
        // bare number "12".
        WriteFile(Lang.English, line);
        Boot();

        Assert.Equal(shown, UI_Config.GetTxtFormat("txt_level_num", 12));
    }

    [Fact]
    public void A_missing_key_reads_as_the_empty_text_and_empties_its_label()
    {
        WriteFile(Lang.English, "txt_known=Known");
        var label = Label("txt_unknown");
        label.Node.AddComponent<TextNode>();

        Boot();

        Assert.Equal("", UI_Config.GetTxt("txt_unknown"));
        Assert.Equal("", label.text);
    }

    [Fact]
    public void A_later_line_replaces_an_earlier_one_and_a_switch_keeps_keys_the_new_file_lacks()
    {
        // The repeated key must end as "two", its last value. German has no txt_only_en, so that
        // key shows whether a switch writes over the loaded table or empties it first.
        WriteFile(Lang.English, "txt_a=one\ntxt_a=two\ntxt_only_en=English only");
        WriteFile(Lang.German, "txt_a=zwei");

        Boot();
        Assert.Equal("two", UI_Config.GetTxt("txt_a"));

        UI_Config.SetLang(Lang.German);
        Assert.Equal("zwei", UI_Config.GetTxt("txt_a"));
        Assert.Equal("English only", UI_Config.GetTxt("txt_only_en"));
    }

    [Fact]
    public void A_byte_order_mark_blank_lines_and_windows_line_ends_are_read_cleanly()
    {
        // A mark left on the first key would make txt_a unfindable, and a carriage return left on
        // a value would make "Jouer" unequal.
        WriteFile(Lang.French, "txt_a=Jouer\r\n\r\n\ntxt_b=Gel\r\n", bom: true);

        var config = Boot("fr-FR");

        Assert.Equal("Jouer", UI_Config.GetTxt("txt_a"));
        Assert.Equal("Gel", UI_Config.GetTxt("txt_b"));
        // Exactly two entries means that none of the blank lines became one. No English file
        // exists here, and the empty error list shows that its absence goes unreported while the
        // French file is sound.
        Assert.Equal(2, config.langtxt.Count);
        Assert.Empty(Errors());
    }

    [Fact]
    public void A_missing_language_file_is_reported_once_and_English_is_shown()
    {
        WriteFile(Lang.English, "txt_a=Play\ntxt_b=Shop");

        Boot("it-IT");

        // Assert.Single fails on no error as well as on two, and returns the one line for the
        // checks below.
        var error = Assert.Single(Errors());
        Assert.Contains("Language/Italian.txt", error);
        Assert.Contains("missing", error);
        Assert.Equal("Play", UI_Config.GetTxt("txt_a"));
        Assert.Equal("Shop", UI_Config.GetTxt("txt_b"));
        // The fallback changes the texts only: the stored choice stays Italian, although English
        // is shown.
        Assert.Equal((int)Lang.Italian, UserData.GetLang());
    }

    [Fact]
    public void A_line_without_equals_is_reported_with_its_number_and_its_gap_filled_from_English()
    {
        WriteFile(Lang.English, "txt_a=Play\ntxt_b=Shop\ntxt_c=Skip");
        WriteFile(Lang.Spanish, "txt_a=Jugar\n\ntxt_b Tienda\ntxt_c=Omitir");

        Boot("es-ES");

        var error = Assert.Single(Errors());
        Assert.Contains("Language/Spanish.txt", error);
        Assert.Contains("line 3", error);
        Assert.Equal("Jugar", UI_Config.GetTxt("txt_a"));
        Assert.Equal("Shop", UI_Config.GetTxt("txt_b"));
        Assert.Equal("Omitir", UI_Config.GetTxt("txt_c"));
    }

    [Theory]
    [InlineData("empty", "holds no text")]
    [InlineData("blank lines only", "holds no text")]
    [InlineData("bytes that are not UTF-8", "line 2: not valid UTF-8")]
    public void A_language_file_without_usable_text_is_reported_and_English_fills_in(string fault, string problem)
    {
        WriteFile(Lang.English, "txt_a=Play\ntxt_b=Shop");
        var path = Path.Combine(_languageFolder, "German.txt");
        switch (fault)
        {
            case "empty": File.WriteAllBytes(path, []); break;
            case "blank lines only": File.WriteAllText(path, "\n\r\n\n"); break;
            default: File.WriteAllBytes(path, [.. "txt_a=Spielen\ntxt_b="u8, 0xC3, 0x28, 0xFF, (byte)'\n']); break;
        }
        // The faulty file was written directly and not through WriteFile, so the cache has to be
        // cleared here.
        Resources.ClearCache();

        Boot("de-DE");

        var error = Assert.Single(Errors());
        Assert.Contains("Language/German.txt", error);
        Assert.Contains(problem, error);
        Assert.Equal(fault == "bytes that are not UTF-8" ? "Spielen" : "Play", UI_Config.GetTxt("txt_a"));
        Assert.Equal("Shop", UI_Config.GetTxt("txt_b"));
    }

    [Fact]
    public void Without_any_language_file_the_game_still_starts_with_empty_texts()
    {
        Boot("ru-RU");

        // Both the Russian file and the English one it would fall back to are missing, which makes
        // two reports where a lone missing translation makes one.
        Assert.Equal(2, Errors().Count);
        Assert.Equal("", UI_Config.GetTxt("txt_main_play"));
    }

    [Fact]
    public void Set_lang_refreshes_every_gathered_label_even_on_inactive_objects()
    {
        WriteFile(Lang.English, "txt_shown=Shown\ntxt_hidden=Hid-den");
        var panel = new Node("Panel");
        panel.SetParent(_canvas, false);
        panel.SetActive(false);
        var shown = Label("txt_shown");
        var hidden = Label("txt_hidden", panel);
        shown.Node.AddComponent<TextNode>();
        hidden.Node.AddComponent<TextNode>();

        Boot();

        // The count includes the label under the inactive panel, so gathering must not skip
        // inactive nodes. A label left out would still read "template" below.
        Assert.Equal(2, UI_Config.textnodes.Length);
        Assert.Equal("Shown", shown.text);
        Assert.Equal("Hid\nden", hidden.text);
    }

    [Fact]
    public void A_label_created_after_start_up_fills_itself_when_it_first_wakes()
    {
        WriteFile(Lang.English, "txt_win_title=Level-Complete!");
        Boot();

        var label = Label("txt_win_title", active: false);
        label.Node.AddComponent<TextNode>();
        // An inactive node does not wake its components, so the text is untouched until
        // SetActive(true).
        Assert.Equal("template", label.text);
        label.Node.SetActive(true);

        Assert.Equal("Level\nComplete!", label.text);
    }

    [Fact]
    public void An_unknown_stored_language_is_reported_and_English_is_loaded()
    {
        WriteFile(Lang.English, "txt_a=Play");
        var config = Boot();
        // Stored after Boot because start-up writes the device language over this preference. The
        // log is then cleared, so the single error expected must come from the direct LoadLang
        // call.
        PlayerPrefs.SetInt("lang", 42);
        Log.Recent.Clear();

        config.LoadLang();

        Assert.Contains("42", Assert.Single(Errors()));
        Assert.Equal("Play", UI_Config.GetTxt("txt_a"));
    }

    [Fact]
    public void A_self_filling_label_takes_its_text_each_time_it_becomes_active()
    {
        WriteFile(Lang.English, "txt_fail_title=Level-Failed");
        WriteFile(Lang.German, "txt_fail_title=Level nicht geschafft");
        Boot();
        var panel = new Node("UI_Fail");
        panel.SetParent(_canvas, false);
        panel.SetActive(false);
        var label = Label("txt_fail_title", panel);
        label.Node.AddComponent<TextNode_2>();
        Assert.Equal("template", label.text);

        panel.SetActive(true);
        Assert.Equal("Level\nFailed", label.text);

        panel.SetActive(false);
        // The language changes while the panel is closed. The label must fetch its text again on
        // reopening, since one filled only on first waking would still show the English
        // "Level\nFailed".
        UI_Config.SetLang(Lang.German);
        panel.SetActive(true);
        Assert.Equal("Level nicht geschafft", label.text);
    }

    [Fact]
    public void Get_text_breaks_at_hyphens_and_then_fills_in_the_data()
    {
        // The order of the two steps shows in the result: "You climbed-%n places" first becomes
        // "You climbed\n%n places", then %n becomes "4-2". Done the other way round, the hyphen in
        // the data would break the line as well.
        WriteFile(Lang.English, "txt_rank_info=You climbed-%n places");
        Boot();
        var label = Label("txt_rank_info");

        UI_Config.GetText(label, "4-2");

        Assert.Equal("You climbed\n4-2 places", label.text);
    }

    [Theory]
    [InlineData("zh-TW", "Play", Lang.English)]
    [InlineData("zh-Hant-HK", "Play", Lang.English)]
    [InlineData("zh-CN", "开始游戏", Lang.Chinese)]
    [InlineData("ja-JP", "スタート", Lang.Japanese)]
    public void The_device_language_is_applied_and_stored_at_start_up(string device, string shown, Lang stored)
    {
        WriteFile(Lang.English, "txt_main_play=Play");
        WriteFile(Lang.Chinese, "txt_main_play=开始游戏");
        WriteFile(Lang.TraditionalChinese, "txt_main_play=開始遊戲");
        WriteFile(Lang.Japanese, "txt_main_play=スタート");
        var label = Label("txt_main_play");
        label.Node.AddComponent<TextNode>();
        // A different language is stored beforehand to show that start-up prefers the device
        // language and overwrites the preference. The Traditional Chinese file is present too, yet
        // zh-TW and zh-Hant-HK must still show English.
        PlayerPrefs.SetInt("lang", (int)Lang.German);

        Boot(device);

        Assert.Equal(shown, label.text);
        Assert.Equal((int)stored, UserData.GetLang());
        Assert.Equal(stored.ToString(), FontSet.Language);
    }

    /// <summary>
    /// The rows cover bare languages, regions, script tags and the underscore form of a locale
    /// variable. For Chinese the script outweighs the region: zh-Hans-HK maps to Chinese, while
    /// plain zh-HK is among the defaults below.
    /// </summary>
    [Theory]
    [InlineData("ar-SA", Lang.Arabic)]
    [InlineData("ar", Lang.Arabic)]
    [InlineData("zh", Lang.Chinese)]
    [InlineData("zh-CN", Lang.Chinese)]
    [InlineData("zh-SG", Lang.Chinese)]
    [InlineData("zh-Hans", Lang.Chinese)]
    [InlineData("zh-Hans-HK", Lang.Chinese)]
    [InlineData("zh_CN.UTF-8", Lang.Chinese)]
    [InlineData("en-US", Lang.English)]
    [InlineData("en-GB", Lang.English)]
    [InlineData("fr-FR", Lang.French)]
    [InlineData("fr-CA", Lang.French)]
    [InlineData("de-DE", Lang.German)]
    [InlineData("de-AT", Lang.German)]
    [InlineData("it-IT", Lang.Italian)]
    [InlineData("ja-JP", Lang.Japanese)]
    [InlineData("pt-BR", Lang.Portuguese)]
    [InlineData("pt-PT", Lang.Portuguese)]
    [InlineData("ru-RU", Lang.Russian)]
    [InlineData("es-ES", Lang.Spanish)]
    [InlineData("es-MX", Lang.Spanish)]
    [InlineData("tr-TR", Lang.Turkish)]
    public void Mapped_system_languages(string culture, Lang expected) =>
        Assert.Equal(expected, UI_Config.MapSystemLanguage(culture));

    /// <summary>
    /// The empty and null rows also require that a device reporting no language gets the default
    /// and no exception.
    /// </summary>
    [Theory]
    [InlineData("zh-TW")]
    [InlineData("zh-HK")]
    [InlineData("zh-MO")]
    [InlineData("zh-Hant")]
    [InlineData("zh-Hant-TW")]
    [InlineData("nl-NL")]
    [InlineData("ko-KR")]
    [InlineData("C")]
    [InlineData("")]
    [InlineData(null)]
    public void Traditional_Chinese_and_unmapped_languages_get_the_default_language(string? culture) =>
        Assert.Equal((Lang)StaticData.defaultLang, UI_Config.MapSystemLanguage(culture));
}
