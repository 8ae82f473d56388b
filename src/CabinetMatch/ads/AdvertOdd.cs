/*
 * Holds the numbers that pace ads: GameAdvert adds weights to a score and shows an interstitial
 * once it reaches the level band's threshold.
 */
namespace CabinetMatch;

/// <summary>Pacing constants of the interstitial score and the ad cool-downs; fixed at start-up.</summary>
public static class AdvertOdd
{
    public static float AD_IntersCoolTime = 40f;
    public static float AD_ADTimeInterval = 5f;
    /// <summary>
    /// Exclusive upper bounds: level 5 takes AdLevelsShowOdds[0], 6 to 9 take [1], 10 and up take
    /// [2], so that array needs one entry more.
    /// </summary>
    public static int[] AdLevels = [6, 10];
    public static int[] AdLevelsShowOdds = [120, 120, 120];
    public static int startRecord_AD_Level = 3;
    public static int startAppOpenAD_Level = 0;
    /// <summary>
    /// Taken off the score at each interstitial, stopping at 0: 300 leaves 60, 130 leaves 0.
    /// </summary>
    public static float AD_ShowInterstitial = 240f;
    public static float AD_ShowAD = -60f;
    public static float AD_LoginVar = 0f;
    public static bool isOpenTimeAD = true;
    public static int timeADLevel = 2;
    public static float AD_TimeVar = 1f;
    public static float AD_GameWinVar = 120f;
    public static float AD_GameFailVar = 120f;
    public static float AD_OpenChest = 10f;
    public static float AD_CloseChest = 10f;
    public static float AD_ReturnGame = 30f;
    public static float AD_ReturnMain_Pause = 120f;
    public static float AD_RestartGame = 120f;
    public static float AD_OpenReliveVar = 10f;
    public static float AD_CloseReliveVar = 10f;
}
