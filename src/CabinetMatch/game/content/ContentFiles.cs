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
    private readonly Dictionary<string, (T? Parsed, string? Error)> _parsed = new();
    private readonly object _gate = new();

    public T? Load(string path) => Load(path, out _, quiet: false);

    /// <summary>
    /// The parsed file, or null with the line that names the file and the fault; <paramref name="quiet"/> leaves
    /// the line to the caller (the start-up check, which stops the game with it).
    /// </summary>
    public T? Load(string path, out string? error, bool quiet)
    {
        // Keyed by the file itself, so a changed resource folder is read afresh.
        var key = Resources.FindFile(path, [".json"]) ?? Path.Combine(Resources.Root, path);
        lock (_gate)
        {
            if (_parsed.TryGetValue(key, out var known))
            {
                error = known.Error;
                return known.Parsed;
            }
        }
        var parsed = Parse(path, out var file, out error);
        if (parsed is null)
        {
            error = $"{kind} {file}: {error}";
            if (!quiet) Log.Error($"{error}; it is not loaded");
        }
        lock (_gate) _parsed[key] = (parsed, error);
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
