/*
 * Puts a damaged, misplaced or locked preference file into a temporary data folder, starts the
 * game on a headless host, and checks the log errors, the notice strip, the values read and what
 * is left on disk. Most tests prepare the folder with WriteProfile or by hand and then call Boot,
 * which fills Errors for AssertOneError to inspect, while AssertNotice reads the strip.
 * PlayerPrefs and Log are static, so each test detaches them at its end. The log rotation test
 * uses Log alone and boots nothing.
 */
using System.Diagnostics;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Storage;
using CabinetMatch.Tests.Data;
using Xunit;

namespace CabinetMatch.Tests.Storage;

/// <summary>
/// The real start-up meeting a damaged data folder: every case boots, shows one notice in the window and
/// one line in the log, and keeps whatever the player had (values in range, or the damaged thing set aside).
/// </summary>
[Collection("World")]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class BadFilesTests : IDisposable
{
    private readonly TempResources _res = new();
    private readonly TempFolder _dir = new();
    private HeadlessHost? _host;

    /// <summary>
    /// Preferences are static, so a store bound by an earlier test must be let go before this one
    /// starts.
    /// </summary>
    public BadFilesTests() => PlayerPrefs.Unbind();

    public void Dispose()
    {
        // The host, preferences and log are let go before the folder that holds their files.
        _host?.Dispose();
        PlayerPrefs.Unbind();
        Log.Close();
        _res.Dispose();
        _dir.Dispose();
    }

    private string Prefs => _dir.File(PreferenceFile.DefaultFileName);

    /// <summary>A profile of a player at level 7 with some of everything, plus the row's own values.</summary>
    private void WriteProfile(Dictionary<string, object>? overrides = null)
    {
        // The values 7, 120, 30 and 3 differ from what a fresh profile reads, so a kept value can
        // be told from a default. Overrides are applied last: they replace one of these or add a
        // new key.
        var values = new Dictionary<string, object> { ["recentlevel"] = 7, ["Gold"] = 120, ["Star"] = 30, ["PowerNum"] = 3 };
        foreach (var (k, v) in overrides ?? new()) values[k] = v;
        File.WriteAllBytes(Prefs, PreferenceFile.Encode(values));
    }

    /// <summary>
    /// xUnit builds a new instance for each test case, so the list starts empty. Within one test it
    /// runs on across boots.
    /// </summary>
    private List<string> Errors { get; } = new();

    /// <summary>
    /// Gathers errors logged while the scene is built and during the first three frames; lines
    /// written by later steps are not in Errors. The handler comes off even when the boot fails,
    /// because the event is static and would otherwise keep calling into this instance.
    /// </summary>
    private void Boot()
    {
        _host = new HeadlessHost();
        // Caught as they are written: the kept recent lines are trimmed now and then, which would shift a count.
        Action<string> caught = Errors.Add;
        Log.ErrorWritten += caught;
        try
        {
            var boot = MainScene.Build(_host.Host, CommandLine.Parse(["--data-dir", _dir.Path], out _)!);
            Assert.True(boot.Ok, boot.Error);
            _host.Step(3);
        }
        finally
        {
            Log.ErrorWritten -= caught;
        }
    }

    /// <summary>
    /// A null key means that no notice may be showing.
    /// </summary>
    private static void AssertNotice(string? key)
    {
        var strip = NoticeStrip.instance!;
        Assert.Equal(key, strip.ShowingKey);
        if (key is null) return;
        // Without this check, a blank text would pass the comparison below whenever the lookup
        // came back blank as well.
        Assert.False(string.IsNullOrWhiteSpace(strip.ShowingText));
        Assert.Equal(UI_Config.ToLabelText(UI_Config.GetTxt(key)), strip.ShowingText);
    }

    /// <summary>
    /// Single fails on no line as well as on a second one, so a repeated report is caught too.
    /// </summary>
    private void AssertOneError(string part)
    {
        var line = Assert.Single(Errors);
        Assert.Contains(part, line);
    }

    /// <summary>
    /// Each row holds a key, the stored number and the number expected after loading. Most go to
    /// the nearest end of their range, such as PowerNum -2 to 0 and 99 to 5, but lang goes to 1
    /// from either side.
    /// </summary>
    public static TheoryData<string, string, string> OutOfRange => new()
    {
        { "recentlevel", "0", "1" },
        { "recentlevel", "-4", "1" },
        { "Gold", "-50", "0" },
        { "Star", "-7", "0" },
        { "PowerNum", "-2", "0" },
        { "PowerNum", "99", "5" },
        { "PropNum_CoolTime", "-3", "0" },
        { "PropNum_Reverse", "-2147483648", "0" },
        { "PropNum_Hint", "-1", "0" },
        { "SignIn_Claimed", "-5", "0" },
        { "recentlevel", "2147483647", "1000000" },
        { "DrawLevelChestNum", "-4", "0" },
        { "DrawLevelChestNum", "9", "1" },
        { "lang", "999", "1" },
        { "lang", "-1", "1" },
    };

    [Fact]
    public void A_last_sign_in_day_that_is_not_a_date_is_cleared_with_one_line()
    {
        WriteProfile(new() { ["SignIn_LastDay"] = "next week" });

        Boot();

        Assert.Equal("", UserData.GetSignInLastDay());
        AssertOneError("SignIn_LastDay not a date -> none");
        AssertNotice(ProfileCheck.ProfileFixedKey);
    }

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_profile_value_out_of_range_is_clamped_on_read_with_one_line_and_the_rest_kept(string key, string stored, string clamped)
    {
        WriteProfile(new() { [key] = int.Parse(stored, System.Globalization.CultureInfo.InvariantCulture) });

        Boot();

        // The int.MinValue default makes a missing key fail instead of passing for a corrected
        // one.
        Assert.Equal(int.Parse(clamped, System.Globalization.CultureInfo.InvariantCulture), PlayerPrefs.GetInt(key, int.MinValue));
        AssertOneError($"{key} {stored} -> {clamped}");
        AssertNotice(ProfileCheck.ProfileFixedKey);
        // The other values of the sound profile must come through untouched; the row's own key is
        // skipped.
        foreach (var (k, v) in new Dictionary<string, int> { ["recentlevel"] = 7, ["Gold"] = 120, ["Star"] = 30, ["PowerNum"] = 3 })
        {
            if (k != key) Assert.Equal(v, PlayerPrefs.GetInt(k, int.MinValue));
        }
        // Reads the saved file itself, to show that the correction reaches the disk and not just
        // memory.
        Assert.True(PreferenceFlusher.Flush());
        Assert.Equal(int.Parse(clamped, System.Globalization.CultureInfo.InvariantCulture), PreferenceFile.Decode(File.ReadAllBytes(Prefs))[key]);
    }

    [Fact]
    public void Power_above_its_cap_is_kept_while_infinite_power_runs_and_an_unusable_time_is_reset()
    {
        // 9 is over the cap of 5, but with 600 seconds of infinite power left it stands and
        // nothing is logged.
        WriteProfile(new() { ["PowerNum"] = 9, ["InfinitePower"] = 600f });
        Boot();
        Assert.Equal(9, UserData.GetPower());
        Assert.Empty(Errors);
        AssertNotice(null);
        // The first run is taken down fully so that the second boot reads the new file rather than
        // values still in memory.
        _host!.Dispose();
        _host = null;
        PlayerPrefs.Unbind();

        // NaN becomes 0, which ends the infinite power, so the cap applies again and 9 drops to 5.
        // Both corrections share one log line.
        WriteProfile(new() { ["PowerNum"] = 9, ["InfinitePower"] = float.NaN });
        Boot();
        Assert.Equal(5, UserData.GetPower());
        Assert.Equal(0f, UserData.GetInfinitePower());
        AssertOneError("InfinitePower NaN -> 0, PowerNum 9 -> 5");
    }

    [Theory]
    [InlineData("named pipe", "it is a named pipe, not a file")]
    [InlineData("folder", "it is a folder, not a file")]
    [InlineData("device", "it is a device, not a file")]
    [InlineData("broken JSON", "broken JSON")]
    [InlineData("not UTF-8", "could not be read")]
    public void Something_other_than_a_readable_profile_is_set_aside_never_opened_and_play_starts_afresh(string thing, string reason)
    {
        switch (thing)
        {
            case "named pipe": MakeFifo(Prefs); break;
            case "folder":
                Directory.CreateDirectory(Prefs);
                File.WriteAllText(Path.Combine(Prefs, "keep.txt"), "mine");
                break;
            // Reading this device never reaches an end, so a loader that opened the link would not
            // finish.
            case "device": File.CreateSymbolicLink(Prefs, "/dev/zero"); break;
            case "broken JSON": File.WriteAllText(Prefs, "{ \"format\": 1, \"ints\": { \"recentlevel\": 7 "); break;
            default: File.WriteAllBytes(Prefs, [0x7B, 0xFF, 0xFE, 0x7D]); break;
        }
        // Taken before the boot, to compare with what is set aside: a pipe must still be a pipe
        // and a link to a device still one.
        var kindBefore = FileKinds.Of(Prefs);
        // A reader that opened the pipe would wait for a writer for ever: this writer comes only much later.
        if (thing == "named pipe") _ = Task.Delay(15000).ContinueWith(_ => UnblockFifo(Prefs), TaskScheduler.Default);
        // The 10 second limit lies below the 15 second delay of the pipe's writer, so a start-up
        // that waited on the pipe fails here instead of hanging.
        var clock = Stopwatch.StartNew();

        Boot();

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"start-up took {clock.Elapsed}");
        AssertOneError(reason);
        AssertNotice(ProfileCheck.ProfileResetKey);
        Assert.Equal(1, UserData.GetRecentLevel());
        var aside = Assert.Single(Directory.GetFileSystemEntries(_dir.Path, "prefs.corrupt-*"));
        Assert.Equal(kindBefore, FileKinds.Of(aside));
        // The folder must be moved with its contents, not emptied or recreated.
        if (thing == "folder") Assert.Equal("mine", File.ReadAllText(Path.Combine(aside, "keep.txt")));
        // With the damaged thing out of the way, a save must be able to create a regular file at
        // the usual path.
        UserData.SetGold(5);
        Assert.True(PreferenceFlusher.Flush());
        Assert.Equal(FileKind.Regular, FileKinds.Of(Prefs));
    }

    /// <summary>
    /// A null second value means that no key is lost, and a null third that the file loads without
    /// a log line. The repeated key has only the first null: nothing is lost, yet it is reported.
    /// </summary>
    public static TheoryData<string, string?, string?> Salvaged => new()
    {
        // What the file holds in place of the sound profile's part, the key that goes back to its default, and the line.
        { "byte-order mark", null, null },
        { "invalid byte in an unused string", "note", "string 'note' is not valid UTF-8" },
        { "gold as text", "Gold", "int 'Gold' is not a 32-bit whole number" },
        { "gold too large", "Gold", "int 'Gold' is not a 32-bit whole number" },
        { "stars as a list", "Star", "float 'Star' is not a 32-bit number" },
        { "key twice", null, "'Gold' appears twice, the first is kept" },
    };

    [Theory]
    [MemberData(nameof(Salvaged))]
    public void A_profile_that_parses_keeps_every_value_it_can_and_names_what_went_back_to_its_default(string thing, string? lost, string? line)
    {
        // The JSON is put together as text because a dictionary could not hold the same key twice.
        var ints = "\"recentlevel\": 7, \"Gold\": 120, \"PowerNum\": 3";
        var floats = "\"Star\": 30";
        var strings = "\"note\": \"hi\"";
        switch (thing)
        {
            case "gold as text": ints = ints.Replace("120", "\"120\"", StringComparison.Ordinal); break;
            case "gold too large": ints = ints.Replace("120", "99999999999", StringComparison.Ordinal); break;
            case "stars as a list": floats = "\"Star\": [30]"; break;
            // The second Gold comes after the first, so the 120 must win over the 5.
            case "key twice": ints += ", \"Gold\": 5"; break;
        }
        // Star lives among the ints of a real profile; here the floats hold it to give the float reader a bad value.
        if (thing != "stars as a list") floats = "";
        else ints += ", \"Star\": 30";
        var json = $"{{ \"format\": 1, \"ints\": {{ {ints} }}, \"floats\": {{ {floats} }}, \"strings\": {{ {strings} }} }}";
        var bytes = System.Text.Encoding.UTF8.GetBytes(json).ToList();
        if (thing == "byte-order mark") bytes.InsertRange(0, [0xEF, 0xBB, 0xBF]);
        // The text is plain ASCII, so a character index is also a byte index; the bad byte lands
        // between the two letters of the value.
        if (thing == "invalid byte in an unused string") bytes.Insert(json.IndexOf("hi", StringComparison.Ordinal) + 1, 0xFF);
        File.WriteAllBytes(Prefs, [.. bytes]);

        Boot();

        Assert.Equal(7, UserData.GetRecentLevel());
        Assert.Equal(lost == "Gold" ? 0 : 120, UserData.GetGold());
        Assert.Equal(3, UserData.GetPower());
        Assert.Equal(lost == "note" ? "" : "hi", PlayerPrefs.GetString("note", ""));
        // A file that loads cleanly must leave no notice and no copy set aside, so the checks
        // below don't apply.
        if (line is null)
        {
            Assert.Empty(Errors);
            AssertNotice(null);
            Assert.Empty(Directory.GetFileSystemEntries(_dir.Path, "prefs.corrupt-*"));
            return;
        }
        AssertOneError(line);
        AssertNotice(ProfileCheck.ProfileFixedKey);
        var aside = Assert.Single(Directory.GetFileSystemEntries(_dir.Path, "prefs.corrupt-*"));
        // The copy set aside must match the damaged file byte for byte, and the log line must name
        // it, so the player's data can still be found.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Contains(Path.GetFileName(aside), Errors[0]);
    }

    [Theory]
    [InlineData("time_power", "9999-12-31-23:59:59", "2200-12-31-00:00:00")]
    [InlineData("time_ContinuousLogin", "1601-01-01-00:00:00", "2000-01-01-00:00:00")]
    [InlineData("today", "9999-12-31", "2200-12-31")]
    public void A_stored_date_outside_the_years_2000_to_2200_is_moved_to_the_nearest_end_with_a_line_and_play_goes_on(string key, string stored, string corrected)
    {
        WriteProfile(new() { [key] = stored });

        Boot();
        // Ten seconds of frames at 1/60 s show that play goes on with the corrected date. Errors
        // no longer collects lines by now.
        _host!.Step(600);

        AssertOneError($"{key} {stored} -> {corrected}");
        // Checks just that the bad date is gone, since the running game may stamp the key with a
        // newer time.
        Assert.NotEqual(stored, PlayerPrefs.GetString(key, ""));
        Assert.Equal(7, UserData.GetRecentLevel());
    }

    [Theory]
    [InlineData("folder", "a folder stood at the temporary preferences path")]
    [InlineData("named pipe", null)]
    [InlineData("file", null)]
    public void A_stale_temporary_path_is_cleared_so_saves_work_and_the_profile_is_read(string thing, string? line)
    {
        WriteProfile();
        var temp = Prefs + ".tmp";
        // The folder gets a file inside, so removing it takes more than deleting an empty
        // directory. It is the one case here that is logged; the pipe and the half-written file go
        // silently.
        switch (thing)
        {
            case "folder":
                Directory.CreateDirectory(temp);
                File.WriteAllText(Path.Combine(temp, "x"), "x");
                break;
            case "named pipe": MakeFifo(temp); break;
            default: File.WriteAllText(temp, "{ half a sa"); break;
        }

        Boot();

        if (line is null) Assert.Empty(Errors);
        else AssertOneError(line);
        AssertNotice(null);
        Assert.Equal(7, UserData.GetRecentLevel());
        // The save must work with the stale path cleared, and must leave no temporary file behind.
        UserData.SetGold(77);
        Assert.True(PreferenceFlusher.Flush());
        Assert.Equal(77, PreferenceFile.Decode(File.ReadAllBytes(Prefs))["Gold"]);
        Assert.Equal(FileKind.Missing, FileKinds.Of(temp));
    }

    [Fact]
    public void A_read_only_data_folder_runs_the_game_on_the_stored_profile_and_says_progress_cannot_be_saved()
    {
        // Written before the lock, as the folder takes no new files afterwards.
        WriteProfile();
        // If the folder can't be locked the test fails with the reason, rather than passing on a
        // writable one. The lock is released when the method ends, before Dispose clears the
        // folder.
        using var locked = FolderLock.TryLock(_dir.Path, out var how);
        Assert.True(locked is not null, how);

        Boot();

        Assert.Equal(7, UserData.GetRecentLevel());
        AssertNotice(ProfileCheck.NoSaveKey);
        // The first refusals of the profile and analytics writers may follow; nothing else goes wrong.
        Assert.Contains("progress cannot be saved", Errors[0]);
        // Further lines are allowed as long as they name the data folder.
        Assert.All(Errors.Skip(1), l => Assert.Contains(_dir.Path, l));
        UserData.SetGold(1);
        // The new gold lives in memory only: after 90 more frames the file must still hold 120,
        // not 1.
        _host!.Step(90);
        Assert.Equal(120, PreferenceFile.Decode(File.ReadAllBytes(Prefs))["Gold"]);
    }

    [Theory]
    [InlineData("corrupt profile", "nor set aside")]
    [InlineData("stale temporary file", "could not be removed")]
    public void A_file_that_cannot_be_moved_or_removed_in_a_locked_folder_is_reported_and_start_up_goes_on(string thing, string line)
    {
        // A broken profile that can't be moved leaves the player at level 1, while a stale
        // temporary file beside a sound profile leaves level 7 readable.
        if (thing == "corrupt profile") File.WriteAllText(Prefs, "{ broken");
        else
        {
            WriteProfile();
            File.WriteAllText(Prefs + ".tmp", "{ half");
        }
        using var locked = FolderLock.TryLock(_dir.Path, out var how);
        Assert.True(locked is not null, how);

        Boot();

        // Looks for the line among all errors, since a locked folder can cause others.
        Assert.Contains(Errors, l => l.Contains(line, StringComparison.Ordinal));
        Assert.Equal(thing == "corrupt profile" ? 1 : 7, UserData.GetRecentLevel());
        AssertNotice(ProfileCheck.NoSaveKey);
    }

    [Fact]
    public void Each_start_keeps_the_logs_of_the_last_three_sessions()
    {
        var log = _dir.File("cabinet-match.log");
        // Each OpenFile begins a new session and pushes the older logs back by one. With three
        // kept, the current log holds session 5, ages 1 to 3 hold sessions 4, 3 and 2, and session
        // 1 is gone.
        for (var session = 1; session <= 5; session++)
        {
            Assert.Null(Log.OpenFile(log));
            Log.Info($"session {session} of {_dir.Path}");
        }
        // Closed first, so that the last session's line is in the file when it is read.
        Log.Close();

        Assert.Contains("session 5 of", File.ReadAllText(log));
        for (var age = 1; age <= Log.KeptSessions; age++)
        {
            Assert.Contains($"session {5 - age} of", File.ReadAllText(Log.SessionPath(log, age)));
        }
        Assert.False(File.Exists(Log.SessionPath(log, Log.KeptSessions + 1)));
    }

    /// <summary>
    /// Runs the system's mkfifo command. The path goes through ArgumentList, so spaces in it need
    /// no quoting, and a non-zero exit code fails the test.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path } })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// Opening the pipe for writing releases a reader stuck on it. If start-up has already moved
    /// the pipe away, the kind check returns early. This runs in the background, perhaps after the
    /// test has ended and its folder is gone, so an IOException is ignored.
    /// </summary>
    private static void UnblockFifo(string path)
    {
        try
        {
            if (FileKinds.Of(path) != FileKind.Pipe) return;
            using var w = new FileStream(path, FileMode.Open, FileAccess.Write);
            w.WriteByte(0);
        }
        catch (IOException) { }
    }
}
