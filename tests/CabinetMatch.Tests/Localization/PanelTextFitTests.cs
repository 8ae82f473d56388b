using CabinetMatch.Platform.Backends.Skia;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Tests.Screens;
using Xunit;

namespace CabinetMatch.Tests.Localization;

/// <summary>
/// Every panel opened as a player meets it, in every language: each shown label, shaped by the real text path,
/// fits its rectangle without splitting a word and without shrinking below a readable size.
/// </summary>
[Collection("World")]
public sealed class PanelTextFitTests
{
    /// <summary>Smallest size a label may be shown at, in reference units (a third of a row of the 1080-wide layout).</summary>
    private const float ReadableSize = 22f;

    /// <summary>A best fit may shrink a label this far; smaller means the box is too small for the language.</summary>
    private const float LeastShrink = 0.6f;

    private static readonly UIID[] Panels =
    [
        UIID.UI_Main, UIID.UI_Setting, UIID.UI_AddPower, UIID.UI_Prompt, UIID.UI_OpenChest, UIID.UI_Shop, UIID.UI_Rate,
        UIID.UI_Rank, UIID.UI_NoviceGuide, UIID.UI_Play, UIID.UI_BuyProp, UIID.UI_Pause, UIID.UI_Relive, UIID.UI_Win,
        UIID.UI_Fail, UIID.UI_Loading, UIID.UI_SignIn,
    ];

    public static TheoryData<Lang> Languages() => new(Enum.GetValues<Lang>());

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_label_of_every_panel_fits_its_box(Lang lang)
    {
        using var menu = new MenuFixture(level: 12);
        UI_Config.SetLang(lang);
        UserData.AddGold(480);
        var misfits = new List<string>();
        foreach (var id in Panels)
        {
            Reach(menu, id);
            Check(menu.Host.World, id, misfits);
            UIManager.CloseAllUI();
            menu.Reopen();
        }
        // Claimed today, the calendar says to come back tomorrow.
        UserData.SetIsSign(1);
        Reach(menu, UIID.UI_SignIn);
        Check(menu.Host.World, UIID.UI_SignIn, misfits);
        UIManager.CloseAllUI();
        menu.Reopen();
        // Out of power, the add-power panel also offers power for gold.
        UserData.SetPower(0);
        Reach(menu, UIID.UI_AddPower);
        Check(menu.Host.World, UIID.UI_AddPower, misfits);
        Assert.True(misfits.Count == 0, $"{lang}:\n" + string.Join("\n", misfits));
    }

    /// <summary>What may not begin a line of Chinese or Japanese: closing marks, small kana, the long-vowel mark, the particle を.</summary>
    private const string NoLineStart = "、。，．！？：；）」』】〉》ー・…ぁぃぅぇぉっゃゅょァィゥェォッャュョを!?,.:;)";

    /// <summary>What may not end one: opening brackets.</summary>
    private const string NoLineEnd = "（「『【〈《(";

    /// <summary>The last line of a broken paragraph holds at least this share of its widest line (balanced lines).</summary>
    private const float LeastLastLine = 0.34f;

    [Theory]
    [InlineData(Lang.Japanese)]
    [InlineData(Lang.Chinese)]
    [InlineData(Lang.TraditionalChinese)]
    public void Chinese_and_japanese_lines_break_without_orphans(Lang lang)
    {
        using var menu = new MenuFixture(level: 12);
        UI_Config.SetLang(lang);
        UserData.AddGold(480);
        var orphans = new List<string>();
        var texts = new List<Text>();
        foreach (var id in Panels)
        {
            Reach(menu, id);
            texts.Clear();
            foreach (var root in menu.Host.World.Roots) root.GetComponentsInChildren(texts);
            foreach (var text in texts)
            {
                if (!text.IsActiveAndEnabled || !text.wrap || text.text.Length == 0) continue;
                CheckLines(text, text.text, orphans);
                // Every tip and message the panel may show in this box, not only the one drawn this time.
                var prefix = id == UIID.UI_Loading && text.Node.Name == "m_LoadingInfo_Text" ? "txt_loading_info_"
                    : id == UIID.UI_Prompt && text.Node.Name == "m_Prompt_Info_Text" ? "txt_prompt_info_" : null;
                for (var n = 0; prefix is not null && UI_Config.GetTxt(prefix + n).Length > 0; n++)
                    CheckLines(text, UI_Config.ToLabelText(UI_Config.GetTxt(prefix + n)), orphans);
            }
            UIManager.CloseAllUI();
            menu.Reopen();
        }
        Assert.True(orphans.Count == 0, $"{lang}:\n" + string.Join("\n", orphans));
    }

