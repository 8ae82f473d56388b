/*
 * Checks the shipped language files against English, which serves as the reference for keys and
 * placeholders. Most tests read the files through ReadEntries, a small strict parser of their own,
 * so a fault in the game's loader cannot hide a fault in a file. Read turns those entries into a
 * dictionary for lookups by key. The last test runs the same files through UI_Config in a headless
 * world and compares the outcome with the parser's.
 */
using System.Text.RegularExpressions;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Storage;
using Xunit;

namespace CabinetMatch.Tests.Localization;

/// <summary>The twelve shipped language files: complete, translated, and written by the file rules.</summary>
[Collection("World")]
public sealed partial class LanguageFileTests
{
    /// <summary>
    /// English is left out because these rows are compared with it, and it would match itself.
    /// </summary>
    public static TheoryData<Lang> OtherLanguages()
    {
        var data = new TheoryData<Lang>();
        foreach (var lang in Enum.GetValues<Lang>())
        {
            if (lang != Lang.English) data.Add(lang);
        }
        return data;
    }

    // Values a translation may share with English: the brand, SI unit symbols, and words German games use as is.
    private static readonly HashSet<(Lang, string)> SameAsEnglishAllowed =
    [
        .. Enum.GetValues<Lang>().Except([Lang.English, Lang.Chinese, Lang.TraditionalChinese, Lang.Japanese])
            .Select(l => (l, "txt_game_name")),
        (Lang.Spanish, "txt_unit_day"), (Lang.Spanish, "txt_unit_hour"), (Lang.Spanish, "txt_unit_second"),
        (Lang.Portuguese, "txt_unit_day"), (Lang.Portuguese, "txt_unit_hour"), (Lang.Portuguese, "txt_unit_second"),
        (Lang.French, "txt_unit_hour"), (Lang.French, "txt_unit_second"),
        (Lang.Italian, "txt_unit_hour"), (Lang.Italian, "txt_unit_second"),
        (Lang.German, "txt_unit_hour"), (Lang.German, "txt_unit_second"),
        (Lang.German, "txt_level_num"), (Lang.German, "txt_shop"),
    ];

    // Keys the program reads with GetTxt, where a "-" would show as a hyphen rather than a line break.
    private static readonly string[] ProgramKeyPrefixes =
        ["txt_unit_", "txt_loading_info_", "txt_prompt_info_", "txt_prop_name_", "txt_prop_info_", "txt_level_num"];

