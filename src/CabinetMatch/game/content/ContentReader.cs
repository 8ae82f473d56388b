/*
 * Turns the JSON of a content file into typed values and checks the kind of each one on the way.
 * ContentFiles calls the static Open first, then makes one reader for that parse and passes it
 * with the root element to a definition's read function, which pulls values through the getters. A
 * getter that meets a fault records it and still returns null or the fallback, so reading runs on
 * and callers must test Ok before they use what they collected. Range rules, such as a positive
 * scale, are left to those callers, which report them through Fail.
 */
using System.Numerics;
using System.Text.Json;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Storage;

namespace CabinetMatch;

/// <summary>
/// Reads the values of one content file and keeps the first problem it meets with its place
/// ("parts[1].shapes[3].scale"), so a loader can report one clear line and build nothing.
/// </summary>
internal sealed class ContentReader
{
    private static readonly string[] JsonExtension = [".json"];

    public ContentReader(string file) => File = file;

    /// <summary>The file, relative to the resource folder, for messages.</summary>
    public string File { get; }

    /// <summary>The first problem, or null while there is none.</summary>
    public string? Error { get; private set; }

    /// <summary>
    /// Speaks for the whole reader, not the last call: Error is never cleared, so one fault keeps
    /// this false for the rest of the parse.
    /// </summary>
    public bool Ok => Error is null;

    /// <summary>
    /// Because of ??=, later faults are dropped and their text is not even built. An empty place
    /// means the root, so ("", "x") gives "x" and ("scale", "x") gives "scale: x".
    /// </summary>
    public void Fail(string where, string problem) => Error ??= where.Length == 0 ? problem : $"{where}: {problem}";

    /// <summary>
    /// Parses the JSON file of a resource path; null with <paramref name="error"/> set when there is
    /// no such file or it is not valid JSON.
    /// </summary>
    public static JsonDocument? Open(string path, out string file, out string? error)
    {
        // Set before the lookup, so the caller can name the file in its message even when nothing
        // is found.
        file = path + ".json";
        error = null;
        var full = Resources.FindFile(path, JsonExtension);
        if (full is null)
        {
            error = "no such file";
            return null;
        }
        try
        {
            var text = SafeFile.ReadText(full, FileLimits.Template, out var problem);
            if (text is null)
            {
                error = problem ?? "no such file";
                return null;
            }
            // The document is disposable and belongs to the caller; its elements cannot be read
            // after disposal.
            return JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            error = $"not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1})";
        }
        catch (IOException e)
        {
            error = $"cannot be read ({e.Message})";
        }
        catch (UnauthorizedAccessException e)
        {
            error = $"cannot be read ({e.Message})";
        }
        return null;
    }

    /// <summary>
    /// Join("", "scale") gives "scale"; Join("parts[1]", "scale") gives "parts[1].scale".
    /// </summary>
    public static string Join(string where, string name) => where.Length == 0 ? name : $"{where}.{name}";

    public static string Index(string where, int i) => $"{where}[{i}]";

    /// <summary>The object property, or null when absent; a property of another kind than an object is a problem.</summary>
    public JsonElement? Object(JsonElement owner, string name, string where, bool required)
    {
        // TryGetProperty throws unless the owner is an object, so callers check array items before
        // passing them on. An explicit null counts as present and fails below, even when the
        // property is optional.
        if (!owner.TryGetProperty(name, out var value))
        {
            if (required) Fail(where, $"\"{name}\" is missing");
            return null;
        }
        if (value.ValueKind != JsonValueKind.Object)
        {
            Fail(Join(where, name), "must be an object");
            return null;
        }
        return value;
    }

    /// <summary>The array property, or null when absent; missing and required, or not an array, is a problem.</summary>
    public JsonElement? Array(JsonElement owner, string name, string where, bool required)
    {
        if (!owner.TryGetProperty(name, out var value))
        {
            if (required) Fail(where, $"\"{name}\" is missing");
            return null;
        }
        if (value.ValueKind != JsonValueKind.Array)
        {
            Fail(Join(where, name), "must be an array");
            return null;
        }
        // An empty array passes; callers that need items check the length themselves.
        return value;
    }

    public float Float(JsonElement owner, string name, float fallback, string where)
    {
        if (!owner.TryGetProperty(name, out var value)) return fallback;
        // A number too large for a float, such as 1e50, can parse as infinity, hence the finite
        // test.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f) && float.IsFinite(f)) return f;
        Fail(Join(where, name), "must be a number");
        return fallback;
    }

    public int Int(JsonElement owner, string name, int fallback, string where)
    {
        if (!owner.TryGetProperty(name, out var value)) return fallback;
        // Fractions and numbers outside the int range fail here: 2.5 and 3000000000 are both
        // reported.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i)) return i;
        Fail(Join(where, name), "must be a whole number");
        return fallback;
    }

    public bool Bool(JsonElement owner, string name, bool fallback, string where)
    {
        if (!owner.TryGetProperty(name, out var value)) return fallback;
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) return value.GetBoolean();
        Fail(Join(where, name), "must be true or false");
        return fallback;
    }

    public string String(JsonElement owner, string name, string fallback, string where)
    {
        if (!owner.TryGetProperty(name, out var value)) return fallback;
        if (value.ValueKind == JsonValueKind.String) return value.GetString() ?? fallback;
        Fail(Join(where, name), "must be text");
        return fallback;
    }

    public Vector3 Vector(JsonElement owner, string name, Vector3 fallback, string where)
    {
        if (!owner.TryGetProperty(name, out var value)) return fallback;
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 3)
        {
            Span<float> v = stackalloc float[3];
            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                // A bad item stops the count short: [1, "x", 3] leaves i at 1 and falls through to
                // Fail. The length test above keeps v[i] in bounds.
                if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out v[i]) || !float.IsFinite(v[i])) break;
                i++;
            }
            if (i == 3) return new Vector3(v[0], v[1], v[2]);
        }
        Fail(Join(where, name), "must be three numbers");
        return fallback;
    }

    /// <summary>One or two whole numbers ("segments": 12 or [12, 8]); absent parts keep the fallbacks.</summary>
    public (int A, int B) Pair(JsonElement owner, string name, (int A, int B) fallback, string where)
    {
        if (!owner.TryGetProperty(name, out var value)) return fallback;
        // A single number replaces only the first part: 12 with fallback (16, 8) gives (12, 8).
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var single)) return (single, fallback.B);
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() is 1 or 2)
        {
            var a = fallback.A;
            var b = fallback.B;
            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                // The -1 marks a bad item, since a count of 1 is valid here; [12, "x"] is thus
                // refused whole instead of passing as [12].
                if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out var n)) { i = -1; break; }
                if (i == 0) a = n; else b = n;
                i++;
            }
            if (i > 0) return (a, b);
        }
        Fail(Join(where, name), "must be a whole number or a list of two");
        return fallback;
    }

    public Color Color(JsonElement owner, string name, Color fallback, string where)
    {
        if (!owner.TryGetProperty(name, out var value)) return fallback;
        // The type needs its longer name because this method, also called Color, hides it. Text
        // that FromHex turns down gives null and is reported like a wrong kind.
        if (value.ValueKind == JsonValueKind.String && Platform.Rendering.Color.FromHex(value.GetString() ?? "") is { } c) return c;
        Fail(Join(where, name), "must be a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        return fallback;
    }
}
