/*
 * Checks that preferences survive restarts, torn writes, damaged files and refused saves. Most
 * tests go through the static PlayerPrefs store bound to a PreferenceFile in a temporary folder; a
 * restart is played by making a new PreferenceFile on the same path. Damage falls into two
 * classes: a file that cannot be understood as a whole is moved aside and the game starts from
 * defaults, while one that parses keeps its sound values and only a copy goes aside. The clock is
 * fixed for each test, because the names of files set aside contain the time to the second.
 */
using System.Text;
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Storage;
using Xunit;

namespace CabinetMatch.Tests.Storage;

/// <summary>
/// The tests swap the static GameClock.Source and the static PlayerPrefs binding, so they must not
/// run in parallel with others that use them; xUnit runs the classes of one collection one after
/// another.
/// </summary>
[Collection("World")]
public sealed class PreferenceFileTests : IDisposable
{
    private readonly TempFolder _dir = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the clock as it was before
    /// the test replaced it.
    /// </summary>
    private readonly IClock _clockBefore = GameClock.Source;

    public PreferenceFileTests()
    {
        // This moment gives the "20261223-124501" in the file names expected below.
        GameClock.Source = new ManualClock(new DateTime(2026, 12, 23, 12, 45, 1));
        PlayerPrefs.Unbind();
    }

    public void Dispose()
    {
        // The store is static and outlives the test, so it is released before its folder is
        // deleted.
        PlayerPrefs.Unbind();
        GameClock.Source = _clockBefore;
        _dir.Dispose();
    }

    // Lines about this test's own folder: other tests may log meanwhile.
    private List<string> Errors() =>
        Log.Recent.ToArray().Where(l => l.StartsWith("error:", StringComparison.Ordinal) && l.Contains(_dir.Path, StringComparison.Ordinal)).ToList();

    private string PrefsPath => _dir.File(PreferenceFile.DefaultFileName);

    [Fact]
    public void Every_type_survives_a_restart_exactly_with_odd_keys_and_unicode()
    {
        PlayerPrefs.Bind(new PreferenceFile(PrefsPath));
        // Values that a careless text format loses: fractions without an exact decimal form, the
        // smallest and largest floats, negative zero, and NaN and the infinities, which JSON has
        // no number for.
        var floats = new Dictionary<string, float>
        {
            ["f.tenth"] = 0.1f,
            ["f.third"] = 1f / 3f,
            ["f.tiny"] = float.Epsilon,
            ["f.max"] = float.MaxValue,
            ["f.min"] = float.MinValue,
            ["f.negzero"] = -0f,
            ["f.nan"] = float.NaN,
            ["f.inf"] = float.PositiveInfinity,
            ["f.-inf"] = float.NegativeInfinity,
            ["InfinitePower"] = 1799.9833f,
        };
        // Keys are arbitrary text: the empty key is valid, and quotes, backslashes and line breaks
        // must be escaped and read back unchanged.
        var ints = new Dictionary<string, int>
        {
            [""] = 7,
            ["Model_-12"] = -12,
            ["int max"] = int.MaxValue,
            ["int min"] = int.MinValue,
            ["汉字キー"] = 3,
            ["مفتاح"] = 4,
            ["quote\" back\\slash\ttab\nline"] = 5,
            ["emoji 🎲"] = 6,
        };
        // "s.json" looks like a preferences file itself and must stay plain text; "s.controls"
        // holds control characters, a NUL among them, which must not end the string early.
        var strings = new Dictionary<string, string>
        {
            ["s.empty"] = "",
            ["s.json"] = "{\"format\":2,\"ints\":[]}",
            ["s.zh"] = "金币 × 3",
            ["s.ar"] = "مرحبا 123",
            ["s.controls"] = "a\u0000b\u001fc",
            ["s.long"] = new string('x', 100_000),
            ["time_InfinitePower"] = "2026-12-23-12:45:01",
        };
        foreach (var (k, v) in floats) PlayerPrefs.SetFloat(k, v);
        foreach (var (k, v) in ints) PlayerPrefs.SetInt(k, v);
        foreach (var (k, v) in strings) PlayerPrefs.SetString(k, v);
        Assert.True(PlayerPrefs.Save());

        PlayerPrefs.Unbind();
        PlayerPrefs.Bind(new PreferenceFile(PrefsPath));

        // No key is used in two of the dictionaries, so 10 + 8 + 7 gives 25 entries; fewer would
        // mean that keys were lost or merged.
        Assert.Equal(floats.Count + ints.Count + strings.Count, PlayerPrefs.Snapshot().Count);
        foreach (var (k, v) in floats)
        {
            // Bits are compared because -0 equals 0 as a float, which would hide a lost sign. The
            // default of 42 makes a missing key fail.
            Assert.Equal(BitConverter.SingleToInt32Bits(v), BitConverter.SingleToInt32Bits(PlayerPrefs.GetFloat(k, 42f)));
        }
        foreach (var (k, v) in ints) Assert.Equal(v, PlayerPrefs.GetInt(k, 42));
        foreach (var (k, v) in strings) Assert.Equal(v, PlayerPrefs.GetString(k, "default"));
        // Types are kept: an int read as a float gives the default.
        Assert.Equal(9f, PlayerPrefs.GetFloat("int max", 9f));
    }

