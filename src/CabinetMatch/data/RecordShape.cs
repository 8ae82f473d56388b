using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace CabinetMatch;

/// <summary>
/// Checks a JSON value against a record type before it is mapped, so a mismatch is reported with its
/// place ("levels[2].levelTime") and the kinds involved. Messages never quote values: settings hold secrets.
/// </summary>
internal static class RecordShape
{
    /// <summary>Returns null when <paramref name="value"/> fits the type of <paramref name="info"/>, else the first problem.</summary>
    public static string? Check(JsonElement value, JsonTypeInfo info) => Check(value, info.Type, info.Options, "");

    private static string? Check(JsonElement value, Type type, JsonSerializerOptions options, string where)
    {
        if (type == typeof(int) || type == typeof(long))
        {
            if (value.ValueKind != JsonValueKind.Number) return Expected(where, "a whole number", value);
            var fits = type == typeof(int) ? value.TryGetInt32(out _) : value.TryGetInt64(out _);
            if (fits) return null;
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
            return value.ValueKind == JsonValueKind.String ? null : Expected(where, "text", value);
        }
        // The generated mapper's own metadata says what a type holds, so no reflection is needed.
        if (!options.TryGetTypeInfo(type, out var info)) return null;
        var element = ElementType(info);
        if (element is not null)
        {
            if (value.ValueKind != JsonValueKind.Array) return Expected(where, "an array", value);
            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                var problem = Check(item, element, options, $"{where}[{i}]");
                if (problem is not null) return problem;
                i++;
            }
            return null;
        }
        if (info.Kind == JsonTypeInfoKind.Object && type.IsClass && info.CreateObject is not null)
        {
            if (value.ValueKind != JsonValueKind.Object) return Expected(where, "an object", value);
            foreach (var property in value.EnumerateObject())
            {
                var inner = where.Length == 0 ? property.Name : $"{where}.{property.Name}";
                if (MemberType(info, property.Name) is not { } memberType)
                {
                    return $"{Place(where)} has the property \"{property.Name}\", which {type.Name} does not have (names are case-sensitive)";
                }
                var problem = Check(property.Value, memberType, options, inner);
                if (problem is not null) return problem;
            }
            return null;
        }
        // Kinds the tables do not use are left to the mapper.
        return null;
    }

    private static Type? ElementType(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Enumerable) return null;
        var type = info.Type;
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))) return info.ElementType;
        return null;
    }

    // Members the mapper can set: public fields that are not read-only and properties with a public setter.
    private static Type? MemberType(JsonTypeInfo info, string name)
    {
        foreach (var p in info.Properties)
        {
            if (p.Set is not null && string.Equals(p.Name, name, StringComparison.Ordinal)) return p.PropertyType;
        }
        return null;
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
