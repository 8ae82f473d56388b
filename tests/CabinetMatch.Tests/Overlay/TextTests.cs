/*
 * Exercises text from shaping to pixels: glyph coverage, reading order, font choice, wrapping,
 * best fit, line breaking and texture reuse. Some tests call FontSet or TextShaper directly,
 * others put a Text label in an OverlayScene and query it without stepping the host, so its layout
 * must be worked out on demand. Glyphs are tied back to the string through their cluster, the
 * index of a character in it. FontSet.Language and Resources.Root are static, so tests that change
 * them put them back in a finally block.
 */
using System.Numerics;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Backends.Skia;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;
using Xunit;

namespace CabinetMatch.Tests.Overlay;

/// <summary>
/// xUnit runs the classes of one collection one after another, which keeps tests that share the
/// static font, resource and log state from overlapping.
/// </summary>
[Collection("World")]
public sealed class TextTests
{
    /// <summary>Fixed samples of every script, then the text of every language file present.</summary>
    public static TheoryData<string, string> ShownTexts()
    {
        var data = new TheoryData<string, string>
        {
            { "en", "Level Complete! Tap three alike × 2 • 50% …" },
            { "ru", "Уровень пройден: 12 звёзд" },
            { "ar", "المستوى 12 مكتمل" },
            { "ja", "レベルクリア！ステージ3" },
        };
        // Each language file becomes one row, with its file name as the language and its whole
        // content as the text. Without the folder only the four samples above run.
        var folder = Path.Combine(Resources.Root, "Language");
        if (Directory.Exists(folder))
        {
            foreach (var file in Directory.GetFiles(folder, "*.txt")) data.Add(Path.GetFileNameWithoutExtension(file), File.ReadAllText(file));
        }
        return data;
    }

    [Theory]
    [InlineData("en", "Level 12")]
    [InlineData("ar", "المستوى 12")]
    [InlineData("ja", "ステージ12")]
    [InlineData("zh-CN", "第12关")]
    [InlineData("zh-TW", "第12關")]
    public void A_bold_label_takes_the_bold_cut_of_its_own_script(string language, string text)
    {
        using var scene = new OverlayScene();
        // If bold fell back to a cut with the same advances, both widths would be equal and the
        // margin of 1 % below would fail.
        var regular = FontSet.Measure(text, 40, language: language);
        var bold = FontSet.Measure(text, 40, language: language, bold: true);

        // Bold strokes need room: the same text is wider, so it carries the weight of the bold Latin beside it.
        Assert.True(bold.X > regular.X * 1.01f, $"{language}: bold {bold.X:0.0} px, regular {regular.X:0.0} px");
    }

    [Theory]
    [MemberData(nameof(ShownTexts))]
    public void Every_shown_text_has_all_its_glyphs(string language, string text)
    {
        using var scene = new OverlayScene();
        // Both weights are counted, because a bold cut can lack glyphs that the regular one has.
        Assert.Equal(0, FontSet.CountMissingGlyphs(text, language));
        Assert.Equal(0, FontSet.CountMissingGlyphs(text, language, bold: true));
    }

    [Fact]
    public void Characters_no_font_has_are_counted_as_missing()
    {
        using var scene = new OverlayScene();
        // The two escapes are private-use code points, while the letters and spaces around them
        // must be found. This also shows that the zero counts in the other tests are not empty
        // results.
        Assert.Equal(2, FontSet.CountMissingGlyphs("ok \uE000 \uE001", "en"));
    }

