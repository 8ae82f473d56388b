using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>
/// Serves the templates of one resource folder from data files: a path of that folder is read into a
/// definition once, and every copy of the template is built from it. A file that cannot be used is
/// reported by its reader and loads nothing.
/// </summary>
public sealed class DataTemplateLoader<TDefinition>(string folder, Func<string, TDefinition?> read, Func<TDefinition, Node> build)
    where TDefinition : class
{
    private readonly object _gate = new();
    private bool _registered;

    /// <summary>The resource folder whose paths this loader answers.</summary>
    public string Folder { get; } = folder;

    /// <summary>Adds the loader to <see cref="Resources"/> (once; later calls do nothing).</summary>
    public void Register()
    {
        lock (_gate)
        {
            if (_registered) return;
            _registered = true;
        }
        Resources.AddLoader<Template>(Load);
    }

    /// <summary>The template of a path of the folder, or null for other paths and for files that cannot be used.</summary>
    public Template? Load(string path)
    {
        if (!path.StartsWith(Folder, StringComparison.Ordinal)) return null;
        var definition = read(path);
        return definition is null ? null : new Template(path, () => build(definition));
    }
}