    /// <summary>
    /// Assert.Throws wants this exact type, so an ordinary I/O failure cannot pass for the planned
    /// crash.
    /// </summary>
    private sealed class SimulatedCrash : Exception;

    [Fact]
    public void A_crash_in_the_middle_of_a_save_leaves_the_previous_file_readable()
    {
        var file = new PreferenceFile(PrefsPath);
        file.Save(new Dictionary<string, object> { ["Gold"] = 100, ["name"] = "first" });

        // Replaces the step that writes the temporary file: half of the bytes reach it, then the
        // save is cut off before the real file is replaced.
        file.WriteTemp = (stream, bytes) =>
        {
            stream.Write(bytes, 0, bytes.Length / 2);
            stream.Flush();
            throw new SimulatedCrash();
        };
        Assert.Throws<SimulatedCrash>(() => file.Save(new Dictionary<string, object> { ["Gold"] = 250, ["name"] = "second" }));
        Assert.True(File.Exists(file.TempPath), "the torn temporary file stays behind, as after a real crash");

        var restarted = new PreferenceFile(PrefsPath).Load();

        Assert.Equal(100, restarted["Gold"]);
        Assert.Equal("first", restarted["name"]);
        Assert.False(File.Exists(file.TempPath), "the leftover temporary file is removed at start");
        // Only the preferences file is left: the torn temporary file was deleted, not set aside as
        // a corrupt profile.
        Assert.Single(Directory.GetFiles(_dir.Path));
        Assert.Empty(Errors());
    }

