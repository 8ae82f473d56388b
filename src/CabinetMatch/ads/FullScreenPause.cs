using CabinetMatch.Platform.Audio;
using CabinetMatch.Platform.Timing;

namespace CabinetMatch;

/// <summary>Freezes game time and silences the game while a full-screen ad covers it, and brings both back.</summary>
public static class FullScreenPause
{
    public static void Pause()
    {
        AudioListener.volume = 0f;
        Time.timeScale = 0f;
    }

    /// <summary>Volume comes back only when the player's sound setting is on; time always runs again.</summary>
    public static void Resume()
    {
        if (UserData.IsOpenSound()) AudioListener.volume = 1f;
        Time.timeScale = 1f;
    }
}
