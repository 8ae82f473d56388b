/*
 * Checks which addresses Browser.OpenUrl accepts and how it hands them on. The constructor swaps
 * in a launcher that records the start request and reports success, so no browser opens, and
 * Dispose removes it again. Refused addresses must leave the record empty and add one log line;
 * accepted ones must add exactly one request.
 */
using System.Diagnostics;
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Scene;
using Xunit;

namespace CabinetMatch.Tests.Device;

[Collection("World")]
public sealed class BrowserTests : IDisposable
{
    private readonly List<ProcessStartInfo> _launched = new();

    public BrowserTests() => Browser.Launcher = info =>
    {
        _launched.Add(info);
        return true;
    };

    public void Dispose() => Browser.Launcher = null;

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("JAVASCRIPT:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("example.com/app")]
    [InlineData("../../index.html")]
    [InlineData("; rm -rf ~")]
    [InlineData("$(reboot)")]
    [InlineData("`id`")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com/\n--help")]
    [InlineData("https://example.com\"; rm -rf ~")]
    [InlineData("http://")]
    [InlineData("https:example.com")]
    [InlineData("--version")]
    public void Anything_but_an_absolute_web_address_is_refused_with_one_line(string? url)
    {
        // The log can already hold refusals from earlier cases, so the test compares counts
        // instead of looking for a line. ToArray counts over a fixed copy.
        var before = Log.Recent.ToArray().Count(IsRefusal);

        Assert.False(Browser.OpenUrl(url));

        Assert.Empty(_launched);
        Assert.Equal(before + 1, Log.Recent.ToArray().Count(IsRefusal));
    }

    private static bool IsRefusal(string line) => line.StartsWith("error: refused to open a web address", StringComparison.Ordinal);

    /// <summary>
    /// The second string is the address after normalising: a bare host gains a slash and a backtick
    /// becomes %60, while ; and $( ) stay as they are.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/store/app?id=12&ref=game", "https://example.com/store/app?id=12&ref=game")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("https://example.com/x;$(reboot)&`id`", "https://example.com/x;$(reboot)&%60id%60")]
    public void A_web_address_goes_to_the_opener_as_one_argument_without_a_shell(string url, string passed)
    {
        Assert.True(Browser.OpenUrl(url));

        var info = Assert.Single(_launched);
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        // The address must travel in ArgumentList, whose entries are passed on whole, and not in
        // Arguments, which is one string that gets split.
        Assert.Equal("", info.Arguments);
        Assert.Equal(passed, Assert.Single(info.ArgumentList));
    }
}