    [Fact]
    public void Arabic_reads_right_to_left_with_its_numbers_left_to_right()
    {
        using var scene = new OverlayScene();
        const string text = "المستوى 125 مكتمل";
        var glyphs = new List<TextGlyph>();
        FontSet.Layout(text, 40, glyphs, language: "ar");
        // Finds where the character at a string index is drawn. It reads the list when called, so
        // it also serves the second layout further down.
        float X(int index) => glyphs.Find(g => g.cluster == index).x;
        var digits = text.IndexOf("125", StringComparison.Ordinal);
        var lastWord = text.IndexOf("مكتمل", StringComparison.Ordinal);

        Assert.All(glyphs, g => Assert.False(g.missing));
        Assert.True(X(digits) < X(digits + 1) && X(digits + 1) < X(digits + 2), "the digits of 125 must read left to right");
        Assert.True(X(0) > X(digits + 2), "the first word stands right of the number");
        Assert.True(X(lastWord) < X(digits), "the last word stands left of the number");
        // The first word fills indices 0 to 6, so its first letter must stand right of its last.
        Assert.True(X(0) > X(6), "letters of a word run right to left");

        // In a left-to-right paragraph an Arabic word keeps its place after the Latin text.
        glyphs.Clear();
        // The Latin word starts at index 0 and the Arabic one covers 6 to 10. The words run left
        // to right, the Arabic letters still right to left.
        FontSet.Layout("Level مكتمل", 40, glyphs, language: "en");
        Assert.True(X(0) < X(6));
        Assert.True(X(6) > X(10));
    }

    /// <summary>
    /// Codes and full language names both work, and a language without CJK forms of its own, such
    /// as en, gets the simplified ones.
    /// </summary>
    [Theory]
    [InlineData("ja", "CjkJapanese")]
    [InlineData("Japanese", "CjkJapanese")]
    [InlineData("zh-TW", "CjkTraditional")]
    [InlineData("TraditionalChinese", "CjkTraditional")]
    [InlineData("zh-CN", "CjkSimplified")]
    [InlineData("en", "CjkSimplified")]
    public void The_language_picks_the_cjk_glyph_forms(string language, string expected)
    {
        using var scene = new OverlayScene();
        // The first character is katakana, so glyph 0 needs a CJK face even when the language is
        // en.
        var shaped = TextShaper.Layout(new TextRequest("ステージ 3", 40, 0, 0, false, TextAnchor.UpperLeft, 1, false, language, false, 40));
        Assert.Equal(expected, shaped.Glyphs[0].Face.ToString());
        Assert.Equal(0, shaped.MissingGlyphs);
    }

    [Fact]
    public void Text_wraps_inside_its_box_aligns_and_shrinks_to_fit()
    {
        using var scene = new OverlayScene();
        var label = OverlayScene.Add(scene.Canvas, "Label", new Vector2(400, 300), Vector2.Zero).AddComponent<Text>();
        label.text = "Clear every shelf before the clock runs out to win the level";
        label.fontSize = 40;
        label.alignment = TextAnchor.UpperRight;
        var glyphs = new List<TextGlyph>();
        label.GetGlyphs(glyphs);

        // The loop takes line numbers to run from 0 without gaps; a skipped number would leave an
        // empty list, on which Max throws.
        var lines = glyphs.ConvertAll(g => g.line).Distinct().Count();
        Assert.True(lines >= 3, $"expected several lines, got {lines}");
        for (var line = 0; line < lines; line++)
        {
            var inLine = glyphs.FindAll(g => g.line == line);
            var right = inLine.Max(g => g.x + g.advance);
            // Right alignment must bring each line's last advance to the box width of 400, with a
            // little room for rounding.
            Assert.InRange(right, 399f, 400.01f);
            Assert.True(inLine.Min(g => g.x) >= 0);
        }
        Assert.Equal(40f, label.shownFontSize);

        // At least three lines at size 40 cannot fit a height of 100, so best fit has to pick a
        // smaller size, between the minimum of 10 and 30.
        label.rectTransform.sizeDelta = new Vector2(400, 100);
        label.bestFit = true;
        label.minFontSize = 10;
        Assert.InRange(label.shownFontSize, 10f, 30f);
        glyphs.Clear();
        label.GetGlyphs(glyphs);
        Assert.True(glyphs.Max(g => g.y) < 100f);
    }

