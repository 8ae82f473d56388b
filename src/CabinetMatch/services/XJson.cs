/*
 * Reads JSON text into loose values and writes such values back as text. jsonDecode walks the
 * string by recursive descent: parseValue peeks at the next token through lookAhead, hands over to
 * the parser for that kind, and containers call parseValue again for their contents. One index and
 * one success flag travel by reference through all of these calls, so on failure the index is left
 * where reading stopped. That position and the text are kept in static fields, which the error
 * getters read until a later decode replaces them. jsonEncode mirrors the descent with
 * serializeValue, appends to a single StringBuilder and leaves the decode state alone.
 */
using System.Collections;
using System.Globalization;
using System.Text;

namespace CabinetMatch;

/// <summary>
/// The game's own small JSON codec over generic values: objects become <see cref="Hashtable"/>, arrays
/// <see cref="List{T}"/> of values, numbers always <see cref="double"/>. Lenient: commas are optional.
/// </summary>
public static class XJson
{
    /// <summary>
    /// Codes that nextToken returns and the parsers branch on. TOKEN_NONE stands for two cases, the
    /// end of the text and a character that starts no token, so a parser that meets it fails
    /// without telling them apart.
    /// </summary>
    public const int TOKEN_NONE = 0;
    public const int TOKEN_CURLY_OPEN = 1;
    public const int TOKEN_CURLY_CLOSE = 2;
    public const int TOKEN_SQUARED_OPEN = 3;
    public const int TOKEN_SQUARED_CLOSE = 4;
    public const int TOKEN_COLON = 5;
    public const int TOKEN_COMMA = 6;
    public const int TOKEN_STRING = 7;
    public const int TOKEN_NUMBER = 8;
    public const int TOKEN_TRUE = 9;
    public const int TOKEN_FALSE = 10;
    public const int TOKEN_NULL = 11;

    /// <summary>
    /// Starting size of the encoder's builder in characters, not a limit; longer output makes it
    /// grow.
    /// </summary>
    public const int BUILDER_CAPACITY = 2000;

    // Deeper documents fail instead of overflowing the stack, which no handler could catch.
    internal const int MAX_DEPTH = 512;

    /// <summary>
    /// Characters that parseNumber gathers into one run. The set is wider than what may start a
    /// number: nextToken accepts a minus or a digit there, so "+5" and ".5" are refused while
    /// "-2.5e+3" is read whole.
    /// </summary>
    private const string NumberChars = "0123456789+-.eE";

    /// <summary>
    /// Outcome of the last decode for the whole process, with -1 meaning success, which is also the
    /// state before any decode. Read it right after jsonDecode, before another caller decodes.
    /// </summary>
    private static int lastErrorIndex = -1;
    private static string? lastDecode = "";

    /// <summary>Decodes a JSON document whose top value is an object; null on failure (see <see cref="getLastErrorIndex"/>).</summary>
    /// <exception cref="InvalidCastException">The document is an array, string, number or boolean.</exception>
    /// <exception cref="FormatException">A run of number characters is not a number.</exception>
    public static Hashtable? jsonDecode(string? json)
    {
        // Stored before the null check, so a null text replaces the remembered text while the
        // index from the previous decode stays as it was.
        lastDecode = json;
        if (json is null) return null;

        var index = 0;
        var success = true;
        object? value;
        try
        {
            value = parseValue(json, ref index, ref success, 0);
        }
        catch (FormatException)
        {
            // The raise must not leave the previous decode's outcome behind.
            lastErrorIndex = index;
            throw;
        }

        if (!success)
        {
            lastErrorIndex = index;
            return null;
        }
        // Success is recorded before the kind of the top value is checked; TopLevelError then
        // overwrites it. A document that is just null also ends here, so a null result alone does
        // not prove failure: ask lastDecodeSuccessful.
        lastErrorIndex = -1;
        return value switch
        {
            null => null,
            Hashtable table => table,
            _ => throw TopLevelError(json, value),
        };
    }

