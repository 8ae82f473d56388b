using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Storage;

namespace CabinetMatch;

public static partial class UserData
{
    private const string InfinitePowerKey = "InfinitePower";
    private const string InfinitePowerClockKey = "time_" + InfinitePowerKey;

    public static int GetGold() => PlayerPrefs.GetInt("Gold", StaticData.startGold);

    public static void SetGold(int num) => PlayerPrefs.SetInt("Gold", num);

    public static void AddGold(int num)
    {
        SetGold(Sum(GetGold(), num));
        SetGoldSum(num);
    }

    public static bool SubGold(int num)
    {
        var gold = GetGold();
        if (gold < num) return false;
        SetGold(Sum(gold, -num));
        return true;
    }

    public static int GetGoldSum() => PlayerPrefs.GetInt("GoldSum", 0);

    /// <summary>Adds to the running total of gold ever added; it does not replace it.</summary>
    public static void SetGoldSum(int num) => PlayerPrefs.SetInt("GoldSum", Sum(GetGoldSum(), num));

    public static int GetPower() => PlayerPrefs.GetInt("PowerNum", StaticData.startPower);

    public static void SetPower(int num) => PlayerPrefs.SetInt("PowerNum", num);

    public static void AddPower(int num) => SetPower(Math.Min(StaticData.maxPower, Sum(GetPower(), num)));

    /// <summary>Takes power to start a level; free while infinite power lasts.</summary>
    public static bool SubPower(int num)
    {
        if (GetInfinitePower() > 0) return true;
        var power = GetPower();
        if (power < num) return false;
        SetPower(Sum(power, -num));
        return true;
    }

    public static float GetInfinitePower() => PlayerPrefs.GetFloat(InfinitePowerKey, 0f);

    /// <summary>Stamps the infinite-power clock, then writes the seconds left.</summary>
    public static void SetInfinitePower(float time)
    {
        // Runs every frame: the clock key is fixed and the stamp text is reused within a second, so nothing is allocated.
        StampClock(InfinitePowerClockKey);
        PlayerPrefs.SetFloat(InfinitePowerKey, Seconds(time));
    }

    public static void AddInfinitePower(float time) => SetInfinitePower(AtLeastZero(GetInfinitePower() + time));

    public static void SubInfinitePower(float time) => SetInfinitePower(AtLeastZero(GetInfinitePower() - time));

    public static bool IsInfinitePower() => GetInfinitePower() > 0;

    public static int GetStar() => PlayerPrefs.GetInt("Star", 0);

    public static void SetStar(int num) => PlayerPrefs.SetInt("Star", num);

    public static void AddStar(int num) => SetStar(Sum(GetStar(), num));

    public static int GetPropNum(PropType type)
    {
        // A type outside the table has no start count.
        var index = (int)type;
        var starts = StaticData.prop_StartNums;
        var start = index >= 0 && index < starts.Length ? starts[index] : 0;
        return PlayerPrefs.GetInt(Key("PropNum_", type), start);
    }

    public static void SetPropNum(PropType type, int num) => PlayerPrefs.SetInt(Key("PropNum_", type), num);

    public static void AddPropNum(PropType type, int num) => SetPropNum(type, Sum(GetPropNum(type), num));

    public static bool SubPropNum(PropType type, int num)
    {
        var count = GetPropNum(type);
        if (count < num) return false;
        SetPropNum(type, Sum(count, -num));
        return true;
    }

    public static void SetModel(int id, int num) => PlayerPrefs.SetInt(Key("Model_", id), num);

    /// <summary>True when the goods model is unlocked; a model id without a record counts as locked.</summary>
    public static bool IsUnlockModel(int id)
    {
        var data = UI_Config.GetModelData(id);
        return PlayerPrefs.GetInt(Key("Model_", id), data?.initNum ?? 0) == 1;
    }

