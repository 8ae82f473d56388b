using System.Globalization;
using System.Text.RegularExpressions;

namespace CabinetMatch;

public sealed partial class UI_Config
{
    /// <summary>
    /// The text under <paramref name="key"/> with "{0}" replaced by <paramref name="value"/> (invariant digits).
    /// A broken language line still reads instead of stopping the game: other placeholders are dropped, and a
    /// text without "{0}" gets the number after its words.
    /// </summary>
    public static string GetTxtFormat(string key, int value)
    {
        var number = value.ToString(CultureInfo.InvariantCulture);
        var text = GetTxt(key);
        if (text.Contains("{0}", StringComparison.Ordinal))
        {
            try
            {
                return string.Format(CultureInfo.InvariantCulture, text, number);
            }
            catch (FormatException)
            {
                var kept = Regex.Replace(text, @"\{[^{}]*\}", m => m.Value == "{0}" ? number : "");
                return Regex.Replace(kept, @"\s{2,}", " ").Trim();
            }
        }
        return text.Length == 0 ? number : text + " " + number;
    }
}
