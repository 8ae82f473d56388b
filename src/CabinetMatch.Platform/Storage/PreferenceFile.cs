using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Storage;

/// <summary>
/// The preference store on disk: every value in one JSON file, replaced whole on each save by writing a
/// temporary file beside it, flushing it to the disk and renaming it over the old one.
/// </summary>
public sealed class PreferenceFile : IPreferenceFile
{
    /// <summary>Name of the file inside the data folder.</summary>
    public const string DefaultFileName = "prefs.json";

    private const int FormatVersion = 1;
    private static readonly IReadOnlyDictionary<string, object> Empty = new Dictionary<string, object>();

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is read by people too: keep letters of every script readable instead of \u escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>A store file at <paramref name="path"/>; its folder is created on the first save.</summary>
    public PreferenceFile(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        TempPath = Path + ".tmp";
    }

    /// <summary>The store file of a data folder.</summary>
    public static PreferenceFile InFolder(string folder) => new(System.IO.Path.Combine(folder, DefaultFileName));

    /// <summary>Full path of the file.</summary>
    public string Path { get; }

    /// <summary>Where a save is written before it replaces the file.</summary>
    public string TempPath { get; }

    /// <summary>Writes the encoded bytes to the temporary file; tests swap it to simulate a crash mid-write.</summary>
    internal Action<Stream, byte[]> WriteTemp { get; set; } = static (stream, bytes) => stream.Write(bytes);

    /// <summary>Why the last <see cref="Load"/> started from defaults although something stood at the path; null otherwise.</summary>
    public string? LoadProblem { get; private set; }

    /// <summary>What the last <see cref="Load"/> could not keep of a file it otherwise read (those values are at their defaults); null otherwise.</summary>
    public string? SalvageProblem { get; private set; }

    /// <summary>
    /// Reads the file; a missing file gives no values. An unreadable file, or anything that is not a regular
    /// file (a folder, a named pipe, a device), is set aside with one log line and never opened.
    /// </summary>
    public IReadOnlyDictionary<string, object> Load()
    {
        LoadProblem = null;
        SalvageProblem = null;
        ClearStaleTemp();
        var kind = FileKinds.Of(Path);
        if (kind == FileKind.Missing) return Empty;
        if (kind != FileKind.Regular)
        {
            SetAside($"it is {FileKinds.Describe(kind)}, not a file", kind);
            return Empty;
        }
        try
        {
            var bytes = SafeFile.ReadBytes(Path, FileLimits.Profile, out var problem);
            if (bytes is null)
            {
                if (problem is null) return Empty;
                throw new InvalidDataException(problem);
            }
            var dropped = new List<string>();
            var values = Salvage(bytes, dropped);
            if (dropped.Count > 0) KeepCopy(dropped);
            return values;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException
                                      or ArgumentException or FormatException or IOException or UnauthorizedAccessException)
        {
            SetAside(Describe(e), kind);
            return Empty;
        }
    }

