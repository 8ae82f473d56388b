using CabinetMatch.Platform.Storage;

namespace CabinetMatch;

/// <summary>What a desktop player chose in the settings, and which first-level guides were already shown.</summary>
public static partial class UserData
{
    /// <summary>True once the player picked a language in the settings; until then the system language decides.</summary>
    public static bool IsLangChosen() => PlayerPrefs.GetInt("LangChosen", 0) == 1;

    public static void SetLangChosen() => PlayerPrefs.SetInt("LangChosen", 1);

    /// <summary>The how-to-play panel has been shown once before the first level.</summary>
    public static bool IsGuideShown() => PlayerPrefs.GetInt("GuideShown", 0) == 1;

    public static void SetGuideShown() => PlayerPrefs.SetInt("GuideShown", 1);

    /// <summary>The first-level hand step that is done: 0 none, 1 the first pick, 2 the first turn as well.</summary>
    public static int GetHandStep() => PlayerPrefs.GetInt("HandStep", 0);

    public static void SetHandStep(int step) => PlayerPrefs.SetInt("HandStep", step);
}
