using System.Text.Json;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>
/// Parsed content files of one kind, each read once: a file that cannot be used is logged once, naming the
/// file and the place, and then reads as nothing.
/// </summary>
internal sealed class ContentFiles<T>(string kind, Func<ContentReader, JsonElement, string, T?> read) where T : class
{
    private readonly Dictionary<string, T?> _parsed = new();
    private readonly object _gate = new();

    public T? Load(string path)
    {
        // Keyed by the file itself, so a changed resource folder is read afresh.
        var key = Resources.FindFile(path, [".json"]) ?? Path.Combine(Resources.Root, path);
        lock (_gate)
        {
            if (_parsed.TryGetValue(key, out var known)) return known;
        }
        var parsed = Parse(path, out var file, out var error);
        if (parsed is null) Log.Error($"{kind} {file}: {error}; it is not loaded");
        lock (_gate) _parsed[key] = parsed;
        return parsed;
    }

    private T? Parse(string path, out string file, out string? error)
    {
        using var doc = ContentReader.Open(path, out file, out error);
        if (doc is null) return null;
        var reader = new ContentReader(file);
        var definition = read(reader, doc.RootElement, Path.GetFileName(path));
        error = reader.Error;
        return reader.Ok ? definition : null;
    }
}
