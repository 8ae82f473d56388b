namespace CabinetMatch.Platform.Storage;

/// <summary>Where the preference store lives between runs.</summary>
public interface IPreferenceFile
{
    /// <summary>Reads the stored values; a file that cannot be read yields none (and is kept aside).</summary>
    IReadOnlyDictionary<string, object> Load();

    /// <summary>
    /// Replaces the stored values with <paramref name="values"/> without ever leaving a torn file;
    /// throws <see cref="IOException"/> when the disk refuses (the store then stays dirty and tries again).
    /// </summary>
    void Save(IReadOnlyDictionary<string, object> values);
}