    // A box that just holds the English word: the other scripts fit it by their drawn letters, not by their font's
    // line box (Noto Sans Arabic's is half again as tall as Latin's).
    [Theory]
    [InlineData("en", "Free Gold", 60f)]
    [InlineData("ar", "ذهب مجاني", 54f)]
    [InlineData("ja", "無料コイン", 54f)]
    [InlineData("zh-CN", "免费金币", 54f)]
    public void A_best_fit_measures_the_drawn_letters_of_every_script(string language, string word, float least)
    {
        using var scene = new OverlayScene();
        // The label is given no language of its own, so the static setting decides its font. It
        // must be set before the label is measured.
        FontSet.Language = language;
        try
        {
            var label = OverlayScene.Add(scene.Canvas, "Label", new Vector2(800, 90), Vector2.Zero).AddComponent<Text>();
            label.text = word;
            label.fontSize = 60;
            label.alignment = TextAnchor.MiddleCenter;
            label.bestFit = true;
            label.minFontSize = 10;
            // The English word must keep the full size of 60, while the other scripts may shrink
            // by a tenth at most, to 54.
            Assert.InRange(label.shownFontSize, least, 60f);
            var ink = label.inkRect;
            var box = label.rectTransform.rect;
            // Empty ink would pass the bounds check trivially, so a height above zero is required
            // first. Half a unit of slack covers rounding.
            Assert.True(ink.height > 0 && ink.y >= box.y - 0.5f && ink.yMax <= box.yMax + 0.5f, $"ink {ink} outside {box}");
        }
        finally
        {
            FontSet.Language = "en";
        }
    }

    // Japanese and Chinese: even lines, nothing that may not start a line at the start of one, phrases kept whole.
    [Theory]
    [InlineData("ja", "ひと休みしましょう。タイマーは止まっています。", 520f, "ひと休みしましょう。|タイマーは止まっています。")]
    [InlineData("ja", "スロットに注意！いっぱいになるとステージ失敗です。", 640f, "スロットに注意！いっぱいになると|ステージ失敗です。")]
    [InlineData("ja", "スタミナは時間とともに回復します。ゲームを閉じている間も回復します。", 900f, "スタミナは時間とともに回復します。|ゲームを閉じている間も回復します。")]
    [InlineData("zh-CN", "点击货架最前排的物品，就能把它送进收集栏。", 800f, "点击货架最前排的物品，|就能把它送进收集栏。")]
    public void Chinese_and_japanese_break_into_even_lines_at_their_phrases(string language, string text, float width, string expected)
    {
        using var scene = new OverlayScene();
        FontSet.Language = language;
        try
        {
            var label = OverlayScene.Add(scene.Canvas, "Label", new Vector2(width, 300), Vector2.Zero).AddComponent<Text>();
            label.text = text;
            label.fontSize = 40;
            var glyphs = new List<TextGlyph>();
            label.GetGlyphs(glyphs);
            var lines = glyphs.GroupBy(g => g.line).OrderBy(g => g.Key).Select(g => text[g.Min(x => x.cluster)..(g.Max(x => x.cluster) + 1)]);
            Assert.Equal(expected, string.Join("|", lines));
        }
        finally
        {
            FontSet.Language = "en";
        }
    }

