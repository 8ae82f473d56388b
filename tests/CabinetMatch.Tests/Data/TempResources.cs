/*
 * Gives a test its own resource folder, which it can change without touching the shipped one. The
 * constructor copies the folder and points the static Resources.Root at the copy; Dispose points
 * it back and deletes the copy. Instances must be disposed in reverse order of creation, since
 * each restores the root it found.
 */
using CabinetMatch.Platform.Assets;

namespace CabinetMatch.Tests.Data;

/// <summary>A private copy of the shipped resource folder that the engine loads from until disposed.</summary>
public sealed class TempResources : IDisposable
{
    private readonly string _previousRoot;

    public TempResources()
    {
        _previousRoot = Resources.Root;
        Root = Path.Combine(Path.GetTempPath(), "cm-res-" + Guid.NewGuid().ToString("N"));
        Copy(Path.Combine(AppContext.BaseDirectory, "Resources"), Root);
        Resources.Root = Root;
        // Assets cached from the former root would otherwise still be served.
        Resources.ClearCache();
    }

    public string Root { get; }

    /// <summary>
    /// Covers JSON assets only; other kinds have to be placed through Root.
    /// </summary>
    public string PathOf(string resource) => Path.Combine(Root, resource + ".json");

    public void Write(string resource, string text)
    {
        File.WriteAllText(PathOf(resource), text);
        Resources.ClearCache();
    }

    public string Read(string resource) => File.ReadAllText(PathOf(resource));

    public void Delete(string resource)
    {
        File.Delete(PathOf(resource));
        Resources.ClearCache();
    }

    public void Dispose()
    {
        Resources.Root = _previousRoot;
        Resources.ClearCache();
        // A folder that cannot be removed is left behind instead of failing the test.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