    /// <summary>
    /// Stricter than a loader needs to be: any non-empty line without a key before an equals sign
    /// fails the test. Only the first equals sign separates, so "txt_a=b=c" gives key "txt_a" and
    /// value "b=c".
    /// </summary>
    private static List<(int Line, string Key, string Value)> ReadEntries(Lang lang)
    {
        var file = Path.Combine(Resources.Root, "Language", lang + ".txt");
        Assert.True(File.Exists(file), $"missing {file}");
        var entries = new List<(int, string, string)>();
        // Splitting at "\n" alone leaves a carriage return in place, so a line holding only "\r"
        // is not skipped as blank and fails the form check.
        var lines = File.ReadAllText(file).Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            var eq = lines[i].IndexOf('=');
            Assert.True(eq > 0, $"{lang}.txt line {i + 1} has no key=value form");
            entries.Add((i + 1, lines[i][..eq], lines[i][(eq + 1)..]));
        }
        return entries;
    }

    /// <summary>
    /// ToDictionary throws on a repeated key, so tests that look for duplicates use ReadEntries
    /// instead.
    /// </summary>
    private static Dictionary<string, string> Read(Lang lang) => ReadEntries(lang).ToDictionary(e => e.Key, e => e.Value);

    [Theory]
    [MemberData(nameof(OtherLanguages))]
    public void Every_file_has_exactly_the_keys_of_English_once_each(Lang lang)
    {
        var entries = ReadEntries(lang);
        var duplicates = entries.GroupBy(e => e.Key).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.Empty(duplicates);

        var english = Read(Lang.English).Keys.ToHashSet();
        var keys = entries.Select(e => e.Key).ToHashSet();
        // Both directions are needed: the first finds keys the translation lacks, the second finds
        // keys English does not have.
        Assert.Empty(english.Except(keys));
        Assert.Empty(keys.Except(english));
    }

    [Fact]
    public void English_has_no_duplicate_keys_and_holds_every_key_the_program_composes()
    {
        var entries = ReadEntries(Lang.English);
        Assert.Equal(entries.Count, entries.Select(e => e.Key).Distinct().Count());
        var keys = entries.Select(e => e.Key).ToHashSet();

        // These keys are put together from a prefix and a suffix, so a search for the full key
        // would not find where they are used.
        foreach (var unit in new[] { "day", "hour", "minute", "second" }) Assert.Contains("txt_unit_" + unit, keys);
        Assert.Contains("txt_prompt_info_0", keys);
        Assert.Contains("txt_prop_name_1", keys);
        Assert.Contains("txt_prop_name_2", keys);

        // The loading panel draws tip n from 0 to its count - 1, so the tips must be numbered without gaps.
        var tips = keys.Where(k => k.StartsWith("txt_loading_info_", StringComparison.Ordinal)).ToList();
        Assert.True(tips.Count >= 10, $"only {tips.Count} loading tips");
        // With ten tips numbered 0 to 8 and 10, the count is 10 and the loop fails at n = 9, the
        // missing number.
        for (var n = 0; n < tips.Count; n++) Assert.Contains("txt_loading_info_" + n, keys);
    }

    [Theory]
    [MemberData(nameof(OtherLanguages))]
    public void Translations_differ_from_English_and_keep_its_placeholders(Lang lang)
    {
        var english = Read(Lang.English);
        foreach (var (key, value) in Read(lang))
        {
            Assert.False(value.Length == 0, $"{lang} {key} is empty");
            if (!SameAsEnglishAllowed.Contains((lang, key)))
                Assert.False(value == english[key], $"{lang} {key} is still English: {value}");
            // Both lists are sorted, so a translation may move its placeholders around but may not
            // drop, add or repeat one.
            Assert.Equal(Placeholders(english[key]), Placeholders(value));
        }
    }

    [Fact]
    public void The_allowed_sameness_table_lists_only_values_that_really_match()
    {
        // Keeps the exception table honest: once a listed translation differs from English, its
        // entry must be removed or this fails.
        var english = Read(Lang.English);
        foreach (var (lang, key) in SameAsEnglishAllowed) Assert.Equal(english[key], Read(lang)[key]);
    }

    [Theory]
    [MemberData(nameof(OtherLanguages))]
    [InlineData(Lang.English)]
    public void Hyphens_appear_only_as_line_breaks_inside_labels(Lang lang)
    {
        // English is added to the theory by hand because OtherLanguages leaves it out, and its
        // labels follow the same rule.
        foreach (var (line, key, value) in ReadEntries(lang))
        {
            if (!value.Contains('-')) continue;
            var where = $"{lang}.txt line {line} ({key})";
            Assert.False(ProgramKeyPrefixes.Any(p => key.StartsWith(p, StringComparison.Ordinal)), $"{where}: a program text would show a hyphen");
            // Each hyphen becomes a line break in a label, so one at either end, or two in a row,
            // would leave an empty line.
            Assert.False(value.StartsWith('-') || value.EndsWith('-') || value.Contains("--"), $"{where}: empty line from a misplaced break");
        }
    }

    [Fact]
    public void Simplified_and_Traditional_Chinese_are_written_differently()
    {
        var simplified = Read(Lang.Chinese);
        var traditional = Read(Lang.TraditionalChinese);
        var same = simplified.Count(e => traditional[e.Key] == e.Value);
        // Fewer than a tenth of the texts may be identical: of 100, nine pass and ten fail. Some
        // short texts are written alike in both scripts, so zero is not required.
        Assert.True(same * 10 < simplified.Count, $"{same} of {simplified.Count} texts are identical");
    }

    [Fact]
    public void Arabic_is_written_in_Arabic_script()
    {
        foreach (var (key, value) in Read(Lang.Arabic))
        {
            if (key == "txt_game_name") continue;
            // One Arabic letter is enough here, and the next check rejects any value that still
            // contains an unaccented Latin letter.
            Assert.Matches(ArabicLetter(), value);
            Assert.DoesNotMatch(LatinLetter(), value);
        }
    }

    [Fact]
    public void Every_shipped_file_loads_without_a_complaint()
    {
        using var host = new HeadlessHost();
        PlayerPrefs.Unbind();
        var canvas = new Node("Canvas");
        var config = canvas.AddComponent<UI_Config>();
        host.World.AddRoot(canvas);
        var englishCount = Read(Lang.English).Count;
        foreach (var lang in Enum.GetValues<Lang>())
        {
            Log.Recent.Clear();
            // SetLang keeps keys the new file lacks, so without clearing the table, entries of the
            // previous language would hide missing ones and distort the count.
            config.langtxt.Clear();
            UI_Config.SetLang(lang);
            Assert.DoesNotContain(Log.Recent, l => l.StartsWith("error:", StringComparison.Ordinal));
            Assert.Equal(englishCount, config.langtxt.Count);
            Assert.Equal(Read(lang)["txt_win_title"], UI_Config.GetTxt("txt_win_title"));
        }
        // Preferences and font language are static, and the loop leaves them at the last language.
        PlayerPrefs.Unbind();
        FontSet.Language = "en";
    }

    /// <summary>
    /// Ordinal sorting makes the lists comparable whatever the word order: "%n {0}" and "{0} %n"
    /// give the same list.
    /// </summary>
    private static List<string> Placeholders(string value) =>
        PlaceholderPattern().Matches(value).Select(m => m.Value).Order(StringComparer.Ordinal).ToList();

    [GeneratedRegex(@"\{\d+\}|%n")]
    private static partial Regex PlaceholderPattern();

    [GeneratedRegex(@"\p{IsArabic}")]
    private static partial Regex ArabicLetter();

    [GeneratedRegex("[A-Za-z]")]
    private static partial Regex LatinLetter();
}
