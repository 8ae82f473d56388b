/*
 * Gives tests one string to compare instead of walking a decoded tree. Of creates the builder and
 * Write fills it, calling itself for each table member and list item. Numbers and strings carry
 * different marks, so 1 becomes n:1 and "1" becomes s:<1>.
 */
using System.Collections;
using System.Globalization;
using System.Text;

namespace CabinetMatch.Tests.Json;

/// <summary>A decoded value as deterministic text (keys sorted), to compare tables whose member order is not kept.</summary>
internal static class JsonCanon
{
    public static string Of(object? value)
    {
        var sb = new StringBuilder();
        Write(value, sb);
        return sb.ToString();
    }

    private static void Write(object? value, StringBuilder sb)
    {
        switch (value)
        {
            case null: sb.Append("null"); break;
            case bool b: sb.Append(b ? "true" : "false"); break;
            // Round-trip format and invariant culture keep the digits exact and the decimal point
            // a dot on every machine.
            case double d: sb.Append("n:").Append(d.ToString("R", CultureInfo.InvariantCulture)); break;
            case string s: sb.Append("s:<").Append(s).Append('>'); break;
            case Hashtable t:
                sb.Append('{');
                var keys = t.Keys.Cast<string>().OrderBy(k => k, StringComparer.Ordinal).ToList();
                for (var i = 0; i < keys.Count; i++)
                {
                    if (i > 0) sb.Append(',');
                    sb.Append(keys[i]).Append('=');
                    Write(t[keys[i]], sb);
                }
                sb.Append('}');
                break;
            case List<object?> l:
                sb.Append('[');
                for (var i = 0; i < l.Count; i++)
                {
                    if (i > 0) sb.Append(',');
                    Write(l[i], sb);
                }
                sb.Append(']');
                break;
            // An int or a float also ends here, so a decoder that stops producing double fails
            // loudly.
            default: throw new InvalidOperationException($"Unexpected decoded kind {value.GetType().Name}.");
        }
    }
}
