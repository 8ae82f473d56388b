/*
 * Checks how the data folder is chosen and then made ready on disk. Resolve gets its environment
 * through a delegate, so a test can supply variables without changing the process, while
 * TryPrepare runs against real directories inside a TempFolder.
 */
using CabinetMatch.Platform.Storage;
using Xunit;

namespace CabinetMatch.Tests.Storage;

[Collection("World")]
public sealed class DataFolderTests
{
    /// <summary>
    /// An explicit option wins and is normalised, so /srv/cm/../cm2/ becomes /srv/cm2/ with its
    /// trailing slash kept. Without one, an absolute XDG path gets cabinet-match appended; an
    /// empty, missing or relative one falls through to the home folder.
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

        // A plain file stands where a parent directory is needed, so creation fails whatever
        // rights the user has.
        File.WriteAllText(dir.File("taken"), "");
        Assert.False(DataFolder.TryPrepare(Path.Combine(dir.File("taken"), "data"), out _, out error));
        Assert.Contains("cannot be created", error);

        Assert.False(DataFolder.TryPrepare("  ", out _, out error));
        Assert.Contains("empty", error);
    }
}