    /// <summary>The JSON text of a value, or null when it holds a kind the writer does not know.</summary>
    public static string? jsonEncode(object? json)
    {
        // A refused value deep inside makes the whole result null, so text already appended for
        // its surroundings is thrown away with the builder.
        var builder = new StringBuilder(BUILDER_CAPACITY);
        return serializeValue(json, builder, 0) ? builder.ToString() : null;
    }

    /// <summary>True when the last decoding succeeded.</summary>
    public static bool lastDecodeSuccessful() => lastErrorIndex == -1;

    /// <summary>The character index where the last decoding stopped, or -1 after a success.</summary>
    public static int getLastErrorIndex() => lastErrorIndex;

    /// <summary>Up to 5 characters before and 15 after the last failure; empty after a success.</summary>
    public static string getLastErrorSnippet()
    {
        if (lastErrorIndex == -1) return "";
        // A missing text recorded after a failure leaves the old index behind; show nothing rather than fail.
        var text = lastDecode ?? "";
        // Both ends are clamped because the index may equal the text's length, as after an
        // unclosed string. With index 20 in a text of 100 characters, start is 15 and end is 35,
        // which gives 21 characters: five before, the failing one and fifteen after.
        var start = Math.Min(Math.Max(0, lastErrorIndex - 5), text.Length);
        var end = Math.Min(lastErrorIndex + 15, text.Length - 1);
        return end < start ? "" : text.Substring(start, end - start + 1);
    }

    /// <summary>
    /// Builds the exception for jsonDecode to throw, and also marks the decode as failed at the
    /// first character that is not blank, so the getters agree with the raise.
    /// </summary>
    private static InvalidCastException TopLevelError(string json, object value)
    {
        lastErrorIndex = SkipBlanks(json, 0);
        var kind = value switch
        {
            List<object?> => "an array",
            string => "a string",
            double => "a number",
            _ => "a boolean",
        };
        return new InvalidCastException($"The JSON document is {kind}, not an object.");
    }

    /// <summary>
    /// Returns null both for the JSON word null and for a failure, so callers must test success,
    /// not the result. Depth is the number of containers already open around this value.
    /// </summary>
    private static object? parseValue(string json, ref int index, ref bool success, int depth)
    {
        // Peeking leaves the index in front of the token. The string, number and container parsers
        // step over their own first character, while the three keywords have no parser and are
        // consumed here.
        switch (lookAhead(json, index))
        {
            case TOKEN_STRING:
                return parseString(json, ref index, ref success);
            case TOKEN_NUMBER:
                return parseNumber(json, ref index);
            case TOKEN_CURLY_OPEN:
                return parseObject(json, ref index, ref success, depth + 1);
            case TOKEN_SQUARED_OPEN:
                return parseArray(json, ref index, ref success, depth + 1);
            case TOKEN_TRUE:
                nextToken(json, ref index);
                return true;
            case TOKEN_FALSE:
                nextToken(json, ref index);
                return false;
            case TOKEN_NULL:
                nextToken(json, ref index);
                return null;
        }
        // Reached for the end of the text, an unknown character, or a token that cannot start a
        // value. A comma right after a colon ends here too, although stray commas between members
        // are skipped.
        index = SkipBlanks(json, index);
        success = false;
        return null;
    }

