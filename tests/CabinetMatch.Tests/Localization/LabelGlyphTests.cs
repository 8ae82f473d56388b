/*
 * Switches a small canvas to each language in turn and counts the missing glyphs in one label.
 * UI_Config.SetLang has to run first, as the test then expects both the font language and the
 * config's text table to match. The device language, font language and player preferences are
 * process-wide, and xUnit creates a new instance per case, so the constructor and Dispose set and
 * restore them around every language.
 */
using System.Numerics;
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Storage;
using Xunit;

namespace CabinetMatch.Tests.Localization;

/// <summary>Labels of every language drawn with the game's own fonts: no character falls back to the missing-glyph box.</summary>
[Collection("World")]
public sealed class LabelGlyphTests : IDisposable
{
    /// <summary>
    /// Built from the enum, so a new Lang member is tested without a change here.
    /// </summary>
    public static TheoryData<Lang> Languages() => new(Enum.GetValues<Lang>());

    public LabelGlyphTests() => DeviceInfo.SystemLanguageOverride = "en-US";

    public void Dispose()
    {
        DeviceInfo.SystemLanguageOverride = null;
        FontSet.Language = "en";
        PlayerPrefs.Unbind();
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_label_text_of_a_language_shows_with_real_glyphs(Lang lang)
    {
        using var host = new HeadlessHost();
        PlayerPrefs.Unbind();
        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        var config = canvas.AddComponent<UI_Config>();
        var label = AddLabel(canvas, "txt_rate_thanks_info");
        host.World.AddRoot(canvas);

        UI_Config.SetLang(lang);

        Assert.Equal(lang.ToString(), FontSet.Language);
        // The label began as "template", so a match proves that SetLang reached it.
        Assert.Equal(UI_Config.ToLabelText(config.langtxt["txt_rate_thanks_info"]), label.text);
        Assert.Equal(0, label.CountMissingGlyphs());

        // The same label with each of the language's texts, as every panel would show them.
        foreach (var (key, _) in config.langtxt)
        {
            label.text = UI_Config.ToLabelText(UI_Config.GetTxt(key));
            Assert.True(label.CountMissingGlyphs() == 0, $"{lang} {key}: {label.text}");
        }
    }

    /// <summary>
    /// The node's name is the only place the text key is given; TextNode receives none.
    /// </summary>
    private static Text AddLabel(Node parent, string key)
    {
        var node = new Node(key);
        node.SetParent(parent, false);
        var rect = node.AddComponent<RectTransform>();
        rect.sizeDelta = new Vector2(900, 300);
        var text = node.AddComponent<Text>();
        text.text = "template";
        node.AddComponent<TextNode>();
        return text;
    }
}
