using System.Collections.Concurrent;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Storage;

namespace CabinetMatch.Platform.Assets;

/// <summary>
/// Loads assets by resource path (no extension): templates, text assets and whatever kinds have a loader
/// (sprites, audio clips, fonts). A path that holds nothing of the asked kind yields null.
/// </summary>
public static class Resources
{
    private static readonly ConcurrentDictionary<string, Template> Templates = new();
    private static readonly ConcurrentDictionary<Type, List<Func<string, object?>>> Loaders = new();
    private static readonly ConcurrentDictionary<(Type, string), object> Cache = new();
    private static readonly string[] TextExtensions = [".json", ".txt", ""];

    /// <summary>The folder that holds the resource files; defaults to "Resources" beside the program.</summary>
    public static string Root { get; set; } = System.IO.Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>Registers a code-built template under a resource path, replacing any earlier one.</summary>
    public static void RegisterTemplate(string path, Func<Node> build)
    {
        Templates[path] = new Template(path, build);
        Cache.TryRemove((typeof(Template), path), out _);
    }

    /// <summary>True when a code-built template is registered under <paramref name="path"/>.</summary>
    public static bool IsRegistered(string path) => Templates.ContainsKey(path);

    /// <summary>Adds a loader for a kind of asset; loaders are asked in the order added until one answers.</summary>
    public static void AddLoader<T>(Func<string, T?> loader) where T : class
    {
        var list = Loaders.GetOrAdd(typeof(T), _ => new List<Func<string, object?>>());
        lock (list) list.Add(p => loader(p));
    }

    /// <summary>Loads the asset of kind <typeparamref name="T"/> under <paramref name="path"/>, or null.</summary>
    public static T? Load<T>(string path) where T : class
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (Cache.TryGetValue((typeof(T), path), out var hit)) return (T)hit;
        var loaded = LoadUncached<T>(path);
        if (loaded is not null) Cache[(typeof(T), path)] = loaded;
        return loaded;
    }

    private static T? LoadUncached<T>(string path) where T : class
    {
        if (typeof(T) == typeof(Template))
        {
            if (Templates.TryGetValue(path, out var t)) return (T)(object)t;
        }
        else if (typeof(T) == typeof(TextAsset))
        {
            var file = FindFile(path, TextExtensions);
            if (file is null) return null;
            var text = SafeFile.ReadText(file, FileLimits.Text, out var problem);
            if (problem is not null) Log.Error($"resource {file} is not read: {problem}");
            return text is null ? null : (T)(object)new TextAsset(path, text);
        }
        if (Loaders.TryGetValue(typeof(T), out var list))
        {
            Func<string, object?>[] snapshot;
            lock (list) snapshot = list.ToArray();
            foreach (var loader in snapshot)
            {
                if (loader(path) is T found) return found;
            }
        }
        return null;
    }

    /// <summary>Full path of a resource file with one of the extensions, or null; refuses paths that leave the root.</summary>
    public static string? FindFile(string path, IReadOnlyList<string> extensions)
    {
        var root = System.IO.Path.GetFullPath(Root);
        foreach (var ext in extensions)
        {
            var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(root, path + ext));
            if (!full.StartsWith(root + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
            // Anything there is found, so a reader can say it is no file rather than the asset seem absent.
            if (FileKinds.Of(full) != FileKind.Missing) return full;
        }
        return null;
    }

    /// <summary>Forgets cached assets (tests that rewrite resource files).</summary>
    public static void ClearCache() => Cache.Clear();
}