    /// <summary>
    /// Expects the index in front of an opening brace. The outermost object has depth 1, so 512
    /// nested containers are read and the 513th fails.
    /// </summary>
    private static Hashtable? parseObject(string json, ref int index, ref bool success, int depth)
    {
        if (depth > MAX_DEPTH)
        {
            index = SkipBlanks(json, index);
            success = false;
            return null;
        }

        var table = new Hashtable();
        nextToken(json, ref index);
        while (true)
        {
            var token = lookAhead(json, index);
            // Commas are dropped wherever a member could begin, so {"a":1 "b":2} and
            // {,"a":1,,"b":2,} both give two members.
            if (token == TOKEN_COMMA)
            {
                nextToken(json, ref index);
                continue;
            }
            if (token == TOKEN_CURLY_CLOSE)
            {
                nextToken(json, ref index);
                return table;
            }
            // Only a string may name a member; anything else would be read as a bogus name.
            if (token != TOKEN_STRING)
            {
                index = SkipBlanks(json, index);
                success = false;
                return null;
            }

            var name = parseString(json, ref index, ref success);
            if (!success) return null;

            // Remembered because nextToken moves past whatever it finds; when that is no colon,
            // the reported error must point at the wrong token, not behind it.
            var colonAt = SkipBlanks(json, index);
            if (nextToken(json, ref index) != TOKEN_COLON)
            {
                index = colonAt;
                success = false;
                return null;
            }

            var value = parseValue(json, ref index, ref success, depth);
            if (!success) return null;
            // The indexer overwrites, so with a repeated name the last value wins; Add would throw
            // instead.
            table[name!] = value;
        }
    }

    /// <summary>
    /// Expects the index in front of an opening bracket. Commas are skipped as in parseObject, so
    /// [1,,2] and [1 2] both give two items, and a null item is kept in the list.
    /// </summary>
    private static List<object?>? parseArray(string json, ref int index, ref bool success, int depth)
    {
        if (depth > MAX_DEPTH)
        {
            index = SkipBlanks(json, index);
            success = false;
            return null;
        }

        var list = new List<object?>();
        nextToken(json, ref index);
        while (true)
        {
            var token = lookAhead(json, index);
            if (token == TOKEN_COMMA)
            {
                nextToken(json, ref index);
                continue;
            }
            if (token == TOKEN_SQUARED_CLOSE)
            {
                nextToken(json, ref index);
                return list;
            }
            // Stops an unclosed array: "[1, 2" fails with the index at the end of the text. A
            // misplaced brace or colon is a real token and is turned down by parseValue instead.
            if (token == TOKEN_NONE)
            {
                index = SkipBlanks(json, index);
                success = false;
                return null;
            }

            var value = parseValue(json, ref index, ref success, depth);
            if (!success) return null;
            list.Add(value);
        }
    }

    /// <summary>
    /// Expects lookAhead to have seen a quote; the first step jumps over it unchecked. The index
    /// ends behind the closing quote, or at the end of the text when there is none.
    /// </summary>
    private static string? parseString(string json, ref int index, ref bool success)
    {
        var builder = new StringBuilder();
        index = SkipBlanks(json, index);
        index++;

        while (index < json.Length)
        {
            var c = json[index++];
            if (c == '"') return builder.ToString();
            if (c != '\\')
            {
                builder.Append(c);
                continue;
            }

            // A backslash as the last character leaves the loop for the shared failure below,
            // since reading on would run past the text.
            if (index == json.Length) break;
            c = json[index++];
            switch (c)
            {
                case '"':
                case '\\':
                case '/':
                    builder.Append(c);
                    break;
                case 'b':
                    builder.Append('\b');
                    break;
                case 'f':
                    builder.Append('\f');
                    break;
                case 'n':
                    builder.Append('\n');
                    break;
                case 'r':
                    builder.Append('\r');
                    break;
                case 't':
                    builder.Append('\t');
                    break;
                case 'u':
                    // Without four characters left, the copy below would throw and the index would
                    // pass the end, which nextToken's test for equality with the length would
                    // miss.
                    if (json.Length - index < 4)
                    {
                        success = false;
                        return null;
                    }
                    // Kept as an HTML character reference, not decoded.
                    builder.Append("&#x").Append(json, index, 4).Append(';');
                    // The four characters are copied as they stand, so six characters of input
                    // become eight of text.
                    index += 4;
                    break;
            }
        }

        success = false;
        return null;
    }

