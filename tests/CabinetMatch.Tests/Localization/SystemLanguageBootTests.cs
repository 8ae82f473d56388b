/*
 * Starts the whole game with the LANG variable set to a locale and checks the language it picks,
 * stores and shows. The expected texts come from this class's own reading of the shipped file, not
 * from UI_Config's table. Environment variables belong to the process, so they are saved when the
 * instance is created and put back in Dispose, along with the static game state.
 */
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Storage;
using Xunit;

namespace CabinetMatch.Tests.Localization;

/// <summary>The game started on a desktop whose locale variables name a language.</summary>
[Collection("World")]
public sealed class SystemLanguageBootTests : IDisposable
{
    private static readonly string[] LocaleVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];
    /// <summary>
    /// Captured in a field initialiser, before any test changes the variables. A null records that
    /// one was not set, and writing null back removes it again.
    /// </summary>
    private readonly Dictionary<string, string?> _saved = LocaleVariables.ToDictionary(v => v, Environment.GetEnvironmentVariable);
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "cm-lang-" + Guid.NewGuid().ToString("N"));

    public SystemLanguageBootTests()
    {
        // An override left by another test would take the place of the locale variables.
        DeviceInfo.SystemLanguageOverride = null;
        PlayerPrefs.Unbind();
    }

    public void Dispose()
    {
        foreach (var (name, value) in _saved) Environment.SetEnvironmentVariable(name, value);
        DeviceInfo.SystemLanguageOverride = null;
        FontSet.Language = "en";
        PlayerPrefs.Unbind();
        World.Reset();
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }

    [Theory]
    [InlineData("zh_CN.UTF-8", Lang.Chinese)]
    [InlineData("en_US.UTF-8", Lang.English)]
    [InlineData("es_ES.UTF-8", Lang.Spanish)]
    [InlineData("pt_BR.UTF-8", Lang.Portuguese)]
    [InlineData("ru_RU.UTF-8", Lang.Russian)]
    [InlineData("ja_JP.UTF-8", Lang.Japanese)]
    [InlineData("ar_EG.UTF-8", Lang.Arabic)]
    [InlineData("tr_TR.UTF-8", Lang.Turkish)]
    [InlineData("de_DE.UTF-8", Lang.German)]
    [InlineData("fr_FR.UTF-8", Lang.French)]
    [InlineData("it_IT.UTF-8", Lang.Italian)]
    [InlineData("zh_TW.UTF-8", Lang.English)]
    [InlineData("ko_KR.UTF-8", Lang.English)]
    public void The_locale_picks_and_stores_the_language_and_every_label_shows_its_file(string locale, Lang expected)
    {
        // LC_ALL and LC_MESSAGES take precedence over LANG by convention, so a value from the
        // machine running the tests could mask the row's locale.
        Environment.SetEnvironmentVariable("LC_ALL", null);
        Environment.SetEnvironmentVariable("LC_MESSAGES", null);
        Environment.SetEnvironmentVariable("LANG", locale);
        using var host = new HeadlessHost();
        var boot = MainScene.Build(host.Host, CommandLine.Parse(["--data-dir", _dataDir, "--seed", "1"], out _)!);
        Assert.True(boot.Ok, boot.Error);
        host.Step(10);

        Assert.Equal((int)expected, UserData.GetLang());
        var file = ReadLanguageFile(expected);
        var labels = new List<TextNode_2>();
        // Inactive nodes are included, so labels on panels that are still closed are checked as
        // well.
        foreach (var root in host.World.Roots) root.GetComponentsInChildren(labels, includeInactive: true);
        Assert.NotEmpty(labels);
        foreach (var label in labels)
        {
            // The node name is the key, so a label whose name is not in the file fails here with
            // an exception.
            var expectedText = UI_Config.ToLabelText(file[label.Node.Name]);
            var shown = label.Node.GetComponent<Text>()!.text;
            // A caption that types itself out shows the start of its text.
            if (label.Node.GetComponent<LoadText_Anim>() is not null) Assert.StartsWith(shown, expectedText, StringComparison.Ordinal);
            else Assert.Equal(expectedText, shown);
        }
    }

    private static Dictionary<string, string> ReadLanguageFile(Lang lang)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Resources", "Language", lang + ".txt");
        var map = new Dictionary<string, string>();
        foreach (var line in File.ReadAllLines(path))
        {
            var eq = line.IndexOf('=', StringComparison.Ordinal);
            // Lines without a key are skipped, and a later duplicate replaces an earlier one. The
            // trim removes a byte order mark should one still cling to the first key.
            if (eq > 0) map[line[..eq].Trim('\uFEFF')] = line[(eq + 1)..];
        }
        return map;
    }
}
