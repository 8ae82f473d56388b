/*
 * Walks a JSON value and a .NET type side by side and stops at the first place where they
 * disagree. ConfigLoader.Map and GameSettings.Build call it before deserializing, and a null
 * result lets them go on. Check calls itself for array items and object properties, lengthening
 * the path it reports, while MembersOf supplies the allowed names by reflection and caches them
 * per type. A property absent from the JSON is no problem here, so its member keeps the default
 * from its initializer.
 */
using System.Reflection;
using System.Text.Json;

namespace CabinetMatch;

/// <summary>
/// Checks a JSON value against a record type before it is mapped, so a mismatch is reported with its
/// place ("levels[2].levelTime") and the kinds involved. Messages never quote values: settings hold secrets.
/// </summary>
internal static class RecordShape
{
    /// <summary>
    /// Guarded by locking the dictionary itself, because settings may be read on a worker thread; a
    /// stored inner map is not changed again, so callers read it outside the lock.
    /// </summary>
    private static readonly Dictionary<Type, Dictionary<string, Type>> Members = new();

    /// <summary>Returns null when <paramref name="value"/> fits <paramref name="type"/>, else the first problem.</summary>
    public static string? Check(JsonElement value, Type type) => Check(value, type, "");

    /// <summary>
    /// The path grows with each call: "levels", then "levels[2]", then "levels[2].levelTime"; it is
    /// empty at the root.
    /// </summary>
    private static string? Check(JsonElement value, Type type, string where)
    {
        if (type == typeof(int) || type == typeof(long))
        {
            if (value.ValueKind != JsonValueKind.Number) return Expected(where, "a whole number", value);
            var fits = type == typeof(int) ? value.TryGetInt32(out _) : value.TryGetInt64(out _);
            if (fits) return null;
            // The raw text only selects the message. For an int, 2.0 and 1.5e3 report a fraction,
            // 2e3 an exponent and 3000000000 a value out of range.
            var raw = value.GetRawText();
            if (raw.Contains('.')) return $"{Place(where)} must be a whole number, found a fraction";
            if (raw.IndexOfAny(['e', 'E']) >= 0) return $"{Place(where)} must be a whole number without an exponent";
            return $"{Place(where)} must be a whole number of {(type == typeof(int) ? 32 : 64)} bits, found one out of range";
        }
        if (type == typeof(double) || type == typeof(float))
        {
            return value.ValueKind == JsonValueKind.Number ? null : Expected(where, "a number", value);
        }
        if (type == typeof(bool))
        {
            return value.ValueKind is JsonValueKind.True or JsonValueKind.False ? null : Expected(where, "true or false", value);
        }
        if (type == typeof(string))
        {
            // JSON null is refused here, as it is for arrays and records, so code that reads
            // Length after mapping does not meet a null from the file.
            return value.ValueKind == JsonValueKind.String ? null : Expected(where, "text", value);
        }
        var element = ElementType(type);
        if (element is not null)
        {
            if (value.ValueKind != JsonValueKind.Array) return Expected(where, "an array", value);
            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                var problem = Check(item, element, $"{where}[{i}]");
                if (problem is not null) return problem;
                i++;
            }
            return null;
        }
        if (IsRecord(type))
        {
            if (value.ValueKind != JsonValueKind.Object) return Expected(where, "an object", value);
            var members = MembersOf(type);
            foreach (var property in value.EnumerateObject())
            {
                var inner = where.Length == 0 ? property.Name : $"{where}.{property.Name}";
                if (!members.TryGetValue(property.Name, out var memberType))
                {
                    // The place named is the enclosing object, since the unknown property has no
                    // member type to check against.
                    return $"{Place(where)} has the property \"{property.Name}\", which {type.Name} does not have (names are case-sensitive)";
                }
                var problem = Check(property.Value, memberType, inner);
                if (problem is not null) return problem;
            }
            return null;
        }
        // Kinds the tables do not use are left to the mapper.
        return null;
    }

    private static Type? ElementType(Type type)
    {
        if (type.IsArray) return type.GetElementType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return type.GetGenericArguments()[0];
        return null;
    }

    /// <summary>
    /// Excluding enumerable types keeps a dictionary from being checked against its own .NET
    /// properties; it falls through to the mapper instead.
    /// </summary>
    private static bool IsRecord(Type type) =>
        type.IsClass && type != typeof(string) && !typeof(System.Collections.IEnumerable).IsAssignableFrom(type)
        && type.GetConstructor(Type.EmptyTypes) is not null;

    private static Dictionary<string, Type> MembersOf(Type type)
    {
        lock (Members)
        {
            if (Members.TryGetValue(type, out var known)) return known;
            var map = new Dictionary<string, Type>(StringComparer.Ordinal);
            // Instance members only, so a static such as GameSettings.Current is refused as an
            // unknown name in a settings text.
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (!f.IsInitOnly) map[f.Name] = f.FieldType;
            }
            foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                // A property without a public setter is left out, so naming it in the JSON is
                // reported as unknown.
                if (p.SetMethod is { IsPublic: true }) map[p.Name] = p.PropertyType;
            }
            Members[type] = map;
            return map;
        }
    }

    private static string Place(string where) => where.Length == 0 ? "the whole asset" : where;

    private static string Expected(string where, string wanted, JsonValueKind found) =>
        $"{Place(where)} must be {wanted}, found {KindName(found)}";

    private static string Expected(string where, string wanted, JsonElement found) => Expected(where, wanted, found.ValueKind);

    private static string KindName(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