    /// <summary>
    /// Takes the longest run of number characters and lets double judge it. "12e2" gives 1200,
    /// while "1-2" is one run and raises. Whole numbers above 2 to the power of 53 may lose their
    /// last digits.
    /// </summary>
    private static double parseNumber(string json, ref int index)
    {
        index = SkipBlanks(json, index);
        var start = index;
        while (index < json.Length && NumberChars.Contains(json[index], StringComparison.Ordinal)) index++;

        var run = json.Substring(start, index - start);
        if (!double.TryParse(run, NumberStyles.Float, CultureInfo.InvariantCulture, out var number))
        {
            // The index goes back to the start of the run, because jsonDecode records it as the
            // error position when it catches the exception.
            index = start;
            throw new FormatException($"\"{run}\" at index {start} of the JSON text is not a number.");
        }
        return number;
    }

    /// <summary>
    /// Works on its own copy of the index, so the caller's position stays put and the same token
    /// can be read again.
    /// </summary>
    private static int lookAhead(string json, int index) => nextToken(json, ref index);

    /// <summary>
    /// Skips blanks, then moves the index past the token, but past just the first character of a
    /// string or number; their parsers start again from that character. On TOKEN_NONE the index
    /// rests on the unknown character or at the end.
    /// </summary>
    private static int nextToken(string json, ref int index)
    {
        index = SkipBlanks(json, index);
        if (index == json.Length) return TOKEN_NONE;

        var c = json[index];
        switch (c)
        {
            case '{':
                index++;
                return TOKEN_CURLY_OPEN;
            case '}':
                index++;
                return TOKEN_CURLY_CLOSE;
            case '[':
                index++;
                return TOKEN_SQUARED_OPEN;
            case ']':
                index++;
                return TOKEN_SQUARED_CLOSE;
            case ',':
                index++;
                return TOKEN_COMMA;
            case ':':
                index++;
                return TOKEN_COLON;
            case '"':
                index++;
                return TOKEN_STRING;
            case '-':
            case >= '0' and <= '9':
                index++;
                return TOKEN_NUMBER;
        }

        var remaining = json.Length - index;
        // Keywords are compared ordinally and in lower case, so "True" yields TOKEN_NONE.
        if (remaining >= 5 && string.CompareOrdinal(json, index, "false", 0, 5) == 0)
        {
            index += 5;
            return TOKEN_FALSE;
        }
        if (remaining >= 4 && string.CompareOrdinal(json, index, "true", 0, 4) == 0)
        {
            index += 4;
            return TOKEN_TRUE;
        }
        if (remaining >= 4 && string.CompareOrdinal(json, index, "null", 0, 4) == 0)
        {
            index += 4;
            return TOKEN_NULL;
        }
        return TOKEN_NONE;
    }

    /// <summary>
    /// Knows the four blanks of JSON; other white space, such as a non-breaking space, counts as an
    /// unknown character.
    /// </summary>
    private static int SkipBlanks(string json, int index)
    {
        while (index < json.Length && json[index] is ' ' or '\t' or '\n' or '\r') index++;
        return index;
    }

    /// <summary>
    /// Picks the writer by runtime type and returns false for a kind none of them handles. Depth
    /// counts enclosing containers, starting at 0 for the top value.
    /// </summary>
    private static bool serializeValue(object? value, StringBuilder builder, int depth)
    {
        // Also ends self-containing values, which would otherwise recurse without end.
        if (depth > MAX_DEPTH) return false;

        switch (value)
        {
            case null:
                builder.Append("null");
                return true;
            case Array array:
                return serializeArray(array, builder, depth);
            case string text:
                serializeString(text, builder);
                return true;
            case char c:
                serializeString(c.ToString(), builder);
                return true;
            case Hashtable table:
                return serializeObject(table, builder, depth);
            // Matches dictionaries from string to string. One with object values fits no case and
            // falls through to serializeNumber, which refuses it.
            case IDictionary<string, string> dictionary:
                return serializeObject(dictionary, builder);
            case IList list:
                return serializeArray(list, builder, depth);
            case bool flag:
                builder.Append(flag ? "true" : "false");
                return true;
        }
        return serializeNumber(value, builder);
    }

