using System.Globalization;
using System.Numerics;
using CabinetMatch.Platform.Overlay;
using HB = HarfBuzzSharp;

namespace CabinetMatch.Platform.Backends.Skia;

/// <summary>What to lay out: the text, its size and box (canvas units), and how to break and align it.</summary>
internal readonly record struct TextRequest(
    string Text,
    float FontSize,
    float BoxWidth,
    float BoxHeight,
    bool Wrap,
    TextAnchor Alignment,
    float LineSpacing,
    bool Bold,
    string Language,
    bool BestFit,
    float MinFontSize);

/// <summary>
/// Lays text out: splits it into paragraphs, picks a face per script (Noto Sans, Noto Sans Arabic, the CJK face of
/// the language), resolves bidirectional levels, shapes each run with HarfBuzz, breaks lines inside the box and
/// orders runs for display (right-to-left runs reversed, numbers kept left to right).
/// </summary>
internal static class TextShaper
{
    /// <summary>
    /// A stretch of a paragraph with one face and one level, from Start up to but not including
    /// End. Infos and Positions run in parallel and in display order, left to right, even for
    /// right-to-left text.
    /// </summary>
    private sealed class Run
    {
        public int Start;
        public int End;
        public FaceId Face;
        public int Level;
        public HB.GlyphInfo[] Infos = [];
        public HB.GlyphPosition[] Positions = [];
        /// <summary>
        /// Ems per font unit; multiplied by the font size it turns HarfBuzz measures into canvas
        /// units.
        /// </summary>
        public float Scale;

        /// <summary>No font could shape the run (every font file missing): its characters show nothing.</summary>
        public bool Unshaped;
    }

    private sealed class Paragraph
    {
        public string Text = "";
        /// <summary>
        /// Where the paragraph starts in the full text; added to line ranges and glyph clusters in
        /// the result.
        /// </summary>
        public int Offset;
        public int Level;
        public byte[] Levels = [];
        /// <summary>
        /// Width in ems of the cluster that starts at each UTF-16 unit. Units that belong to an
        /// earlier unit's cluster, such as the second half of a surrogate pair, hold 0.
        /// </summary>
        public float[] Advance = [];
        public List<Run> Runs = new();
    }

    /// <summary>
    /// The part of a run that shows on one line. The run's glyph arrays stay whole, and Build picks
    /// the glyphs by cluster.
    /// </summary>
    private readonly record struct Segment(Run Run, int Start, int End);

    public static ShapedText Layout(in TextRequest r)
    {
        var paragraphs = Shape(r.Text, r.Bold, r.Language);
        var result = Build(paragraphs, r.FontSize, r);
        if (r.BestFit && !Fits(result, r))
        {
            // Largest whole size between the minimum and the asked size that fits the box.
            var lo = (int)MathF.Ceiling(MathF.Max(1f, MathF.Min(r.MinFontSize, r.FontSize)));
            // The asked size has already failed, so the search stops below it. With minimum 10 and
            // asked size 20 it tries 14, then 17 if that fits or 11 if not. Halving relies on
            // sizes below a fitting one fitting too.
            var hi = (int)MathF.Floor(r.FontSize) - 1;
            ShapedText? best = null;
            while (lo <= hi)
            {
                var mid = (lo + hi) / 2;
                var attempt = Build(paragraphs, mid, r);
                if (Fits(attempt, r))
                {
                    best = attempt;
                    lo = mid + 1;
                }
                else
                {
                    hi = mid - 1;
                }
            }
            // When no size tried fits, the minimum is used even though the text overflows the box.
            result = best ?? Build(paragraphs, MathF.Max(1f, MathF.Min(r.MinFontSize, r.FontSize)), r);
        }
        return result;
    }

    /// <summary>Glyphs of the text that would show as the missing-glyph box.</summary>
    public static int CountMissing(string text, string language, bool bold = false)
    {
        var missing = 0;
        foreach (var p in Shape(text, bold, language))
        {
            foreach (var run in p.Runs)
            {
                // An unshaped run has no glyphs to inspect, so its visible characters are counted
                // instead.
                if (run.Unshaped) missing += CountVisible(p.Text, run.Start, run.End);
                foreach (var info in run.Infos)
                {
                    // After shaping, Codepoint holds a glyph id, and id 0 is the font's
                    // missing-glyph box.
                    if (info.Codepoint == 0 && !IsInvisible(p.Text, (int)info.Cluster)) missing++;
                }
            }
        }
        return missing;
    }

