using System.Globalization;
using System.Text;
using CabinetMatch.Platform.Storage;

namespace CabinetMatch;

public static partial class UserData
{
    /// <summary>
    /// Brings stored values that no play can produce back into their range (a level below 1, negative
    /// counts, power above its cap while no infinite power runs, a time that is not a number). Returns one
    /// line naming every change, or null when the profile was sound. Absent keys keep their defaults.
    /// </summary>
    public static string? ClampOnLoad()
    {
        var changes = new StringBuilder();
        ClampInt(changes, "recentlevel", 1, MaxStoredLevel);
        ClampInt(changes, "Gold", 0, int.MaxValue);
        ClampInt(changes, "Star", 0, int.MaxValue);
        ClampInt(changes, Key("PropNum_", PropType.CoolTime), 0, int.MaxValue);
        ClampInt(changes, Key("PropNum_", PropType.Reverse), 0, int.MaxValue);
        ClampInt(changes, Key("PropNum_", PropType.Hint), 0, int.MaxValue);
        ClampSignIn(changes);
        if (PlayerPrefs.HasKey(InfinitePowerKey))
        {
            var left = PlayerPrefs.GetFloat(InfinitePowerKey, 0f);
            if (!(left >= 0f) || float.IsInfinity(left)) Change(changes, InfinitePowerKey, left.ToString(CultureInfo.InvariantCulture), 0, () => PlayerPrefs.SetFloat(InfinitePowerKey, 0f));
        }
        // While infinite power runs the count is not spent, so only its floor applies then.
        ClampInt(changes, "PowerNum", 0, IsInfinitePower() ? int.MaxValue : StaticData.maxPower);
        // No play claims more level chests than the levels reached hold.
        ClampInt(changes, "DrawLevelChestNum", 0, GetRecentLevel() / Math.Max(1, StaticData.levelChestTarget));
        if (PlayerPrefs.HasKey("lang") && !Enum.IsDefined((Lang)GetLang()))
        {
            Change(changes, "lang", GetLang().ToString(CultureInfo.InvariantCulture), StaticData.defaultLang, () => SetLang(StaticData.defaultLang));
        }
        ClampDates(changes);
        return changes.Length == 0 ? null : "profile values out of range were corrected: " + changes;
    }

    /// <summary>Far beyond any level a player reaches; a higher stored level is no play's.</summary>
    public const int MaxStoredLevel = 1_000_000;

    /// <summary>The years a stored day or clock stamp may name; one outside is moved to the nearest end of them.</summary>
    public const int FirstYear = 2000, LastYear = 2200;

    private static void ClampDates(StringBuilder changes)
    {
        foreach (var (key, value) in PlayerPrefs.Snapshot())
        {
            if (value is not string text) continue;
            string format;
            if (DateTime.TryParseExact(text, UI_Config.StampFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var when)) format = UI_Config.StampFormat;
            else if (DateTime.TryParseExact(text, UI_Config.DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out when)) format = UI_Config.DayFormat;
            else continue;
            if (when.Year is >= FirstYear and <= LastYear) continue;
            var fixedText = (when.Year < FirstYear ? new DateTime(FirstYear, 1, 1) : new DateTime(LastYear, 12, 31)).ToString(format, CultureInfo.InvariantCulture);
            PlayerPrefs.SetString(key, fixedText);
            if (changes.Length > 0) changes.Append(", ");
            changes.Append(CultureInfo.InvariantCulture, $"{key} {text} -> {fixedText}");
        }
    }

    private static void ClampInt(StringBuilder changes, string key, int min, int max)
    {
        if (!PlayerPrefs.HasKey(key)) return;
        var value = PlayerPrefs.GetInt(key, min);
        var clamped = Math.Clamp(value, min, max);
        if (clamped == value) return;
        Change(changes, key, value.ToString(CultureInfo.InvariantCulture), clamped, () => PlayerPrefs.SetInt(key, clamped));
    }

    private static void Change(StringBuilder changes, string key, string from, int to, Action apply)
    {
        apply();
        if (changes.Length > 0) changes.Append(", ");
        changes.Append(CultureInfo.InvariantCulture, $"{key} {from} -> {to}");
    }
}