    private static void CheckLines(Text text, string shown, List<string> orphans)
    {
        var saved = text.text;
        text.text = shown;
        var shaped = text.GetLayout(text.rectTransform.rect);
        text.text = saved;
        var lines = shaped.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var body = shown[line.Start..line.End].Trim();
            var paragraphStart = line.Start == 0 || shown[line.Start - 1] == '\n';
            var paragraphEnd = line.End >= shown.Length || shown[line.End] is '\n' or '\r';
            if (body.Length == 0) continue;
            // In Japanese a line that starts with hiragana right after a word has cut off its particle or inflection.
            var cutPhrase = !paragraphStart && IsHiragana(body[0]) && shown[..line.Start].TrimEnd() is { Length: > 0 } before
                && (IsHiragana(before[^1]) || char.IsLetterOrDigit(before[^1]));
            var why = !paragraphStart && NoLineStart.Contains(body[0]) ? $"starts with {body[0]}"
                : cutPhrase ? "starts in the middle of a phrase"
                : !paragraphEnd && NoLineEnd.Contains(body[^1]) ? $"ends with {body[^1]}"
                : !paragraphStart && paragraphEnd && line.Width < LeastLastLine * Widest(lines, i) ? "is a short last line"
                : null;
            if (why is not null) orphans.Add($"  {text.Node.Path}: line \"{body}\" {why} in \"{shown.Replace('\n', ' ')}\"");
        }
    }

    private static bool IsHiragana(char c) => c is >= '\u3041' and <= '\u309F';

    /// <summary>The widest line of the paragraph that holds line <paramref name="index"/> (its earlier lines).</summary>
    private static float Widest(List<ShapedLine> lines, int index)
    {
        var widest = lines[index].Width;
        for (var i = index - 1; i >= 0 && lines[i].End == lines[i + 1].Start; i--) widest = MathF.Max(widest, lines[i].Width);
        return widest;
    }

    /// <summary>An Arabic or Japanese label may be shown this much smaller than its English one, no more.</summary>
    private const float LeastShareOfEnglish = 0.9f;

    [Fact]
    public void Arabic_and_japanese_labels_are_as_large_as_the_english_ones()
    {
        using var menu = new MenuFixture(level: 12);
        UserData.AddGold(480);
        var english = ShownSizes(menu, Lang.English);
        var smaller = new List<string>();
        foreach (var lang in new[] { Lang.Arabic, Lang.Japanese })
        {
            foreach (var (label, (size, text)) in ShownSizes(menu, lang))
            {
                if (!english.TryGetValue(label, out var en) || size >= en.Size * LeastShareOfEnglish) continue;
                smaller.Add($"  {lang} {label}: \"{text}\" at {size:0}, \"{en.Text}\" at {en.Size:0} in English");
            }
        }
        Assert.True(smaller.Count == 0, "shown smaller than in English:\n" + string.Join("\n", smaller));
    }

    /// <summary>The shown font size of every label shown on some panel, by node path.</summary>
    private static Dictionary<string, (float Size, string Text)> ShownSizes(MenuFixture menu, Lang lang)
    {
        UI_Config.SetLang(lang);
        var sizes = new Dictionary<string, (float, string)>();
        var texts = new List<Text>();
        foreach (var id in Panels)
        {
            UIManager.CloseAllUI();
            menu.Reopen();
            Reach(menu, id);
            texts.Clear();
            foreach (var root in menu.Host.World.Roots) root.GetComponentsInChildren(texts);
            foreach (var text in texts)
            {
                if (!text.IsActiveAndEnabled || text.text.Length == 0 || text.color.a <= 0f) continue;
                sizes[text.Node.Path] = (text.shownFontSize, text.text.Replace('\n', ' '));
            }
        }
        UIManager.CloseAllUI();
        menu.Reopen();
        return sizes;
    }

    /// <summary>Opens the panel the way the --open aid does (the level ones through play), and lets it settle.</summary>
    private static void Reach(MenuFixture menu, UIID id)
    {
        if (id == UIID.UI_BuyProp)
        {
            Reach(menu, UIID.UI_Play);
            UIManager.OpenUI(UIID.UI_BuyProp, UIID.UI_Play);
        }
        else
        {
            menu.Host.World.CreateRoot("PanelOpener").AddComponent<PanelOpener>().panel = id;
            Assert.True(menu.Host.StepUntil(() => MenuFixture.IsOpen(id), 1200), $"{id} did not open");
        }
        menu.Host.StepSeconds(id == UIID.UI_Win ? 3f : 1f);
    }

    private static void Check(World world, UIID id, List<string> misfits)
    {
        var texts = new List<Text>();
        foreach (var root in world.Roots) root.GetComponentsInChildren(texts);
        foreach (var text in texts)
        {
            if (!text.IsActiveAndEnabled || text.text.Length == 0 || text.color.a <= 0f) continue;
            var rect = text.rectTransform.rect;
            var shaped = text.GetLayout(rect);
            var tooWide = !text.wrap && shaped.Width > rect.width + 0.5f;
            // The drawn letters, not the font's line box: every script is measured alike.
            var tooTall = !TextShaper.InkFitsHeight(shaped, rect.height);
            var small = shaped.FontSize < MathF.Min(ReadableSize, text.fontSize) || shaped.FontSize < text.fontSize * LeastShrink;
            if (!tooWide && !tooTall && !shaped.BrokeWord && !small) continue;
            var why = tooWide ? "too wide" : tooTall ? "too tall" : shaped.BrokeWord ? "splits a word" : "shrunk";
            misfits.Add($"  {id}: {text.Node.Path} \"{text.text.Replace('\n', ' ')}\" {why} " +
                $"({shaped.Width:0}x{shaped.Height:0} at {shaped.FontSize:0} of {text.fontSize:0} in {rect.width:0}x{rect.height:0})");
        }
    }
}
