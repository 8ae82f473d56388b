using System.Globalization;
using System.Net.NetworkInformation;

namespace CabinetMatch.Platform.Device;

/// <summary>What the game asks of the machine: its UI language and whether a network is there.</summary>
public static class DeviceInfo
{
    private const long NetworkCacheMs = 2000;
    private static bool _networkCached;
    private static long _networkCheckedAt;

    /// <summary>When set, <see cref="SystemLanguage"/> returns it (tests, or a player's choice in the launcher).</summary>
    public static string? SystemLanguageOverride { get; set; }

    /// <summary>When set, <see cref="IsNetworkReachable"/> returns it (tests).</summary>
    public static bool? NetworkReachableOverride { get; set; }

    /// <summary>
    /// The system UI language as a culture name ("zh-CN", "ja", "en-US"): LC_ALL, then LC_MESSAGES, then LANG,
    /// then the UI culture; "en" when none names a language.
    /// </summary>
    public static string SystemLanguage =>
        SystemLanguageOverride ?? DetectLanguage(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture);

    /// <summary>True when any network interface other than loopback is up; checked at most every two seconds.</summary>
    public static bool IsNetworkReachable
    {
        get
        {
            if (NetworkReachableOverride is { } forced) return forced;
            var now = Environment.TickCount64;
            if (_networkCheckedAt == 0 || now - _networkCheckedAt >= NetworkCacheMs)
            {
                _networkCached = AnyInterfaceUp();
                _networkCheckedAt = now;
            }
            return _networkCached;
        }
    }

    /// <summary>The language from locale variables read through <paramref name="environment"/>, else from <paramref name="uiCulture"/>.</summary>
    public static string DetectLanguage(Func<string, string?> environment, CultureInfo uiCulture)
    {
        foreach (var variable in LocaleVariables)
        {
            var value = environment(variable);
            // An empty variable does not count; a set one decides, as the C library does.
            if (string.IsNullOrEmpty(value)) continue;
            if (CultureNameOfLocale(value) is { } name) return name;
        }
        return string.IsNullOrEmpty(uiCulture.Name) ? "en" : uiCulture.Name;
    }

    private static readonly string[] LocaleVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>
    /// The culture name of a POSIX locale ("zh_CN.UTF-8" gives "zh-CN", "de_DE@euro" gives "de-DE", "C" gives "en");
    /// null for a value that names no language.
    /// </summary>
    public static string? CultureNameOfLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return null;
        var s = locale.Trim();
        var cut = s.IndexOfAny(['.', '@']);
        if (cut >= 0) s = s[..cut];
        if (s is "C" or "POSIX" or "") return "en";
        var parts = s.Split('_', '-');
        if (parts.Length > 2) return null;
        var language = parts[0];
        if (language.Length is < 2 or > 3 || !IsAsciiLetters(language)) return null;
        language = language.ToLowerInvariant();
        if (parts.Length == 1) return language;
        var region = parts[1];
        var isRegion = (region.Length == 2 && IsAsciiLetters(region)) || (region.Length == 3 && region.All(char.IsAsciiDigit));
        return isRegion ? $"{language}-{region.ToUpperInvariant()}" : null;
    }

    private static bool IsAsciiLetters(string s) => s.All(char.IsAsciiLetter);

    private static bool AnyInterfaceUp()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback) return true;
            }
            return false;
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }
}
