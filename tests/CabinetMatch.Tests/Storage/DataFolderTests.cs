/*
 * Checks how the game picks, prepares and migrates the folder that holds a player's profile.
 * DataFolder.Resolve is fed an option, a lookup function for environment variables and sometimes a
 * system, so the path rules of Linux, Windows and macOS are tested without touching the real
 * environment. TryPrepare is run against temporary folders, because it creates directories and may
 * move an older profile. The migration test is one sequence: each step relies on the disk state
 * left by the step before it.
 */
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Storage;
using Xunit;

namespace CabinetMatch.Tests.Storage;

[Collection("World")]
public sealed class DataFolderTests
{
    /// <summary>
    /// The first usable source wins: the option, then an absolute XDG_DATA_HOME, then HOME. An
    /// option is normalised but gets no subfolder, so "/srv/cm/../cm2/" gives "/srv/cm2/" with its
    /// trailing slash, while the other two sources get the application's folder appended. An empty
    /// or relative XDG_DATA_HOME counts as unset.
    /// </summary>
    [Theory]
    [InlineData("/srv/cm", "/xdg", "/home/ann", "/srv/cm")]
    [InlineData("/srv/cm/../cm2/", "/xdg", "/home/ann", "/srv/cm2/")]
    [InlineData(null, "/xdg/data", "/home/ann", "/xdg/data/cabinet-match")]
    [InlineData(null, "", "/home/ann", "/home/ann/.local/share/cabinet-match")]
    [InlineData(null, null, "/home/ann", "/home/ann/.local/share/cabinet-match")]
    [InlineData(null, "relative/xdg", "/home/ann", "/home/ann/.local/share/cabinet-match")]
    public void The_folder_comes_from_the_option_then_xdg_then_home(string? option, string? xdg, string? home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };

        var folder = DataFolder.Resolve(option, out var error, name => env.GetValueOrDefault(name));

