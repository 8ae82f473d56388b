/*
 * Compares the folders written in ARCHITECTURE.md with those on disk, in both directions.
 * FolderNames takes the paths from the page, SourceFolders lists what is under src, and
 * RepositoryRoot finds the checkout by walking up from the test output. Both sides must use the
 * same form, relative to the root with forward slashes and no trailing slash, or the set lookups
 * miss.
 */
using System.Text.RegularExpressions;
using Xunit;

namespace CabinetMatch.Tests.Repository;

/// <summary>ARCHITECTURE.md stays a true map: every folder it names exists, and every source folder is named in it.</summary>
public sealed partial class ArchitecturePageTests
{
    [Fact]
    public void The_architecture_page_names_every_source_folder_and_only_folders_that_exist()
    {
        var root = RepositoryRoot();
        var page = File.ReadAllText(Path.Combine(root, "ARCHITECTURE.md"));
        // The captured group keeps its last slash, so `src/CabinetMatch/play/` is stored as
        // src/CabinetMatch/play. The set also folds repeated mentions into one.
        var named = FolderNames().Matches(page).Select(m => m.Groups[1].Value.TrimEnd('/')).ToHashSet();

        var missing = named.Where(f => !Directory.Exists(Path.Combine(root, f))).Order().ToList();
        Assert.True(missing.Count == 0, "ARCHITECTURE.md names folders that do not exist: " + string.Join(", ", missing));

        // This direction covers src only; folders under tests, bench, tools or docs may go
        // unnamed.
        var unnamed = SourceFolders(root).Where(f => !named.Contains(f)).Order().ToList();
        Assert.True(unnamed.Count == 0, "source folders missing from ARCHITECTURE.md's map: " + string.Join(", ", unnamed));
    }

    [Fact]
    public void The_readme_links_the_architecture_page()
    {
        Assert.Contains("(ARCHITECTURE.md)", File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md")));
    }

    // A folder is written in backticks with a trailing slash: `src/CabinetMatch/play/`.
    [GeneratedRegex(@"`((?:src|tests|bench|tools|docs)(?:/[A-Za-z0-9_.-]+)*/)`")]
    private static partial Regex FolderNames();

    private static IEnumerable<string> SourceFolders(string root)
    {
        var src = Path.Combine(root, "src");
        foreach (var dir in Directory.EnumerateDirectories(src, "*", SearchOption.AllDirectories))
        {
            // Windows gives backslashes here, while the page uses forward slashes.
            var relative = Path.GetRelativePath(root, dir).Replace('\\', '/');
            // One matching part anywhere in the path is enough, so src/CabinetMatch/bin/Debug is
            // dropped along with bin itself.
            if (relative.Split('/').Any(part => part is "bin" or "obj" || part.StartsWith('.'))) continue;
            yield return relative;
        }
        foreach (var project in Directory.EnumerateDirectories(src)) yield return Path.GetRelativePath(root, project).Replace('\\', '/');
    }

    private static string RepositoryRoot()
    {
        // Parent is null at the top of the drive, which ends the search and leads to the
        // exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "CabinetMatch.sln"))) return dir.FullName;
        }
        throw new InvalidOperationException("No CabinetMatch.sln above the test folder.");
    }
}
