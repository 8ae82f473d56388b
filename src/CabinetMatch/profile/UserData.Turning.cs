using CabinetMatch.Platform.Storage;

namespace CabinetMatch;

/// <summary>How the cabinet behaves when a drag ends (settings; 0 is on, like the other switches).</summary>
public static partial class UserData
{
    /// <summary>The cabinet eases onto the nearest shelf face when a drag ends.</summary>
    public static bool IsTurnSettle() => PlayerPrefs.GetInt("TurnSettle", 0) == 0;

    public static void SetTurnSettle(bool on) => PlayerPrefs.SetInt("TurnSettle", on ? 0 : 1);

    /// <summary>A quick release keeps a little momentum.</summary>
    public static bool IsTurnFling() => PlayerPrefs.GetInt("TurnFling", 0) == 0;

    public static void SetTurnFling(bool on) => PlayerPrefs.SetInt("TurnFling", on ? 0 : 1);
}
