using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Storage;

/// <summary>
/// The preference store: ints, floats and strings by key, with defaults on read and erase-all.
/// Reads and writes hit memory (a write of an unchanged value does nothing, and none allocates);
/// the bound <see cref="IPreferenceFile"/> persists them, on the caller's thread (<see cref="Save"/>) or on a
/// worker (<see cref="SaveInBackground"/>), one save at a time.
/// </summary>
public static class PlayerPrefs
{
    private static readonly Dictionary<string, Entry> Values = new(StringComparer.Ordinal);
    private static IPreferenceFile? _file;
    private static string? _lastSaveError;
    // The one save a worker may be writing; reused, so a periodic save allocates nothing on the game's thread.
    private static readonly SaveJob Job = new();

    /// <summary>True when a value changed since the last save.</summary>
    public static bool IsDirty { get; private set; }

    /// <summary>Binds the store to a file, replacing the in-memory values with what the file holds.</summary>
    public static void Bind(IPreferenceFile file)
    {
        WaitForSave();
        _file = file;
        _lastSaveError = null;
        Values.Clear();
        foreach (var (k, v) in file.Load())
        {
            switch (v)
            {
                case int i: Values[k] = Entry.Of(i); break;
                case float f: Values[k] = Entry.Of(f); break;
                case string s: Values[k] = Entry.Of(s); break;
            }
        }
        IsDirty = false;
    }

    /// <summary>Forgets the bound file and every value (tests start from nothing).</summary>
    public static void Unbind()
    {
        WaitForSave();
        _file = null;
        _lastSaveError = null;
        Values.Clear();
        IsDirty = false;
    }

    /// <summary>The int under <paramref name="key"/>, or the default when absent or of another type.</summary>
    public static int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    /// <summary>The float under <paramref name="key"/>, or the default when absent or of another type.</summary>
    public static float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    /// <summary>The string under <paramref name="key"/>, or the default when absent or of another type.</summary>
    public static string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.String! : defaultValue;

    /// <summary>Stores an int under <paramref name="key"/>, replacing a value of any type.</summary>
    public static void SetInt(string key, int value) => Put(key, Entry.Of(value));

    /// <summary>Stores a float under <paramref name="key"/>, replacing a value of any type.</summary>
    public static void SetFloat(string key, float value) => Put(key, Entry.Of(value));

    /// <summary>Stores a string (null as empty) under <paramref name="key"/>, replacing a value of any type.</summary>
    public static void SetString(string key, string value) => Put(key, Entry.Of(value ?? ""));

    /// <summary>True when a value of any type is stored under <paramref name="key"/>.</summary>
    public static bool HasKey(string key) => Values.ContainsKey(key);

    /// <summary>Removes one value.</summary>
    public static void DeleteKey(string key)
    {
        if (Values.Remove(key)) IsDirty = true;
    }

    /// <summary>Erases the whole store (saved like any other change).</summary>
    public static void DeleteAll()
    {
        Values.Clear();
        IsDirty = true;
    }

    /// <summary>A copy of every value (int, float or string), for saving and tests.</summary>
    public static Dictionary<string, object> Snapshot()
    {
        var copy = new Dictionary<string, object>(Values.Count, StringComparer.Ordinal);
        foreach (var (k, e) in Values) copy[k] = e.Boxed();
        return copy;
    }

    /// <summary>
    /// Writes the values to the bound file now when anything changed, after any save still running on a worker.
    /// A disk that refuses is logged once (until a save succeeds again) and the store stays dirty, so the next
    /// save tries again; false then.
    /// </summary>
    public static bool Save()
    {
        var ok = WaitForSave();
        if (!IsDirty || _file is null) return ok;
        try
        {
            _file.Save(Snapshot());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Refused(e);
            return false;
        }
        _lastSaveError = null;
        IsDirty = false;
        return true;
    }

    /// <summary>
    /// Starts writing the values to the bound file on a worker when anything changed: the values are copied now,
    /// the encoding, the flush to the disk and the rename happen on the worker. A save still running from before
    /// is waited for first, so saves land in order.
    /// </summary>
    public static void SaveInBackground()
    {
        WaitForSave();
        if (!IsDirty || _file is null) return;
        Job.Start(_file, Values);
        IsDirty = false;
    }

    /// <summary>Takes the outcome of a background save that has finished, without waiting for one that has not.</summary>
    public static void CollectSave()
    {
        if (Job.Finished) WaitForSave();
    }

    /// <summary>
    /// Waits for the background save, if any, and takes its outcome: a failed one is logged once (like a refused
    /// <see cref="Save"/>) and leaves the store dirty, so the next save tries again; false then.
    /// </summary>
    public static bool WaitForSave()
    {
        if (!Job.Pending) return true;
        if (Job.Wait() is { } e)
        {
            // Nothing on the worker may end the game; whatever went wrong there is told here, on the game's thread.
            Refused(e);
            IsDirty = true;
            return false;
        }
        _lastSaveError = null;
        return true;
    }

    private static void Refused(Exception e)
    {
        if (e.Message != _lastSaveError) Log.Error(e.Message);
        _lastSaveError = e.Message;
    }

    private static void Put(string key, Entry value)
    {
        if (Values.TryGetValue(key, out var old) && old.SameAs(value)) return;
        Values[key] = value;
        IsDirty = true;
    }

    /// <summary>
    /// A background save: the values are copied into its own table (whose room is kept from save to save), and the
    /// worker turns them into the file's form, writes, flushes and renames.
    /// </summary>
    private sealed class SaveJob : IThreadPoolWorkItem
    {
        private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
        private readonly ManualResetEventSlim _done = new(true);
        private IPreferenceFile? _file;
        private Exception? _error;

        /// <summary>A save was started and its outcome not yet taken.</summary>
        public bool Pending { get; private set; }

        public bool Finished => Pending && _done.IsSet;

        public void Start(IPreferenceFile file, Dictionary<string, Entry> values)
        {
            _values.Clear();
            foreach (var (k, e) in values) _values[k] = e;
            _file = file;
            _error = null;
            _done.Reset();
            Pending = true;
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }

        /// <summary>Waits for the save; its failure, or null.</summary>
        public Exception? Wait()
        {
            _done.Wait();
            Pending = false;
            return _error;
        }

        public void Execute()
        {
            try
            {
                var copy = new Dictionary<string, object>(_values.Count, StringComparer.Ordinal);
                foreach (var (k, e) in _values) copy[k] = e.Boxed();
                _file!.Save(copy);
            }
            catch (Exception e)
            {
                _error = e;
            }
            finally
            {
                _done.Set();
            }
        }
    }

    private enum Kind : byte { Int, Float, String }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? String)
    {
        public static Entry Of(int value) => new(Kind.Int, value, 0f, null);
        public static Entry Of(float value) => new(Kind.Float, 0, value, null);
        public static Entry Of(string value) => new(Kind.String, 0, 0f, value);

        // Floats compare by their bits, so -0 replaces 0 and NaN equals NaN, exactly as the file will hold them.
        public bool SameAs(Entry other) => Kind == other.Kind && Kind switch
        {
            Kind.Int => Int == other.Int,
            Kind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
            _ => string.Equals(String, other.String, StringComparison.Ordinal),
        };

        public object Boxed() => Kind switch
        {
            Kind.Int => Int,
            Kind.Float => Float,
            _ => String!,
        };
    }
}
