using System.ComponentModel;
using System.Diagnostics;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Device;

/// <summary>Opens web pages in the desktop's browser.</summary>
public static class Browser
{
    /// <summary>The desktop's opener, run directly (never through a shell).</summary>
    public const string Opener = "xdg-open";

    /// <summary>When set, receives the launch instead of a process being started (tests); returns whether it launched.</summary>
    public static Func<ProcessStartInfo, bool>? Launcher { get; set; }

    /// <summary>
    /// Opens an absolute http or https address, passed to the opener as one argument; anything else is refused
    /// with one log line. False when refused or the opener could not be started.
    /// </summary>
    public static bool OpenUrl(string? url)
    {
        var uri = Validate(url, out var reason);
        if (uri is null)
        {
            Log.Error($"refused to open a web address: {reason}");
            return false;
        }
        var start = new ProcessStartInfo(Opener) { UseShellExecute = false };
        // The normalised form: spaces, quotes and back-ticks are percent-escaped, so the opener sees a plain address.
        start.ArgumentList.Add(uri.AbsoluteUri);
        if (Launcher is { } launch) return launch(start);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Log.Error($"could not start {Opener} to open a web address: {e.Message}");
            return false;
        }
    }

    /// <summary>The address when it is an absolute http or https address with a host; otherwise null and why.</summary>
    public static Uri? Validate(string? url, out string reason)
    {
        reason = "";
        if (string.IsNullOrEmpty(url))
        {
            reason = "the address is empty";
            return null;
        }
        foreach (var c in url)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c))
            {
                reason = "the address contains spaces or control characters";
                return null;
            }
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            reason = "it is not an absolute address";
            return null;
        }
        // The scheme alone is logged: the rest of a refused address may carry anything.
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"scheme '{uri.Scheme}' is not http or https";
            return null;
        }
        if (string.IsNullOrEmpty(uri.Host))
        {
            reason = "the address has no host";
            return null;
        }
        return uri;
    }
}