    [Fact]
    public void Text_is_rasterized_once_and_again_only_when_what_shows_changes()
    {
        using var scene = new OverlayScene();
        var label = OverlayScene.Add(scene.Canvas, "Label", new Vector2(400, 100), Vector2.Zero).AddComponent<Text>();
        label.text = "Gold 120";
        label.alignment = TextAnchor.MiddleCenter;
        var rect = label.rectTransform.rect;

        var first = label.GetTexture(rect, 0.5f, out var area);
        Assert.NotNull(first);
        Assert.Contains(first.pixels, b => b != 0);
        // The texture covers the drawn text rather than the whole 400-wide box, and centred text
        // keeps its area around x 0.
        Assert.True(area.width < 400 && area.center.X is > -5 and < 5, $"texture area {area}");

        // Plain text takes its colour from the tint at draw time, so a new colour needs no new
        // pixels.
        label.color = new Color(1, 0, 0, 0.5f);
        Assert.Same(first, label.GetTexture(rect, 0.5f, out _));
        Assert.Equal(new Color(1, 0, 0, 0.5f), label.DrawTint);

        // Digits of the same width are drawn again into the same texture: a clock makes no new one every second.
        var before = first.pixels.ToArray();
        // The pixels are copied and the version noted beforehand, because the redraw overwrites
        // this same texture object.
        var version = first.version;
        label.text = "Gold 130";
        Assert.Same(first, label.GetTexture(rect, 0.5f, out _));
        Assert.NotEqual(before, first.pixels);
        Assert.NotEqual(version, first.version);

        // One more digit makes the text wider, so a new texture replaces the old one and disposes
        // it. A reference must not be kept across such a change.
        label.text = "Gold 1300";
        var second = label.GetTexture(rect, 0.5f, out _);
        Assert.NotSame(first, second);
        Assert.True(first.IsDisposed);

        label.outline = true;
        var outlined = label.GetTexture(rect, 0.5f, out _);
        Assert.NotSame(second, outlined);
        // With an outline the colours are in the pixels themselves, so the tint turns white and
        // carries only the label's alpha of 0.5.
        Assert.Equal(new Color(1, 1, 1, 0.5f), label.DrawTint);
        Assert.Same(outlined, label.GetTexture(rect, 0.5f, out _));
    }

    [Fact]
    public void Missing_font_files_are_logged_once_and_their_texts_fall_back()
    {
        var root = Resources.Root;
        var temp = Directory.CreateTempSubdirectory("overlay-fonts-");
        try
        {
            Directory.CreateDirectory(Path.Combine(temp.FullName, "Fonts"));
            File.Copy(Path.Combine(root, "Fonts", "NotoSans-Regular.ttf"), Path.Combine(temp.FullName, "Fonts", "NotoSans-Regular.ttf"));
            // The Arabic font file exists but holds no font, the Latin one is real, and the other
            // fonts are absent.
            File.WriteAllText(Path.Combine(temp.FullName, "Fonts", "NotoSansArabic-Regular.ttf"), "broken");
            Resources.Root = temp.FullName;
            using var scene = new OverlayScene();
            var label = OverlayScene.Add(scene.Canvas, "Label", new Vector2(600, 100), Vector2.Zero).AddComponent<Text>();

            label.text = "Level 3 المستوى";
            // The 7 are the letters of the Arabic word; the Latin letters, the digit and the
            // spaces are still found.
            Assert.Equal(7, label.CountMissingGlyphs());
            Assert.NotNull(label.GetTexture(label.rectTransform.rect, 0.5f, out _));
            Assert.Equal(1, Log.Recent.Count(l => l.Contains("NotoSansArabic-Regular", StringComparison.Ordinal)));
            label.text = "مكتمل";
            Assert.Equal(5, label.CountMissingGlyphs());
            // A second text that needs the same broken font must not log it again.
            Assert.Equal(1, Log.Recent.Count(l => l.Contains("NotoSansArabic-Regular", StringComparison.Ordinal)));

            // With no font at all the text still lays out (as nothing) instead of failing.
            Resources.Root = Path.Combine(temp.FullName, "Nothing");
            // A new root takes effect within the same scene, and with no font each of the five
            // letters counts as missing.
            Assert.Equal(5, FontSet.CountMissingGlyphs("Hello", "en"));
            Assert.Equal(0f, FontSet.Measure("Hello", 40).X);
        }
        finally
        {
            // The scene is declared inside the try block, so it is already disposed when the root
            // is restored and the folder deleted.
            Resources.Root = root;
            temp.Delete(recursive: true);
        }
    }
}