    public static TheoryData<string, byte[]> UnreadableFiles()
    {
        // A sound file to cut in half, so the truncated case starts as valid content and breaks
        // off midway.
        var good = PreferenceFile.Encode(new Dictionary<string, object> { ["Gold"] = 5, ["Star"] = 2.5f, ["n"] = "x" });
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "truncated", good[..(good.Length / 2)] },
            { "not JSON", Encoding.UTF8.GetBytes("Gold=5") },
            { "array", Encoding.UTF8.GetBytes("[1,2]") },
            { "no format", Encoding.UTF8.GetBytes("{\"ints\":{\"Gold\":5}}") },
            { "newer format", Encoding.UTF8.GetBytes("{\"format\":2,\"ints\":{}}") },
            { "bad UTF-8 outside a string", [.. Encoding.UTF8.GetBytes("{\"format\":1,"), 0xff, .. Encoding.UTF8.GetBytes("\"ints\":{}}")] },
        };
    }

    /// <summary>Files that parse with one bad value beside a sound one ("keep": 1).</summary>
    public static TheoryData<string, string, string> SalvagedFiles() => new()
    {
        { "int as text", "{\"format\":1,\"ints\":{\"keep\":1,\"Gold\":\"5\"}}", "int 'Gold' is not a 32-bit whole number" },
        { "int too big", "{\"format\":1,\"ints\":{\"keep\":1,\"Gold\":4294967296}}", "int 'Gold' is not a 32-bit whole number" },
        { "int with fraction", "{\"format\":1,\"ints\":{\"keep\":1,\"Gold\":1.5}}", "int 'Gold' is not a 32-bit whole number" },
        { "float as word", "{\"format\":1,\"ints\":{\"keep\":1},\"floats\":{\"Star\":\"lots\"}}", "float 'Star' is not a 32-bit number" },
        { "string as number", "{\"format\":1,\"ints\":{\"keep\":1},\"strings\":{\"n\":3}}", "string 'n' is not a string" },
        { "section not an object", "{\"format\":1,\"ints\":{\"keep\":1},\"floats\":[5]}", "'floats' is not an object" },
        { "key in two sections", "{\"format\":1,\"ints\":{\"keep\":1},\"strings\":{\"keep\":\"1\"}}", "'keep' appears twice, the first is kept" },
        { "bad UTF-8 in a string", "{\"format\":1,\"ints\":{\"keep\":1},\"strings\":{\"n\":\"\u00ff\"}}", "string 'n' is not valid UTF-8" },
    };

    [Theory]
    [MemberData(nameof(SalvagedFiles))]
    public void A_file_that_parses_keeps_its_sound_values_names_the_bad_one_and_keeps_a_copy_aside(string kind, string json, string reason)
    {
        // UTF-8 encodes U+00FF as the bytes C3 BF. Dropping C3 and turning BF into FF leaves the
        // single byte FF, which is never valid in UTF-8.
        var content = Encoding.UTF8.GetBytes(json);
        // The one "ÿ" of the text stands for a lone byte that is no UTF-8.
        if (kind == "bad UTF-8 in a string") content = [.. content.Where(b => b != 0xC3).Select(b => b == 0xBF ? (byte)0xFF : b)];
        File.WriteAllBytes(PrefsPath, content);

        PlayerPrefs.Bind(new PreferenceFile(PrefsPath));

        Assert.Equal(1, PlayerPrefs.GetInt("keep", 0));
        // The default comes back, so a bad number is dropped and not bent to fit: 4294967296 does
        // not wrap to 0, and 1.5 is not cut to 1.
        Assert.Equal(5, PlayerPrefs.GetInt("Gold", 5));
        // Loading leaves a salvaged file in place byte for byte; the one set aside is a copy.
        Assert.Equal(content, File.ReadAllBytes(PrefsPath));
        Assert.Equal(content, File.ReadAllBytes(_dir.File("prefs.corrupt-20261223-124501.json")));
        var line = Assert.Single(Errors());
        Assert.Contains(reason, line);
        Assert.Contains("prefs.corrupt-20261223-124501.json", line);
        Assert.DoesNotContain('\n', line);
    }

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_set_aside_with_one_log_line_and_the_game_starts_from_defaults(string kind, byte[] content)
    {
        File.WriteAllBytes(PrefsPath, content);

        PlayerPrefs.Bind(new PreferenceFile(PrefsPath));

        Assert.Empty(PlayerPrefs.Snapshot());
        Assert.Equal(5, PlayerPrefs.GetInt("Gold", 5));
        var aside = _dir.File("prefs.corrupt-20261223-124501.json");
        Assert.True(File.Exists(aside), kind);
        Assert.Equal(content, File.ReadAllBytes(aside));
        // Here the file was moved, not copied, so nothing at the usual path is left to be read
        // again at the next start.
        Assert.False(File.Exists(PrefsPath));
        var line = Assert.Single(Errors());
        Assert.StartsWith("error: preferences file ", line);
        Assert.Contains("prefs.corrupt-20261223-124501.json", line);
        Assert.DoesNotContain('\n', line);

        // The game goes on and saves afresh; a second bad file in the same second gets its own name.
        PlayerPrefs.SetInt("Gold", 9);
        Assert.True(PlayerPrefs.Save());
        Assert.Equal(9, new PreferenceFile(PrefsPath).Load()["Gold"]);
        // The clock has not advanced, so the first name is already taken; the "-2" keeps the
        // earlier file from being overwritten.
        File.WriteAllBytes(PrefsPath, content);
        Assert.Empty(new PreferenceFile(PrefsPath).Load());
        Assert.True(File.Exists(_dir.File("prefs.corrupt-20261223-124501-2.json")));
    }

    [Fact]
    public void A_refused_save_keeps_the_store_dirty_and_is_logged_once()
    {
        // A file where the folder should be: every save fails.
        var blocker = _dir.File("blocked");
        File.WriteAllText(blocker, "");
        PlayerPrefs.Bind(new PreferenceFile(Path.Combine(blocker, PreferenceFile.DefaultFileName)));
        PlayerPrefs.SetInt("Gold", 1);

        Assert.False(PlayerPrefs.Save());
        // The second refusal must give the same result without adding another line to the log.
        Assert.False(PlayerPrefs.Save());

        // Staying dirty marks the change as still unsaved, and the value remains readable from
        // memory meanwhile.
        Assert.True(PlayerPrefs.IsDirty);
        Assert.Equal(1, PlayerPrefs.GetInt("Gold"));
        var line = Assert.Single(Errors());
        Assert.Contains("could not be saved", line);
    }
}