    public static bool IsUnlockModel(ModelData data) =>
        PlayerPrefs.GetInt(Key("Model_", data.id), data.initNum) == 1;

    public static int GetRecentLevel() => PlayerPrefs.GetInt("recentlevel", StaticData.startLevel);

    /// <summary>Stores the current level and reports the level just won (one below it).</summary>
    public static void SetRecentLevel(int level)
    {
        PlayerPrefs.SetInt("recentlevel", level);
        StatisticData.instance?.OnStatistic_LevelWin(
            Sum(level, -1).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public static bool IsRecentLevel(int level) => level == GetRecentLevel();

    public static int GetDrawLevelChestNum() => PlayerPrefs.GetInt("DrawLevelChestNum", 0);

    public static void SetDrawLevelChestNum(int num) => PlayerPrefs.SetInt("DrawLevelChestNum", num);

    /// <summary>Level chests that can wait to be claimed; a profile far beyond its claims (a level set by hand) skips the rest.</summary>
    public const int MaxLevelChestBacklog = 3;

    /// <summary>
    /// Records a level chest flag; claiming the next unclaimed chest also moves the count on, past all but
    /// <see cref="MaxLevelChestBacklog"/> of the chests still due, so the menu never offers chest after chest for ever.
    /// </summary>
    public static void SetIsDrawLevelChest(int id, int isDraw)
    {
        if (isDraw == 1 && id == GetDrawLevelChestNum())
        {
            var due = GetRecentLevel() / Math.Max(1, StaticData.levelChestTarget);
            SetDrawLevelChestNum(Math.Max(Sum(id, 1), due - MaxLevelChestBacklog));
        }
        PlayerPrefs.SetInt(Key("IsDrawLevelChest_", id), isDraw);
    }

    public static bool IsDrawLevelChest(int id) => PlayerPrefs.GetInt(Key("IsDrawLevelChest_", id), 0) != 0;

    public static void SetPlayerRankAndScore(int rank, int score)
    {
        PlayerPrefs.SetInt("PlayerRank", rank);
        PlayerPrefs.SetInt("PlayerScore", score);
    }

    /// <summary>The leaderboard rank; until one is stored, a new random default on every read.</summary>
    public static int GetPlayerRank() =>
        // The random default is drawn only when needed, so reading a stored rank leaves the game's random sequence alone.
        PlayerPrefs.HasKey("PlayerRank")
            ? PlayerPrefs.GetInt("PlayerRank", StaticData.startRank)
            : StaticData.startRank + Rand.Range(0, 100);

    public static int GetPlayerScore() => PlayerPrefs.GetInt("PlayerScore", GetStar());

    public static int GetRecentMode() => PlayerPrefs.GetInt("recentmode", 1);

    public static void SetRecentMode(int mode) => PlayerPrefs.SetInt("recentmode", mode);

    public static bool IsRecentMode(int mode) => mode == GetRecentMode();

    public static int GetWinAwardProgress() => PlayerPrefs.GetInt("WinAwardProgress", 0);

    public static void SetWinAwardProgress(int progress) => PlayerPrefs.SetInt("WinAwardProgress", progress);

    public static int GetWinAwardID() => PlayerPrefs.GetInt("WinAwardID", StaticData.startWinAwardID);

    public static void SetWinAwardID(int id) => PlayerPrefs.SetInt("WinAwardID", id);

    public static int GetNewbieID() => PlayerPrefs.GetInt("NewbieID", 1);

    public static void SetNewbieID(int num) => PlayerPrefs.SetInt("NewbieID", num);

    public static void AddNewbieID(int num) => SetNewbieID(Sum(GetNewbieID(), num));

    public static bool IsFirstUnlock(string name) => PlayerPrefs.GetInt("IsFirstUnlock_" + name, 0) == 0;

    public static void SetIsFirstUnlock(string name, int isUnlock) =>
        PlayerPrefs.SetInt("IsFirstUnlock_" + name, isUnlock);
}
