namespace CabinetMatch;

/// <summary>Freezes game time and silences the game while a full-screen ad covers it, and brings both back.</summary>
public static class FullScreenPause
{
    public static void Pause() => UI_Config.IsPauseSound_True();

    /// <summary>Volume comes back only when the player's sound setting is on; time always runs again.</summary>
    public static void Resume() => UI_Config.IsPauseSound_False();
}
