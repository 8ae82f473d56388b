using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Storage;

namespace CabinetMatch;

/// <summary>
/// What start-up found wrong with the data folder and the profile once the profile is bound: each problem
/// is one log line here and a notice for the player (a language key); the game runs on in every case.
/// </summary>
public static class ProfileCheck
{
    public const string NoSaveKey = "txt_notice_nosave";
    public const string ProfileResetKey = "txt_notice_profile_reset";
    public const string ProfileFixedKey = "txt_notice_profile_fixed";

    /// <summary>Logs the problems and returns the notice keys, in the order to show them.</summary>
    public static List<string> AfterBind(string folder, PreferenceFile file, string? logProblem)
    {
        var notices = new List<string>();
        if (DataFolder.WriteProblem(folder) is { } writeProblem)
        {
            Log.Error($"progress cannot be saved: the data folder {folder} is not writable ({writeProblem}); the game runs without saving");
            notices.Add(NoSaveKey);
        }
        else if (logProblem is not null)
        {
            Log.Error(logProblem);
        }
        if (file.LoadProblem is not null) notices.Add(ProfileResetKey);
        // The salvage was logged by the reader; the player hears of it once, with any correction.
        var fixedSome = file.SalvageProblem is not null;
        if (UserData.ClampOnLoad() is { } clamped)
        {
            Log.Error(clamped);
            fixedSome = true;
        }
        if (fixedSome) notices.Add(ProfileFixedKey);
        return notices;
    }
}
