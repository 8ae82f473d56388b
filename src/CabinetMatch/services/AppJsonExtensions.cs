using System.Collections;

namespace CabinetMatch;

/// <summary>Shorthands over <see cref="XJson"/>.</summary>
public static class AppJsonExtensions
{
    /// <summary>The JSON text of a table, or null when it holds a kind the writer does not know.</summary>
    public static string? toJsonString(this Hashtable obj) => XJson.jsonEncode(obj);

    /// <summary>The JSON text of a dictionary of texts.</summary>
    public static string? toJsonString(this IDictionary<string, string> obj) => XJson.jsonEncode(obj);

    /// <summary>The table decoded from a JSON text, or null on failure.</summary>
    public static Hashtable? hashtableFromJsonHash(this string? json) => XJson.jsonDecode(json);
}
