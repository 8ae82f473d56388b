using System.Globalization;

namespace CabinetMatch;

/// <summary>
/// The player profile. Every operation reads or writes the preference store at the moment it is called;
/// the keys, types and defaults are a stored format and never change.
/// </summary>
public static partial class UserData
{
    private static string Key(string prefix, int id) => prefix + id.ToString(CultureInfo.InvariantCulture);

    private static string Key(string prefix, PropType type) => prefix + type.ToString();

    // Stored counts stay in range: a sum that would pass the int limits stops at them instead of wrapping.
    /// <summary>Floors seconds at 0; a value that is not a number becomes 0 as well.</summary>
    internal static float AtLeastZero(float seconds) => seconds > 0 ? seconds : 0f;

    // A stored time must be a finite number or the profile file could not be written.
    private static float Seconds(float time) => float.IsFinite(time) ? time : 0f;

    private static int Sum(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