    /// <summary>Replaces the file with <paramref name="values"/>; throws <see cref="IOException"/> when the disk refuses.</summary>
    public void Save(IReadOnlyDictionary<string, object> values)
    {
        var bytes = Encode(values);
        try
        {
            var folder = System.IO.Path.GetDirectoryName(Path);
            if (folder is not null) Directory.CreateDirectory(folder);
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                WriteTemp(stream, bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(TempPath, Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(TempPath);
            throw new IOException($"the preferences could not be saved to {Path}: {e.Message}", e);
        }
    }

    /// <summary>The file's bytes for a set of values (ints, floats and strings), keys in ordinal order.</summary>
    internal static byte[] Encode(IReadOnlyDictionary<string, object> values)
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        foreach (var k in keys)
        {
            if (values[k] is not (int or float or string))
            {
                throw new ArgumentException($"preference '{k}' holds a {values[k]?.GetType().Name ?? "null"}; only int, float and string are stored");
            }
        }
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteStartObject("ints");
            foreach (var k in keys)
            {
                if (values[k] is int i) w.WriteNumber(k, i);
            }
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var k in keys)
            {
                if (values[k] is not float f) continue;
                // JSON has no NaN or infinity; those go as names. Finite floats are written in their shortest exact form.
                if (float.IsFinite(f)) w.WriteNumber(k, f);
                else w.WriteString(k, f.ToString(CultureInfo.InvariantCulture));
            }
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var k in keys)
            {
                if (values[k] is string s) w.WriteString(k, s);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Values from the file's bytes; throws when anything is not exactly what <see cref="Encode"/> writes.</summary>
    internal static Dictionary<string, object> Decode(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 4 });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the file is not a JSON object");
        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number)
        {
            throw new InvalidDataException("the format number is missing");
        }
        if (!format.TryGetInt32(out var version) || version != FormatVersion)
        {
            throw new InvalidDataException($"unknown format {format.GetRawText()}");
        }

        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var p in Section(root, "ints"))
        {
            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var i))
            {
                throw new InvalidDataException($"int '{p.Name}' is not a 32-bit whole number");
            }
            Add(values, p.Name, i);
        }
        foreach (var p in Section(root, "floats"))
        {
            Add(values, p.Name, ReadFloat(p));
        }
        foreach (var p in Section(root, "strings"))
        {
            if (p.Value.ValueKind != JsonValueKind.String) throw new InvalidDataException($"string '{p.Name}' is not a string");
            Add(values, p.Name, p.Value.GetString()!);
        }
        return values;
    }

    /// <summary>
    /// Values from the file's bytes, keeping every one that can be read: a value of the wrong type, a key named
    /// twice or a string with bytes that are not UTF-8 is left out and named in <paramref name="dropped"/>. Throws,
    /// like <see cref="Decode"/>, only when the file is no JSON object of this format at all.
    /// </summary>
    internal static Dictionary<string, object> Salvage(byte[] bytes, List<string> dropped)
    {
        var body = bytes.AsSpan();
        if (body.StartsWith("\uFEFF"u8)) body = body[3..];
        var utf8 = System.Text.Unicode.Utf8.IsValid(body);
        // Invalid bytes become U+FFFD, so one bad byte in a string costs that string only.
        using var doc = utf8
            ? JsonDocument.Parse(body.ToArray(), new JsonDocumentOptions { MaxDepth = 4 })
            : JsonDocument.Parse(System.Text.Encoding.UTF8.GetString(body), new JsonDocumentOptions { MaxDepth = 4 });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the file is not a JSON object");
        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number)
        {
            throw new InvalidDataException("the format number is missing");
        }
        if (!format.TryGetInt32(out var version) || version != FormatVersion)
        {
            throw new InvalidDataException($"unknown format {format.GetRawText()}");
        }

        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        void Keep(string key, object value)
        {
            if (!values.TryAdd(key, value)) dropped.Add($"'{key}' appears twice, the first is kept");
        }
        foreach (var (name, kind) in new[] { ("ints", 0), ("floats", 1), ("strings", 2) })
        {
            if (!root.TryGetProperty(name, out var section)) continue;
            if (section.ValueKind != JsonValueKind.Object)
            {
                dropped.Add($"'{name}' is not an object");
                continue;
            }
            foreach (var p in section.EnumerateObject())
            {
                switch (kind)
                {
                    case 0 when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i): Keep(p.Name, i); break;
                    case 0: dropped.Add($"int '{p.Name}' is not a 32-bit whole number"); break;
                    case 1:
                        try
                        {
                            Keep(p.Name, ReadFloat(p));
                        }
                        catch (InvalidDataException e)
                        {
                            dropped.Add(e.Message);
                        }
                        break;
                    case 2 when p.Value.ValueKind == JsonValueKind.String && (utf8 || !p.Value.GetString()!.Contains('\uFFFD')): Keep(p.Name, p.Value.GetString()!); break;
                    default: dropped.Add($"string '{p.Name}' is not {(p.Value.ValueKind == JsonValueKind.String ? "valid UTF-8" : "a string")}"); break;
                }
            }
        }
        return values;
    }

    private void KeepCopy(List<string> dropped)
    {
        var aside = AsidePath();
        var what = $"{dropped.Count} value{(dropped.Count == 1 ? "" : "s")} could not be read and went back to the default ({string.Join("; ", dropped)})";
        try
        {
            File.Copy(Path, aside);
            SalvageProblem = $"preferences file {Path}: {what}; the rest is kept, and the file as it was is kept as {System.IO.Path.GetFileName(aside)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SalvageProblem = $"preferences file {Path}: {what}; the rest is kept (a copy could not be kept: {e.Message})";
        }
        Log.Error(SalvageProblem);
    }

    private string AsidePath()
    {
        var folder = System.IO.Path.GetDirectoryName(Path)!;
        var stem = System.IO.Path.GetFileNameWithoutExtension(Path);
        var ext = System.IO.Path.GetExtension(Path);
        var stamp = GameClock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = System.IO.Path.Combine(folder, $"{stem}.corrupt-{stamp}{ext}");
        for (var n = 2; FileKinds.Of(aside) != FileKind.Missing; n++) aside = System.IO.Path.Combine(folder, $"{stem}.corrupt-{stamp}-{n}{ext}");
        return aside;
    }

    private static JsonElement.ObjectEnumerator Section(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var section)) return default;
        if (section.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"'{name}' is not an object");
        return section.EnumerateObject();
    }

    private static float ReadFloat(JsonProperty p)
    {
        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out var f) && float.IsFinite(f)) return f;
        if (p.Value.ValueKind == JsonValueKind.String)
        {
            switch (p.Value.GetString())
            {
                case "NaN": return float.NaN;
                case "Infinity": return float.PositiveInfinity;
                case "-Infinity": return float.NegativeInfinity;
            }
        }
        throw new InvalidDataException($"float '{p.Name}' is not a 32-bit number");
    }

    private static void Add(Dictionary<string, object> values, string key, object value)
    {
        if (!values.TryAdd(key, value)) throw new InvalidDataException($"key '{key}' appears twice");
    }

    private static string Describe(Exception e) => e switch
    {
        JsonException j when j.LineNumber is { } line => $"broken JSON at line {line + 1}",
        JsonException => "broken JSON",
        InvalidDataException => e.Message,
        IOException or UnauthorizedAccessException => e.Message,
        _ => "text that is not valid UTF-8",
    };

    private void SetAside(string reason, FileKind kind)
    {
        var aside = AsidePath();
        try
        {
            if (kind == FileKind.Directory) Directory.Move(Path, aside);
            else File.Move(Path, aside);
            LoadProblem = $"preferences file {Path} could not be read ({reason}); kept it as {System.IO.Path.GetFileName(aside)} and started from defaults";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LoadProblem = $"preferences file {Path} could not be read ({reason}) nor set aside ({e.Message}); started from defaults, the next save replaces it";
        }
        Log.Error(LoadProblem);
    }

    /// <summary>
    /// A temporary file is only ever complete once it has been renamed; one still lying here is from a crash.
    /// A folder in its place would make every save fail, so it is moved out of the way.
    /// </summary>
    private void ClearStaleTemp()
    {
        var kind = FileKinds.Of(TempPath);
        if (kind == FileKind.Missing) return;
        try
        {
            if (kind == FileKind.Directory)
            {
                var stamp = GameClock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
                var aside = $"{TempPath}.stale-{stamp}";
                for (var n = 2; FileKinds.Of(aside) != FileKind.Missing; n++) aside = $"{TempPath}.stale-{stamp}-{n}";
                Directory.Move(TempPath, aside);
                Log.Error($"a folder stood at the temporary preferences path {TempPath}; moved it to {System.IO.Path.GetFileName(aside)}");
            }
            else
            {
                File.Delete(TempPath);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"the stale temporary preferences file {TempPath} ({FileKinds.Describe(kind)}) could not be removed ({e.Message}); saves fail until it is removed");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug($"could not remove {path}: {e.Message}");
        }
    }
}
