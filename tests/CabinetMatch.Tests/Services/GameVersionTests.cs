/*
 * Checks that the version written in the game's project file is the one the game reports in its
 * settings panel, its --version output, GameVersion.Number and its log. The expected value is read
 * from the project XML at run time, so a version bump needs no edit here. One test drives the menu
 * in process; the other runs the game as a separate process.
 */
using System.Xml.Linq;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Tests.Replays;
using CabinetMatch.Tests.Screens;
using Xunit;

namespace CabinetMatch.Tests.Services;

[Collection("World")]
public sealed class GameVersionTests
{
    [Fact]
    public void The_settings_panel_shows_the_version()
    {
        using var f = new MenuFixture();
        f.Press(MenuFixture.Top.m_Setting_Btn_Obj);

        var panel = UIManager.GetUi(UIID.UI_Setting)!;
        Assert.Equal("v" + ProjectVersion(), panel.FindDeep("Version")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void The_version_option_and_the_log_show_the_version_set_in_the_project_file()
    {
        var version = ProjectVersion();
        var dir = Directory.CreateTempSubdirectory("cm-version-");
        try
        {
            var shown = GameProcess.Run(["--version"]);
            Assert.Equal(0, shown.ExitCode);
            Assert.StartsWith($"Cabinet Match {version}", shown.Stdout.Trim());
            Assert.Equal(version, GameVersion.Number);

            // The log goes to a temporary folder, and its first line must begin with the whole
            // --version output.
            var run = GameProcess.Run(["--headless", "--frames", "2", "--data-dir", dir.FullName]);
            Assert.Equal(0, run.ExitCode);
            var firstLine = File.ReadLines(Path.Combine(dir.FullName, "cabinet-match.log")).First();
            Assert.StartsWith(shown.Stdout.Trim(), firstLine);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Single throws if the project has no Version element or more than one.
    /// </summary>
    private static string ProjectVersion() => XDocument.Load(FindProjectFile()).Descendants("Version").Single().Value;

    private static string FindProjectFile()
    {
        // Climbs from the test binaries' folder to the drive root, so the output folder's depth
        // doesn't matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "CabinetMatch", "CabinetMatch.csproj");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("src/CabinetMatch/CabinetMatch.csproj not found above the test folder");
    }
}