        Assert.Null(error);
        Assert.Equal(expected, folder);
    }

    [Fact]
    public void A_relative_option_is_taken_from_the_working_folder()
    {
        // The lookup answers "/xdg" for every name, so a relative option that was skipped would
        // show up as a path below /xdg.
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "profile"), DataFolder.Resolve("profile", out _, _ => "/xdg"));
    }

    [Fact]
    public void Prepare_creates_the_folder_and_bad_folders_get_a_message()
    {
        using var dir = new TempFolder();
        var wanted = Path.Combine(dir.Path, "nested", "data");

        Assert.True(DataFolder.TryPrepare(wanted, out var folder, out var error));
        Assert.Null(error);
        Assert.True(Directory.Exists(folder));

        // A plain file sits where a parent folder would be needed, so creating "taken/data" must
        // fail and come back as a message, not as an exception.
        File.WriteAllText(dir.File("taken"), "");
        Assert.False(DataFolder.TryPrepare(Path.Combine(dir.File("taken"), "data"), out _, out error));
        Assert.Contains("cannot be created", error);

        // An option of blanks only is refused; it does not fall back to the default folder as a
        // null option does.
        Assert.False(DataFolder.TryPrepare("  ", out _, out error));
        Assert.Contains("empty", error);
    }

    /// <summary>
    /// Variables of another system are ignored even when set: Windows and macOS skip XDG_DATA_HOME.
    /// On Windows a missing or relative LOCALAPPDATA falls back to AppData\Local below USERPROFILE.
    /// </summary>
    [Theory]
    [InlineData(HostOs.Linux, "XDG_DATA_HOME=/xdg;HOME=/home/ann", "/xdg/cabinet-match")]
    [InlineData(HostOs.Linux, "HOME=/home/ann", "/home/ann/.local/share/cabinet-match")]
    [InlineData(HostOs.Windows, @"LOCALAPPDATA=C:\Users\ann\AppData\Local;XDG_DATA_HOME=/xdg;USERPROFILE=C:\Users\ann", @"C:\Users\ann\AppData\Local\CabinetMatch")]
    [InlineData(HostOs.Windows, @"USERPROFILE=C:\Users\ann", @"C:\Users\ann\AppData\Local\CabinetMatch")]
    [InlineData(HostOs.Windows, @"LOCALAPPDATA=relative\x;USERPROFILE=D:\ann\", @"D:\ann\AppData\Local\CabinetMatch")]
    [InlineData(HostOs.MacOS, "HOME=/Users/ann;XDG_DATA_HOME=/xdg", "/Users/ann/Library/Application Support/Cabinet Match")]
    public void Each_system_gets_its_own_data_folder(HostOs os, string variables, string expected)
    {
        // Each pair is cut at its first '=' only, and a variable not listed reads as null, the
        // same as unset.
        var env = variables.Split(';').Select(v => v.Split('=', 2)).ToDictionary(v => v[0], v => (string?)v[1]);

        var folder = DataFolder.Resolve(null, out var error, name => env.GetValueOrDefault(name), os);

        Assert.Null(error);
        Assert.Equal(expected, folder);
        // The option still wins everywhere.
        Assert.Equal("/srv/cm", DataFolder.Resolve("/srv/cm", out _, name => env.GetValueOrDefault(name), os));
    }

    [Theory]
    [InlineData(HostOs.Windows)]
    [InlineData(HostOs.MacOS)]
    public void Without_a_home_another_system_asks_for_the_option(HostOs os)
    {
        Assert.Null(DataFolder.Resolve(null, out var error, _ => null, os));
        Assert.Contains("--data-dir", error);
    }

    [Fact]
    public void A_profile_at_the_old_linux_style_place_is_moved_once_and_a_newer_one_is_never_overwritten()
    {
        using var dir = new TempFolder();
        var env = new Dictionary<string, string?> { ["HOME"] = dir.Path };
        string? Env(string name) => env.GetValueOrDefault(name);
        var legacy = DataFolder.LegacyFolder(Env, HostOs.MacOS)!;
        // On macOS the older place is the Linux-style path below HOME. On Linux that path is the
        // regular one, so there is nothing to migrate and the answer is null.
        Assert.Equal(Path.Combine(dir.Path, ".local", "share", "cabinet-match"), legacy);
        Assert.Null(DataFolder.LegacyFolder(Env, HostOs.Linux));
        // A file in a subfolder shows that the whole tree moves, not just the preferences.
        Directory.CreateDirectory(Path.Combine(legacy, "analytics"));
        File.WriteAllText(Path.Combine(legacy, "prefs.json"), "{\"old\": 1}");
        File.WriteAllText(Path.Combine(legacy, "analytics", "attribution.jsonl"), "{}\n");

        Assert.True(DataFolder.TryPrepare(null, out var folder, out var error, out var moved, Env, HostOs.MacOS));

        Assert.Null(error);
        Assert.Equal(Path.Combine(dir.Path, "Library", "Application Support", "Cabinet Match"), folder);
        Assert.Contains("moved the profile", moved);
        Assert.Equal("{\"old\": 1}", File.ReadAllText(Path.Combine(folder, "prefs.json")));
        Assert.True(File.Exists(Path.Combine(folder, "analytics", "attribution.jsonl")));
        Assert.False(Directory.Exists(legacy));

        // Once moved, a later start has nothing to move; a stray old profile never replaces the new one.
        Assert.True(DataFolder.TryPrepare(null, out _, out _, out moved, Env, HostOs.MacOS));
        Assert.Null(moved);
        // Both places now hold a profile. The one in the new folder wins, the stray one stays
        // where it is, and the message says so.
        Directory.CreateDirectory(legacy);
        File.WriteAllText(Path.Combine(legacy, "prefs.json"), "{\"stray\": 1}");
        Assert.True(DataFolder.TryPrepare(null, out _, out _, out moved, Env, HostOs.MacOS));
        Assert.Contains("left as it is", moved);
        Assert.Equal("{\"old\": 1}", File.ReadAllText(Path.Combine(folder, "prefs.json")));
        // A folder named on the command line never takes part.
        Assert.True(DataFolder.TryPrepare(Path.Combine(dir.Path, "chosen"), out _, out _, out moved, Env, HostOs.MacOS));
        Assert.Null(moved);
    }
}
