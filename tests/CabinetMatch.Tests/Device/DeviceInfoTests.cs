/*
 * Checks how the device language is worked out from the locale variables and the UI culture.
 * DetectLanguage gets its variable lookup and its culture as arguments, so the cases do not depend
 * on the machine; only the last test reads the real SystemLanguage.
 */
using System.Globalization;
using CabinetMatch.Platform.Device;
using Xunit;

namespace CabinetMatch.Tests.Device;

[Collection("World")]
public sealed class DeviceInfoTests
{
    /// <summary>
    /// The encoding and modifier are cut off and the underscore becomes a hyphen: sr_RS.UTF-8@latin
    /// gives sr-RS. An empty variable passes the choice to the next one, but C is an answer in
    /// itself: with LC_ALL at C the result is en, even though LANG names Japanese. Text that is no
    /// locale falls back to the culture, here it-IT.
    /// </summary>
    [Theory]
    [InlineData(null, null, "zh_CN.UTF-8", "zh-CN")]
    [InlineData(null, null, "zh_TW.Big5", "zh-TW")]
    [InlineData(null, null, "ja_JP.eucJP", "ja-JP")]
    [InlineData(null, null, "ar_EG.UTF-8", "ar-EG")]
    [InlineData(null, null, "en_US.UTF-8", "en-US")]
    [InlineData(null, null, "de_DE@euro", "de-DE")]
    [InlineData(null, null, "sr_RS.UTF-8@latin", "sr-RS")]
    [InlineData(null, null, "es_419.UTF-8", "es-419")]
    [InlineData(null, null, "pt", "pt")]
    [InlineData(null, null, "KO_kr", "ko-KR")]
    [InlineData(null, null, "C", "en")]
    [InlineData(null, null, "C.UTF-8", "en")]
    [InlineData(null, null, "POSIX", "en")]
    [InlineData("fr_FR.UTF-8", "ko_KR.UTF-8", "ja_JP.UTF-8", "fr-FR")]
    [InlineData("C", null, "ja_JP.UTF-8", "en")]
    [InlineData("", "ko_KR.UTF-8", "ja_JP.UTF-8", "ko-KR")]
    [InlineData("", "", "ru_RU.UTF-8", "ru-RU")]
    [InlineData(null, null, null, "it-IT")]
    [InlineData(null, null, "", "it-IT")]
    [InlineData(null, null, "not a locale!", "it-IT")]
    [InlineData(null, null, "en_US_POSIX", "it-IT")]
    public void The_language_comes_from_LC_ALL_then_LC_MESSAGES_then_LANG_then_the_UI_culture(
        string? lcAll, string? lcMessages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };

        var name = DeviceInfo.DetectLanguage(n => env.GetValueOrDefault(n), CultureInfo.GetCultureInfo("it-IT"));

        Assert.Equal(expected, name);
    }

    [Fact]
    public void An_invariant_UI_culture_counts_as_English_and_an_override_wins()
    {
        Assert.Equal("en", DeviceInfo.DetectLanguage(_ => null, CultureInfo.InvariantCulture));
        try
        {
            DeviceInfo.SystemLanguageOverride = "zh-TW";
            Assert.Equal("zh-TW", DeviceInfo.SystemLanguage);
        }
        finally
        {
            // The override is static, so it is cleared even when the assertion fails.
            DeviceInfo.SystemLanguageOverride = null;
        }
        // Without the override the answer depends on the machine, so only its presence is checked.
        Assert.False(string.IsNullOrEmpty(DeviceInfo.SystemLanguage));
    }
}