    /// <summary>
    /// Members come out in the table's hash order, not in the order they were added. Keys of other
    /// types are turned into text, so the key 7 is written as "7".
    /// </summary>
    private static bool serializeObject(Hashtable table, StringBuilder builder, int depth)
    {
        builder.Append('{');
        var first = true;
        foreach (DictionaryEntry entry in table)
        {
            if (!first) builder.Append(", ");
            serializeString(Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? "", builder);
            builder.Append(':');
            if (!serializeValue(entry.Value, builder, depth + 1)) return false;
            first = false;
        }
        builder.Append('}');
        return true;
    }

    /// <summary>
    /// Needs no depth and cannot fail, because the values are strings or null and nothing nests
    /// below them.
    /// </summary>
    private static bool serializeObject(IDictionary<string, string> dictionary, StringBuilder builder)
    {
        builder.Append('{');
        var first = true;
        foreach (var pair in dictionary)
        {
            if (!first) builder.Append(", ");
            serializeString(pair.Key, builder);
            builder.Append(':');
            if (pair.Value is null) builder.Append("null");
            else serializeString(pair.Value, builder);
            first = false;
        }
        builder.Append('}');
        return true;
    }

    /// <summary>
    /// Takes IEnumerable so that arrays and lists share one path; the first item that is refused
    /// ends the writing.
    /// </summary>
    private static bool serializeArray(IEnumerable items, StringBuilder builder, int depth)
    {
        builder.Append('[');
        var first = true;
        foreach (var item in items)
        {
            if (!first) builder.Append(", ");
            if (!serializeValue(item, builder, depth + 1)) return false;
            first = false;
        }
        builder.Append(']');
        return true;
    }

    /// <summary>
    /// Everything is widened to double first, so the listed types share one format. Other types,
    /// such as decimal or an enum value, are refused.
    /// </summary>
    private static bool serializeNumber(object value, StringBuilder builder)
    {
        double number;
        switch (value)
        {
            case sbyte v: number = v; break;
            case byte v: number = v; break;
            case short v: number = v; break;
            case ushort v: number = v; break;
            case int v: number = v; break;
            case uint v: number = v; break;
            case long v: number = v; break;
            case ulong v: number = v; break;
            case nint v: number = v; break;
            case nuint v: number = v; break;
            case float v: number = v; break;
            case double v: number = v; break;
            default: return false;
        }
        // NaN and infinities have no JSON form; writing them would produce a text no reader accepts.
        if (!double.IsFinite(number)) return false;
        // Fifteen significant digits hide the noise of binary fractions, so 0.1 + 0.2 is written
        // as 0.3. Longer whole numbers are rounded: 1234567890123456789 becomes
        // 1.23456789012346E+18, a form parseNumber can read.
        builder.Append(number.ToString("G15", CultureInfo.InvariantCulture));
        return true;
    }

    private static void serializeString(string text, StringBuilder builder)
    {
        builder.Append('"');
        foreach (var c in text)
        {
            switch (c)
            {
                case '"':
                    builder.Append("\\\"");
                    break;
                case '\\':
                    builder.Append("\\\\");
                    break;
                case '\b':
                    builder.Append("\\b");
                    break;
                case '\f':
                    builder.Append("\\f");
                    break;
                case '\n':
                    builder.Append("\\n");
                    break;
                case '\r':
                    builder.Append("\\r");
                    break;
                case '\t':
                    builder.Append("\\t");
                    break;
                // Printable ASCII passes as it is. The quote and the backslash also lie in this
                // range, but their own cases above take them first.
                case >= ' ' and <= '~':
                    builder.Append(c);
                    break;
                default:
                    builder.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
            }
        }
        builder.Append('"');
    }
}
