using System.Text;
using System.Text.Json;
using CabinetMatch.Platform.Storage;

namespace CabinetMatch.Platform.Audio.Synthesis;

/// <summary>
/// The game's sounds as data: an instruments file and one score file per clip, in folders under a resource folder
/// ("Audio/Instruments.json", "Audio/Music/Meadow.json" is the clip "Audio/Music/Meadow"). A file that cannot be
/// read costs only its own clip and leaves one line in <see cref="Problems"/>.
/// </summary>
public sealed class SoundLibrary
{
    /// <summary>Name of the instruments file inside the sound folder.</summary>
    public const string InstrumentsFile = "Instruments.json";

    private readonly SortedDictionary<string, Score> _scores = new(StringComparer.Ordinal);
    private readonly List<string> _problems = new();
    private readonly ContentDigest _hash = new();

    private SoundLibrary() { }

    /// <summary>Scores by resource path, in path order.</summary>
    public IReadOnlyDictionary<string, Score> Scores => _scores;

    /// <summary>One line per file or clip that could not be used.</summary>
    public IReadOnlyList<string> Problems => _problems;

    /// <summary>A digest of every file read and of the synthesizer's version: rendered clips with the same digest sound the same.</summary>
    public string ContentHash { get; private set; } = "";

    /// <summary>Reads the sound folder <paramref name="folder"/> (a resource path such as "Audio") under <paramref name="resourceRoot"/>.</summary>
    public static SoundLibrary Load(string resourceRoot, string folder)
    {
        var library = new SoundLibrary();
        var dir = Path.Combine(resourceRoot, folder);
        var instrumentsPath = Path.Combine(dir, InstrumentsFile);
        if (!File.Exists(instrumentsPath))
        {
            library._problems.Add($"{folder}/{InstrumentsFile}: missing, so the game has no sounds");
            return library;
        }
        Dictionary<string, InstrumentSheet>? instruments;
        try
        {
            instruments = JsonSerializer.Deserialize(library.Read(InstrumentsFile, instrumentsPath), SoundJsonContext.Default.DictionaryStringInstrumentSheet);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            library._problems.Add($"{folder}/{InstrumentsFile}: {e.Message}");
            return library;
        }
        if (instruments is null || instruments.Count == 0)
        {
            library._problems.Add($"{folder}/{InstrumentsFile}: no instruments");
            return library;
        }
        foreach (var (name, instrument) in instruments.ToArray())
        {
            if (InstrumentSheet.Waves.Contains(instrument.Wave, StringComparer.OrdinalIgnoreCase)) continue;
            library._problems.Add($"{folder}/{InstrumentsFile}: instrument '{name}' has the wave '{instrument.Wave}', not one of {string.Join(", ", InstrumentSheet.Waves)}");
            instruments.Remove(name);
        }
        foreach (var sub in Directory.GetDirectories(dir).Order(StringComparer.Ordinal))
        {
            foreach (var file in Directory.GetFiles(sub, "*.json").Order(StringComparer.Ordinal))
            {
                var path = $"{folder}/{Path.GetFileName(sub)}/{Path.GetFileNameWithoutExtension(file)}";
                library.Add(path, file, instruments);
            }
        }
        library._hash.Append(Encoding.UTF8.GetBytes(Synthesizer.Version));
        library.ContentHash = library._hash.ToHex()[..24];
        return library;
    }

    private void Add(string path, string file, IReadOnlyDictionary<string, InstrumentSheet> instruments)
    {
        try
        {
            var sheet = JsonSerializer.Deserialize(Read(path, file), SoundJsonContext.Default.SoundSheet)
                ?? throw new FormatException("the file is empty");
            _scores[path] = Score.Build(sheet, instruments);
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _problems.Add($"{path}.json: {e.Message}");
        }
    }

    private string Read(string name, string file)
    {
        var text = SafeFile.ReadText(file, FileLimits.Text, out var problem)
            ?? throw new IOException(problem ?? "the file is gone");
        _hash.Append(Encoding.UTF8.GetBytes(name + "\n" + text + "\n"));
        return text;
    }

    /// <summary>The clip paths directly in the sub-folder <paramref name="folder"/> ("Audio/Music"), in order.</summary>
    public IEnumerable<string> PathsIn(string folder)
    {
        var prefix = folder.TrimEnd('/') + "/";
        foreach (var path in _scores.Keys)
        {
            if (path.StartsWith(prefix, StringComparison.Ordinal) && path.IndexOf('/', prefix.Length) < 0) yield return path;
        }
    }

    /// <summary>The noise seed of a clip: from its path, the same in every run.</summary>
    public static uint SeedOf(string path)
    {
        var hash = 2166136261u;
        foreach (var c in path) hash = (hash ^ c) * 16777619u;
        return hash;
    }
}
