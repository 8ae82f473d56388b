using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Storage;

/// <summary>
/// The preference store: ints, floats and strings by key, with defaults on read and erase-all.
/// Reads and writes hit memory; the bound <see cref="IPreferenceFile"/> persists them.
/// </summary>
public static class PlayerPrefs
{
    private static readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);
    private static IPreferenceFile? _file;
    private static string? _lastSaveError;

    /// <summary>True when a value changed since the last save.</summary>
    public static bool IsDirty { get; private set; }

    /// <summary>Binds the store to a file, replacing the in-memory values with what the file holds.</summary>
    public static void Bind(IPreferenceFile file)
    {
        _file = file;
        Values.Clear();
        foreach (var (k, v) in file.Load()) Values[k] = v;
        IsDirty = false;
    }

    /// <summary>Forgets the bound file and every value (tests start from nothing).</summary>
    public static void Unbind()
    {
        _file = null;
        _lastSaveError = null;
        Values.Clear();
        IsDirty = false;
    }

    public static int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public static void SetInt(string key, int value) => Put(key, value);
    public static void SetFloat(string key, float value) => Put(key, value);
    public static void SetString(string key, string value) => Put(key, value ?? "");

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static void DeleteKey(string key)
    {
        if (Values.Remove(key)) IsDirty = true;
    }

    public static void DeleteAll()
    {
        Values.Clear();
        IsDirty = true;
    }

    /// <summary>A copy of every value (int, float or string), for saving and tests.</summary>
    public static Dictionary<string, object> Snapshot() => new(Values, StringComparer.Ordinal);

    /// <summary>
    /// Writes the values to the bound file now when anything changed. A disk that refuses is logged once
    /// (until a save succeeds again) and the store stays dirty, so the next save tries again; false then.
    /// </summary>
    public static bool Save()
    {
        if (!IsDirty || _file is null) return true;
        try
        {
            _file.Save(Snapshot());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (e.Message != _lastSaveError) Log.Error(e.Message);
            _lastSaveError = e.Message;
            return false;
        }
        _lastSaveError = null;
        IsDirty = false;
        return true;
    }

    private static void Put(string key, object value)
    {
        if (Values.TryGetValue(key, out var old) && old.Equals(value)) return;
        Values[key] = value;
        IsDirty = true;
    }
}
