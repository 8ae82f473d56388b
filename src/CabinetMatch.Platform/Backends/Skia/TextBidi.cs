using System.Globalization;

namespace CabinetMatch.Platform.Backends.Skia;

/// <summary>
/// A small bidirectional algorithm, enough for the game's texts: strong left-to-right and right-to-left letters,
/// European and Arabic numbers (with their separators and signs), marks and neutrals. It gives each UTF-16 unit
/// an embedding level (even: left to right, odd: right to left) and reorders runs of a line for display.
/// </summary>
internal static class TextBidi
{
    public enum Kind : byte
    {
        L,
        R,
        EN,
        AN,
        Neutral,
    }

    /// <summary>The paragraph level: 1 when the first strong letter is right to left, else 0.</summary>
    public static int ParagraphLevel(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var k = Classify(CodePointAt(text, i));
            if (k == Kind.L) return 0;
            if (k == Kind.R) return 1;
        }
        return 0;
    }

    /// <summary>Resolved level of every UTF-16 unit of a paragraph (without line breaks).</summary>
    public static void ResolveLevels(string text, int paragraphLevel, byte[] levels)
    {
        var n = text.Length;
        var kinds = new Kind[n];
        var prev = paragraphLevel == 1 ? Kind.R : Kind.L;
        for (var i = 0; i < n; i++)
        {
            var cp = CodePointAt(text, i);
            var k = IsMark(cp) ? prev : Classify(cp);
            kinds[i] = k;
            if (char.IsHighSurrogate(text[i]) && i + 1 < n) kinds[++i] = k;
            prev = k;
        }
        ResolveNumberSeparators(text, kinds);

        var strong = paragraphLevel == 1 ? Kind.R : Kind.L;
        for (var i = 0; i < n; i++)
        {
            var k = kinds[i];
            if (k is Kind.L or Kind.R) strong = k;
            levels[i] = k switch
            {
                Kind.L => (byte)(paragraphLevel == 0 ? 0 : 2),
                Kind.R => 1,
                Kind.AN => 2,
                // A number after a left-to-right letter in a left-to-right paragraph simply continues it.
                Kind.EN => (byte)(paragraphLevel == 1 || strong == Kind.R ? 2 : 0),
                _ => byte.MaxValue,
            };
        }

        // Neutrals between two sides of one direction take it; otherwise the paragraph's (numbers count as right to left).
        for (var i = 0; i < n; i++)
        {
            if (levels[i] != byte.MaxValue) continue;
            var end = i;
            while (end < n && levels[end] == byte.MaxValue) end++;
            var before = i > 0 ? IsRtl(kinds[i - 1], levels[i - 1]) : paragraphLevel == 1;
            var after = end < n ? IsRtl(kinds[end], levels[end]) : paragraphLevel == 1;
            var level = before == after ? (byte)(before ? 1 : paragraphLevel == 0 ? 0 : 2) : (byte)paragraphLevel;
            for (var j = i; j < end; j++) levels[j] = level;
            i = end - 1;
        }
    }

    private static bool IsRtl(Kind kind, byte level) => kind switch
    {
        Kind.R or Kind.AN => true,
        Kind.EN => level > 0,
        _ => level % 2 == 1,
    };

    /// <summary>Reorders segments (given in logical order with their levels) into display order, left to right.</summary>
    public static void Reorder<T>(List<T> segments, Func<T, int> levelOf)
    {
        var max = 0;
        var minOdd = int.MaxValue;
        for (var i = 0; i < segments.Count; i++)
        {
            var l = levelOf(segments[i]);
            max = Math.Max(max, l);
            if (l % 2 == 1) minOdd = Math.Min(minOdd, l);
        }
        if (minOdd == int.MaxValue) minOdd = max % 2 == 1 ? max : max + 1;
        for (var level = max; level >= minOdd && level > 0; level--)
        {
            for (var i = 0; i < segments.Count; i++)
            {
                if (levelOf(segments[i]) < level) continue;
                var end = i;
                while (end < segments.Count && levelOf(segments[end]) >= level) end++;
                segments.Reverse(i, end - i);
                i = end;
            }
        }
    }

    public static Kind Classify(int cp)
    {
        if (cp is >= '0' and <= '9' || cp is >= 0x06F0 and <= 0x06F9 || cp is >= 0xFF10 and <= 0xFF19) return Kind.EN;
        if (cp is >= 0x0660 and <= 0x0669 || cp is 0x066B or 0x066C) return Kind.AN;
        if (cp is >= 0x0590 and <= 0x08FF || cp is >= 0xFB1D and <= 0xFDFF || cp is >= 0xFE70 and <= 0xFEFF)
        {
            return IsLetterLike(cp) ? Kind.R : Kind.Neutral;
        }
        return IsLetterLike(cp) ? Kind.L : Kind.Neutral;
    }

    private static bool IsLetterLike(int cp)
    {
        var cat = CharUnicodeInfo.GetUnicodeCategory(cp);
        return cat is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
            or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.LetterNumber
            || cp is 0x061B or 0x061F; // Arabic semicolon and question mark are right-to-left letters in bidi terms
    }

    public static bool IsMark(int cp)
    {
        var cat = CharUnicodeInfo.GetUnicodeCategory(cp);
        return cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark;
    }

    /// <summary>Separators between two numbers and signs next to a number belong to the number ("1,000", "50%", "10:30").</summary>
    private static void ResolveNumberSeparators(string text, Kind[] kinds)
    {
        var n = text.Length;
        for (var i = 1; i + 1 < n; i++)
        {
            if (kinds[i] != Kind.Neutral || text[i] is not ('.' or ',' or ':' or '/' or '\u066B' or '\u066C')) continue;
            if (kinds[i - 1] is Kind.EN or Kind.AN && kinds[i + 1] == kinds[i - 1] && (text[i] is not (':' or '/') || kinds[i - 1] == Kind.EN)) kinds[i] = kinds[i - 1];
        }
        for (var i = 0; i < n; i++)
        {
            if (kinds[i] != Kind.Neutral || !IsNumberSign(text[i])) continue;
            var j = i;
            while (j < n && kinds[j] == Kind.Neutral && IsNumberSign(text[j])) j++;
            var touches = (i > 0 && kinds[i - 1] == Kind.EN) || (j < n && kinds[j] == Kind.EN);
            if (touches) for (var k = i; k < j; k++) kinds[k] = Kind.EN;
            i = j - 1;
        }
    }

    private static bool IsNumberSign(char c) => c is '%' or '$' or '€' or '#' or '°' or '+' or '-' or '\u066A' or '\u2212';

    public static int CodePointAt(string s, int i) =>
        char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]) ? char.ConvertToUtf32(s[i], s[i + 1]) : s[i];
}