    /// <summary>
    /// True when no word was split, the drawn letters stay inside the box's height (the ink, not the font's line box,
    /// so every script is measured alike) and, unwrapped, the lines inside its width.
    /// </summary>
    private static bool Fits(ShapedText t, in TextRequest r) =>
        !t.BrokeWord && InkFitsHeight(t, r.BoxHeight) && (r.Wrap || t.Width <= r.BoxWidth + 0.5f);

    /// <summary>The ink lies within the box's top and bottom (text without ink: its lines do).</summary>
    public static bool InkFitsHeight(ShapedText t, float boxHeight) =>
        t.HasInk ? t.Ink.y >= -0.5f && t.Ink.yMax <= boxHeight + 0.5f : t.Height <= boxHeight + 0.5f;

    private static List<Paragraph> Shape(string text, bool bold, string language)
    {
        var list = new List<Paragraph>();
        var start = 0;
        // Runs one step past the end so that the last paragraph is added too. Empty text gives one
        // empty paragraph, and "a\r\nb" gives "a" at offset 0 and "b" at offset 3, without the
        // carriage return.
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            var end = i > start && text[i - 1] == '\r' ? i - 1 : i;
            list.Add(ShapeParagraph(text.Substring(start, end - start), start, bold, language));
            start = i + 1;
        }
        return list;
    }

    private static Paragraph ShapeParagraph(string text, int offset, bool bold, string language)
    {
        var n = text.Length;
        var p = new Paragraph { Text = text, Offset = offset, Level = TextBidi.ParagraphLevel(text), Levels = new byte[n], Advance = new float[n] };
        if (n == 0) return p;
        TextBidi.ResolveLevels(text, p.Level, p.Levels);

        var cjk = CjkFace(language);
        var faces = new FaceId[n];
        FaceId? previous = null;
        for (var i = 0; i < n; i++)
        {
            var cp = TextBidi.CodePointAt(text, i);
            var face = ChooseFace(cp, previous, bold, cjk);
            faces[i] = face;
            // Both halves of a surrogate pair get the same face, so no run boundary can fall
            // between them.
            if (cp > 0xFFFF) faces[++i] = face;
            previous = face;
        }

        var tag = HarfBuzzLanguage(language);
        for (var i = 0; i < n;)
        {
            // One HarfBuzz call takes one font and one direction, so a run ends where either the
            // face or the level changes.
            var end = i + 1;
            while (end < n && faces[end] == faces[i] && p.Levels[end] == p.Levels[i]) end++;
            var run = new Run { Start = i, End = end, Face = faces[i], Level = p.Levels[i] };
            ShapeRun(p, run, tag);
            p.Runs.Add(run);
            i = end;
        }
        return p;
    }

    private static void ShapeRun(Paragraph p, Run run, string language)
    {
        var face = FontLibrary.Get(run.Face) ?? FontLibrary.Primary;
        if (face is null)
        {
            run.Unshaped = true;
            return;
        }
        // Glyph ids mean something only in the font that produced them, so the run must record the
        // face really used, which may be the fallback.
        run.Face = face.Id;
        run.Scale = 1f / face.UnitsPerEm;
        using var buffer = new HB.Buffer();
        // Passing the whole paragraph with a range makes clusters index into the paragraph and
        // lets HarfBuzz see the letters around the run, which matters for Arabic joining.
        buffer.AddUtf16(p.Text, run.Start, run.End - run.Start);
        buffer.Direction = run.Level % 2 == 1 ? HB.Direction.RightToLeft : HB.Direction.LeftToRight;
        buffer.Language = new HB.Language(language);
        // Fills in only what is still unset, here the script, so direction and language have to be
        // set first.
        buffer.GuessSegmentProperties();
        face.Shaper.Shape(buffer);
        run.Infos = buffer.GetGlyphInfoSpan().ToArray();
        run.Positions = buffer.GetGlyphPositionSpan().ToArray();
        for (var g = 0; g < run.Infos.Length; g++)
        {
            var cluster = (int)run.Infos[g].Cluster;
            // Glyphs of one cluster add up at its first unit, for example a letter and its mark.
            // The unsigned comparison rejects negative and too large indexes in one test.
            if ((uint)cluster < (uint)p.Advance.Length) p.Advance[cluster] += run.Positions[g].XAdvance * run.Scale;
        }
    }

    private static ShapedText Build(List<Paragraph> paragraphs, float size, in TextRequest r)
    {
        var result = new ShapedText { FontSize = size };
        var maxWidthEm = r.Wrap && r.BoxWidth > 0 ? r.BoxWidth / size : float.PositiveInfinity;
        var lines = new List<(Paragraph P, int Start, int End)>();
        var broke = false;
        foreach (var p in paragraphs) broke |= BreakLines(p, maxWidthEm, lines);
        result.BrokeWord = broke;

        var segments = new List<Segment>();
        float top = 0, widest = 0;
        var inkMin = new Vector2(float.MaxValue);
        var inkMax = new Vector2(float.MinValue);
        var lineIndex = 0;
        var placed = new List<ShapedLine>(lines.Count);
        foreach (var (p, start, end) in lines)
        {
            var visibleEnd = end;
            while (visibleEnd > start && char.IsWhiteSpace(p.Text[visibleEnd - 1])) visibleEnd--;
            segments.Clear();
            foreach (var run in p.Runs)
            {
                var s = Math.Max(run.Start, start);
                var e = Math.Min(run.End, visibleEnd);
                if (s < e) segments.Add(new Segment(run, s, e));
            }
            TextBidi.Reorder(segments, static s => s.Run.Level);

            // Every script steps its lines by the Latin face's line box: Noto Sans Arabic's own box is half again as
            // tall, and would push Arabic lines apart and shrink them in a best fit. What a glyph draws beyond the
            // box is in the ink bounds, which the fit measures.
            float ascent = 0, descent = 0, x = 0;
            if (FontLibrary.Primary is { } primary)
            {
                ascent = primary.Ascent;
                descent = primary.Descent;
            }
            if (ascent == 0)
            {
                ascent = 0.9f;
                descent = 0.25f;
            }
            var natural = (ascent + descent) * size;
            var height = natural * r.LineSpacing;
            var baseline = top + ascent * size + (height - natural) * 0.5f;
            foreach (var seg in segments)
            {
                var run = seg.Run;
                if (run.Unshaped) result.MissingGlyphs += CountVisible(p.Text, seg.Start, seg.End);
                for (var g = 0; g < run.Infos.Length; g++)
                {
                    var cluster = (int)run.Infos[g].Cluster;
                    if (cluster < seg.Start || cluster >= seg.End) continue;
                    var pos = run.Positions[g];
                    var k = run.Scale * size;
                    var glyph = run.Infos[g].Codepoint;
                    var missing = glyph == 0 && !IsInvisible(p.Text, cluster);
                    if (missing) result.MissingGlyphs++;
                    var gx = x + pos.XOffset * k;
                    var gy = baseline - pos.YOffset * k;
                    result.Glyphs.Add(new ShapedGlyph(run.Face, (ushort)glyph, gx, gy, pos.XAdvance * k, p.Offset + cluster, lineIndex, missing));
                    if (FontLibrary.Get(run.Face) is { } face && face.Ink(glyph) is { IsEmpty: false } ink)
                    {
                        inkMin = Vector2.Min(inkMin, new Vector2(gx + ink.Left * size, gy - ink.Top * size));
                        inkMax = Vector2.Max(inkMax, new Vector2(gx + ink.Right * size, gy - ink.Bottom * size));
                    }
                    x += pos.XAdvance * k;
                }
            }
            placed.Add(new ShapedLine(p.Offset + start, p.Offset + end, 0, top, baseline, x, height, p.Level));
            widest = MathF.Max(widest, x);
            top += height;
            lineIndex++;
        }
        result.Width = widest;
        result.Height = top;
        result.Ink = inkMin.X <= inkMax.X ? Rect.MinMax(inkMin, inkMax) : default;
        Align(result, placed, r);
        return result;
    }

    private static void Align(ShapedText result, List<ShapedLine> lines, in TextRequest r)
    {
        var boxW = r.BoxWidth > 0 ? r.BoxWidth : result.Width;
        var boxH = r.BoxHeight > 0 ? r.BoxHeight : result.Height;
        var column = (int)r.Alignment % 3;
        var row = (int)r.Alignment / 3;
        var dy = row switch { 0 => 0f, 1 => (boxH - result.Height) * 0.5f, _ => boxH - result.Height };
        var shifts = new float[lines.Count];
        float minX = float.MaxValue, maxX = float.MinValue;
        for (var i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            var dx = column switch { 0 => 0f, 1 => (boxW - l.Width) * 0.5f, _ => boxW - l.Width };
            shifts[i] = dx;
            result.Lines.Add(l with { X = dx, Top = l.Top + dy, Baseline = l.Baseline + dy });
            minX = MathF.Min(minX, dx);
            maxX = MathF.Max(maxX, dx + l.Width);
        }
        for (var i = 0; i < result.Glyphs.Count; i++)
        {
            var g = result.Glyphs[i];
            result.Glyphs[i] = g with { X = g.X + shifts[g.Line], Y = g.Y + dy };
        }
        result.LineBounds = lines.Count == 0 ? new Rect(0, dy, 0, 0) : new Rect(minX, dy, maxX - minX, result.Height);
        if (result.HasInk)
        {
            // Lines move by their own shifts; the ink box follows the widest spread of them.
            float inkLeft = float.MaxValue, inkRight = float.MinValue;
            foreach (var g in result.Glyphs)
            {
                if (FontLibrary.Get(g.Face) is not { } face || face.Ink(g.Glyph) is not { IsEmpty: false } ink) continue;
                inkLeft = MathF.Min(inkLeft, g.X + ink.Left * result.FontSize);
                inkRight = MathF.Max(inkRight, g.X + ink.Right * result.FontSize);
            }
            result.Ink = new Rect(inkLeft, result.Ink.y + dy, inkRight - inkLeft, result.Ink.height);
        }
    }

    /// <summary>Most halvings of the balanced width search; a hundredth of an em is finer than a pixel.</summary>
    private const int BalanceSteps = 12;

    /// <summary>
    /// Breaks a paragraph into lines at spaces and between CJK characters; returns true when a word had to be split.
    /// A paragraph of Chinese or Japanese that needs several lines takes the narrowest width that needs no more of
    /// them, so its lines come out even and the last one never holds a lone syllable and its full stop.
    /// </summary>
    private static bool BreakLines(Paragraph p, float maxWidth, List<(Paragraph, int, int)> lines)
    {
        var first = lines.Count;
        var broke = BreakGreedy(p, maxWidth, lines, out var cuts);
        var count = lines.Count - first;
        if (broke || count < 2 || !HasCjk(p.Text)) return broke;
        var total = 0f;
        foreach (var a in p.Advance) total += a;
        var lo = total / count;
        var hi = maxWidth;
        var trial = new List<(Paragraph, int, int)>(count);
        for (var i = 0; i < BalanceSteps && hi - lo > 0.01f; i++)
        {
            var mid = (lo + hi) * 0.5f;
            trial.Clear();
            // Narrower, but never at the price of a line or of a phrase cut in two.
            if (!BreakGreedy(p, mid, trial, out var trialCuts) && trial.Count <= count && trialCuts <= cuts) hi = mid;
            else lo = mid;
        }
        trial.Clear();
        BreakGreedy(p, hi, trial, out _);
        lines.RemoveRange(first, count);
        lines.AddRange(trial);
        return false;
    }

    private static bool HasCjk(string s)
    {
        foreach (var c in s)
        {
            if (IsCjk(c)) return true;
        }
        return false;
    }

    /// <summary>
    /// Greedy line breaking: each line takes as much as fits; returns true when a word had to be split.
    /// <paramref name="cuts"/> counts the Japanese lines that had to break inside a phrase.
    /// </summary>
    private static bool BreakGreedy(Paragraph p, float maxWidth, List<(Paragraph, int, int)> lines, out int cuts)
    {
        cuts = 0;
        var text = p.Text;
        var n = text.Length;
        if (n == 0 || float.IsPositiveInfinity(maxWidth))
        {
            lines.Add((p, 0, n));
            return false;
        }
        var broke = false;
        var start = 0;
        var japanese = HasKana(text);
        while (start < n)
        {
            float width = 0;
            var lastBreak = -1;
            var lastPhrase = -1;
            var phraseWidth = 0f;
            var end = n;
            for (var i = start; i < n; i++)
            {
                var space = char.IsWhiteSpace(text[i]);
                if (!space && width + p.Advance[i] > maxWidth && i > start)
                {
                    // Japanese breaks between phrases when one ends in the line's second half, so a particle or
                    // an inflection stays with its word.
                    if (lastPhrase >= start && phraseWidth >= maxWidth * 0.5f)
                    {
                        end = lastPhrase + 1;
                    }
                    else if (lastBreak >= start)
                    {
                        end = lastBreak + 1;
                        if (japanese && !EndsPhrase(text, lastBreak)) cuts++;
                    }
                    else
                    {
                        end = i;
                        while (end > start && char.IsLowSurrogate(text[end])) end--;
                        if (end == start) end = i;
                        broke = true;
                    }
                    break;
                }
                width += p.Advance[i];
                if (!CanBreakAfter(text, i)) continue;
                lastBreak = i;
                if (japanese && EndsPhrase(text, i))
                {
                    lastPhrase = i;
                    phraseWidth = width;
                }
            }
            lines.Add((p, start, end));
            start = end;
        }
        return broke;
    }

    private static bool HasKana(string s)
    {
        foreach (var c in s)
        {
            if (c is >= '\u3041' and <= '\u30FA') return true;
        }
        return false;
    }

    /// <summary>
    /// A phrase of Japanese ends after punctuation or a closing mark, before an opening one, and where kana that
    /// close a word (its inflection, its particle) meet the kanji or katakana that start the next.
    /// </summary>
    private static bool EndsPhrase(string s, int i)
    {
        if (i + 1 >= s.Length) return true;
        var c = s[i];
        var next = s[i + 1];
        if (IsOpening(next) || char.IsWhiteSpace(c)) return true;
        if (c is '、' or '。' or '，' or '！' or '？' or '：' or '；' or '）' or '」' or '』' or '】' or '…' or '!' or '?') return true;
        return IsHiragana(c) && (IsKatakana(next) || IsKanji(next) || char.IsAsciiLetterOrDigit(next));
    }

    private static bool IsHiragana(char c) => c is >= '\u3041' and <= '\u309F';

    private static bool IsKanji(char c) => c is >= '\u4E00' and <= '\u9FFF' or >= '\u3400' and <= '\u4DBF' or '々';

    private static bool CanBreakAfter(string s, int i)
    {
        if (i + 1 >= s.Length) return true;
        var c = s[i];
        var next = s[i + 1];
        if (char.IsWhiteSpace(c)) return !char.IsWhiteSpace(next);
        if (IsNoBreakBefore(next) || IsOpening(c)) return false;
        // A katakana word (a loanword, a name) stays whole, like a Latin one.
        if (IsKatakana(c) && IsKatakana(next)) return false;
        return IsCjk(c) || IsCjk(next);
    }

    // What may not begin a line: closing punctuation, small kana, the long-vowel and iteration marks, and the
    // particle を and the syllable ん, which never start a word.
    private static bool IsNoBreakBefore(char c) =>
        c is '、' or '。' or '，' or '．' or '！' or '？' or '：' or '；' or '）' or '」' or '』' or '】' or '〉' or '》' or '〕' or '］' or '｝' or '〙' or '〗'
            or '｣' or '､' or '｡' or '”' or '’' or 'ー' or '・' or '…' or '‥' or '々' or 'ゝ' or 'ゞ' or 'ヽ' or 'ヾ' or '〜' or '～'
            or 'ぁ' or 'ぃ' or 'ぅ' or 'ぇ' or 'ぉ' or 'っ' or 'ゃ' or 'ゅ' or 'ょ' or 'ゎ' or 'ゕ' or 'ゖ'
            or 'ァ' or 'ィ' or 'ゥ' or 'ェ' or 'ォ' or 'ッ' or 'ャ' or 'ュ' or 'ョ' or 'ヮ' or 'ヵ' or 'ヶ'
            or 'を' or 'ん'
            or '!' or '?' or ',' or '.' or ':' or ';' or ')' or ']' or '}' or '%';

    private static bool IsOpening(char c) => c is '（' or '「' or '『' or '【' or '〈' or '《' or '〔' or '［' or '｛' or '〘' or '〖' or '｢' or '“' or '‘' or '(' or '[' or '{';

    private static bool IsKatakana(char c) => c is >= '\u30A1' and <= '\u30FA' or 'ー';

    /// <summary>
    /// Counts a surrogate pair once, by its first half.
    /// </summary>
    private static int CountVisible(string text, int start, int end)
    {
        var n = 0;
        for (var i = start; i < end; i++)
        {
            if (!IsInvisible(text, i) && !char.IsLowSurrogate(text[i])) n++;
        }
        return n;
    }

    /// <summary>
    /// Characters that are expected to draw nothing, so a missing glyph for them is not reported.
    /// An index outside the text counts as visible.
    /// </summary>
    private static bool IsInvisible(string text, int index) =>
        (uint)index < (uint)text.Length && (char.IsWhiteSpace(text[index]) || char.IsControl(text[index]) || text[index] is '\u200B' or '\u200C' or '\u200D' or '\u200E' or '\u200F' or '\uFEFF');

    public static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x2FFF or >= 0x3000 and <= 0x30FF or >= 0x3100 and <= 0x31FF or >= 0x3400 and <= 0x4DBF
            or >= 0x4E00 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;

    private static bool IsArabicScript(int cp) =>
        cp is >= 0x0600 and <= 0x06FF or >= 0x0750 and <= 0x077F or >= 0x08A0 and <= 0x08FF or >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF;

    private static FaceId ChooseFace(int cp, FaceId? previous, bool bold, FaceId cjk)
    {
        var latin = bold ? FaceId.LatinBold : FaceId.Latin;
        var arabic = bold ? FaceId.ArabicBold : FaceId.Arabic;
        var cjkFace = bold ? BoldOf(cjk) : cjk;
        FaceId face;
        // Script decides first. Marks, digits, spaces and punctuation then stay in the previous
        // face if it has them, so a number after Chinese text does not start a new run; other
        // letters go to the Latin face.
        if (IsArabicScript(cp)) face = arabic;
        else if (IsCjk(cp)) face = cjkFace;
        else if (previous is { } prev && (TextBidi.IsMark(cp) || !IsLetter(cp)) && Has(prev, cp)) face = prev;
        else face = latin;
        if (Has(face, cp)) return face;

        // The chosen face lacks the character: take the first of ours that has it, else keep the choice (a box).
        ReadOnlySpan<FaceId> order = [latin, FaceId.Latin, arabic, FaceId.Arabic, cjkFace, cjk, FaceId.CjkSimplified, FaceId.CjkTraditional, FaceId.CjkJapanese];
        // Goes from the wanted weight to the regular one within a script, then through the
        // remaining regular CJK faces.
        foreach (var f in order)
        {
            if (Has(f, cp)) return f;
        }
        // A choice whose file did not load cannot even draw the box, so the primary face stands in
        // when there is one.
        return FontLibrary.Get(face) is null ? FontLibrary.Primary?.Id ?? face : face;
    }

    // Bold labels take the bold cut of every script, so Arabic and CJK words weigh as much as the Latin ones.
    private static FaceId BoldOf(FaceId cjk) => cjk switch
    {
        FaceId.CjkJapanese => FaceId.CjkJapaneseBold,
        FaceId.CjkTraditional => FaceId.CjkTraditionalBold,
        _ => FaceId.CjkSimplifiedBold,
    };

    /// <summary>
    /// Loads the face on its first use; a face that cannot be loaded has no characters.
    /// </summary>
    private static bool Has(FaceId face, int cp) => FontLibrary.Get(face) is { } f && f.Has(cp);

    private static bool IsLetter(int cp)
    {
        var cat = CharUnicodeInfo.GetUnicodeCategory(cp);
        return cat is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
            or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter;
    }

    /// <summary>The CJK face for a language: Japanese, Traditional Chinese, else Simplified Chinese.</summary>
    public static FaceId CjkFace(string language)
    {
        var l = language.Trim();
        if (l.StartsWith("ja", StringComparison.OrdinalIgnoreCase) || l.Equals("Japanese", StringComparison.OrdinalIgnoreCase)) return FaceId.CjkJapanese;
        // Matches script tags anywhere in the name, so "zh-Hant-HK" is Traditional. Whatever
        // matches neither test, such as "zh-CN" or "en", ends at Simplified.
        if (l.Equals("TraditionalChinese", StringComparison.OrdinalIgnoreCase) || l.Contains("Hant", StringComparison.OrdinalIgnoreCase)
            || l.Equals("zh-TW", StringComparison.OrdinalIgnoreCase) || l.Equals("zh-HK", StringComparison.OrdinalIgnoreCase)
            || l.Equals("zh-MO", StringComparison.OrdinalIgnoreCase)) return FaceId.CjkTraditional;
        return FaceId.CjkSimplified;
    }

    /// <summary>A BCP 47 tag for HarfBuzz from a culture name or a language name of the game.</summary>
    private static string HarfBuzzLanguage(string language) => language switch
    {
        "Chinese" => "zh-Hans",
        "TraditionalChinese" => "zh-Hant",
        "Japanese" => "ja",
        "Arabic" => "ar",
        "Russian" => "ru",
        "Turkish" => "tr",
        "German" => "de",
        "French" => "fr",
        "Italian" => "it",
        "Spanish" => "es",
        "Portuguese" => "pt",
        "English" => "en",
        "" => "en",
        _ => language,
    };
}
