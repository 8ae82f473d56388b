/*
 * Tests the economy kept by UserData: gold, power, infinite power, props, chests, stars, rank,
 * score, levels and model unlocks. ProfileSession gives each test an empty profile, so a getter
 * returns its default until a setter has stored something. Tests write through UserData and read
 * back through it, and compare PlayerPrefs directly where the key matters or where nothing may be
 * written. Unlocking by model id also needs the model table, so that test boots the application
 * services first.
 */
using System.Globalization;
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Storage;
using Xunit;

namespace CabinetMatch.Tests.Profile;

[Collection("World")]
public sealed class UserDataEconomyTests : IDisposable
{
    private readonly ProfileSession _session = new(new DateTime(2024, 3, 9, 17, 5, 42));

    public void Dispose() => _session.Dispose();

    /// <summary>
    /// The labels are only names for the switch in the test below, not storage keys; a row without
    /// a matching arm there ends in the exception.
    /// </summary>
    public static TheoryData<string, object> FreshReads => new()
    {
        { "gold", 0 },
        { "gold sum", 0 },
        { "power", 5 },
        { "infinite power", 0f },
        { "stars", 0 },
        { "CoolTime props", 3 },
        { "Reverse props", 3 },
        { "current level", 1 },
        { "chests claimed", 0 },
        { "chest 0 claimed", false },
        { "score", 0 },
        { "mode", 1 },
        { "win award progress", 0 },
        { "win award id", 2 },
        { "newbie id", 1 },
        { "first unlock", true },
    };

    [Theory]
    [MemberData(nameof(FreshReads))]
    public void FreshProfileReadsTheStartValuesWithoutWritingThem(string value, object expected)
    {
        // The bool arms leave the switch without a common type, so each result is boxed as its own
        // type. With int and float arms alone, the ints would be widened to float before boxing.
        object actual = value switch
        {
            "gold" => UserData.GetGold(),
            "gold sum" => UserData.GetGoldSum(),
            "power" => UserData.GetPower(),
            "infinite power" => UserData.GetInfinitePower(),
            "stars" => UserData.GetStar(),
            "CoolTime props" => UserData.GetPropNum(PropType.CoolTime),
            "Reverse props" => UserData.GetPropNum(PropType.Reverse),
            "current level" => UserData.GetRecentLevel(),
            "chests claimed" => UserData.GetDrawLevelChestNum(),
            "chest 0 claimed" => UserData.IsDrawLevelChest(0),
            "score" => UserData.GetPlayerScore(),
            "mode" => UserData.GetRecentMode(),
            "win award progress" => UserData.GetWinAwardProgress(),
            "win award id" => UserData.GetWinAwardID(),
            "newbie id" => UserData.GetNewbieID(),
            "first unlock" => UserData.IsFirstUnlock("Shop"),
            _ => throw new ArgumentOutOfRangeException(nameof(value)),
        };
        Assert.Equal(expected, actual);
        Assert.Empty(PlayerPrefs.Snapshot());
    }

    /// <summary>
    /// Columns are the resource, amount owned, amount asked, whether it is granted, and what is
    /// left. The rows sit on the border: 99 gold cannot pay 100, while exactly 100 can and leaves
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("gold", 99, 100, false, 99)]
    [InlineData("gold", 100, 100, true, 0)]
    [InlineData("gold", 250, 100, true, 150)]
    [InlineData("power", 0, 1, false, 0)]
    [InlineData("power", 1, 1, true, 0)]
    [InlineData("power", 4, 5, false, 4)]
    [InlineData("props", 1, 2, false, 1)]
    [InlineData("props", 2, 2, true, 0)]
    public void SpendingMoreThanOwnedIsRefusedAndChangesNothing(string what, int owned, int asked, bool granted, int left)
    {
        // These two delegates let all resources share the asserts below. A new resource needs its
        // own case, because any unknown name falls through to props.
        Func<int> get;
        Func<int, bool> spend;
        switch (what)
        {
            case "gold":
                UserData.SetGold(owned);
                (get, spend) = (UserData.GetGold, UserData.SubGold);
                break;
            case "power":
                UserData.SetPower(owned);
                (get, spend) = (UserData.GetPower, UserData.SubPower);
                break;
            default:
                UserData.SetPropNum(PropType.Reverse, owned);
                (get, spend) = (() => UserData.GetPropNum(PropType.Reverse), n => UserData.SubPropNum(PropType.Reverse, n));
                break;
        }
        // The snapshot comes after the set-up write, so a refused spend is compared with the store
        // as it stood just before.
        var before = PlayerPrefs.Snapshot();

        Assert.Equal(granted, spend(asked));
        Assert.Equal(left, get());
        if (!granted) Assert.Equal(before, PlayerPrefs.Snapshot());
        // Spending Reverse props must not reach the other kind, which still reads its default of
        // 3.
        Assert.Equal(3, UserData.GetPropNum(PropType.CoolTime));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void InfinitePowerMakesStartingALevelFree(int power)
    {
        UserData.SetPower(power);
        UserData.SetInfinitePower(600);

        Assert.True(UserData.IsInfinitePower());
        // While infinite power lasts, the spend succeeds and takes nothing, even from a power of
        // 0.
        Assert.True(UserData.SubPower(1));
        Assert.Equal(power, UserData.GetPower());
    }

    /// <summary>
    /// The cap is 5, so 4 + 3 gives 5 and not 7. A negative amount is allowed and lowers the power:
    /// 3 - 1 gives 2.
    /// </summary>
    [Theory]
    [InlineData(4, 3, 5)]
    [InlineData(5, 1, 5)]
    [InlineData(2, 2, 4)]
    [InlineData(0, 5, 5)]
    [InlineData(3, -1, 2)]
    public void AddPowerNeverGoesAboveTheCap(int start, int added, int expected)
    {
        UserData.SetPower(start);
        UserData.AddPower(added);
        Assert.Equal(expected, UserData.GetPower());
    }

    [Fact]
    public void SetPowerWritesAnyValue()
    {
        // The cap belongs to AddPower alone; the setter stores 9 as given, and the getter does not
        // trim it.
        UserData.SetPower(9);
        Assert.Equal(9, UserData.GetPower());
    }

    [Fact]
    public void GoldSumCountsOnlyAddedGoldNegativesIncluded()
    {
        UserData.AddGold(10);
        UserData.AddGold(10);
        Assert.Equal(20, UserData.GetGoldSum());
        Assert.Equal(20, UserData.GetGold());

        // Setting and spending leave the sum at 20, and adding -5 lowers it to 15. The gold itself
        // goes 500 - 100 - 5 = 395.
        UserData.SetGold(500);
        Assert.True(UserData.SubGold(100));
        UserData.AddGold(-5);

        Assert.Equal(395, UserData.GetGold());
        Assert.Equal(15, UserData.GetGoldSum());
    }

    [Fact]
    public void GoldStopsAtTheIntLimitInsteadOfWrapping()
    {
        UserData.SetGold(int.MaxValue - 5);
        // Only 5 fit below the limit; a plain int addition of 10 would wrap round to a large
        // negative balance.
        UserData.AddGold(10);
        Assert.Equal(int.MaxValue, UserData.GetGold());
    }

    [Fact]
    public void InfinitePowerAddAndSubtractFloorAtZero()
    {
        UserData.AddInfinitePower(30);
        UserData.SubInfinitePower(10);
        Assert.Equal(20f, UserData.GetInfinitePower());

        // 20 - 50 stops at 0 and not at -30.
        UserData.SubInfinitePower(50);
        Assert.Equal(0f, UserData.GetInfinitePower());
        Assert.False(UserData.IsInfinitePower());

        // NaN compares false with every number, so a simple check for values below zero would let
        // it through, and each later sum would be NaN as well. Here the amount stays 0.
        UserData.AddInfinitePower(float.NaN);
        Assert.Equal(0f, UserData.GetInfinitePower());
    }

    [Fact]
    public void SettingInfinitePowerStampsItsClock()
    {
        // One call writes two entries: the amount under InfinitePower and the current second under
        // time_InfinitePower. GetTodayTime takes the name without the prefix.
        UserData.SetInfinitePower(600);
        Assert.Equal("2024-03-09-17:05:42", UserData.GetTodayTime("InfinitePower"));
        Assert.Equal("2024-03-09-17:05:42", PlayerPrefs.GetString("time_InfinitePower"));
        Assert.Equal(600f, PlayerPrefs.GetFloat("InfinitePower"));
    }

    // Each claim: chest index, flag written, then chests claimed, and the claimed flags of chests 0 to 3.
    public static TheoryData<(int Id, int IsDraw)[], int, bool[]> ChestClaims => new()
    {
        { [(0, 1)], 1, [true, false, false, false] },
        { [(0, 1), (1, 1), (2, 1)], 3, [true, true, true, false] },
        { [(2, 1)], 0, [false, false, true, false] },
        { [(0, 2)], 0, [true, false, false, false] },
        { [(0, 1), (0, 1)], 1, [true, false, false, false] },
        { [(0, 1), (0, 0)], 1, [false, false, false, false] },
    };

    /// <summary>
    /// The count rises only when the flag written is 1 and the index equals the count so far.
    /// Claiming chest 2 first leaves 0, and claiming chest 0 twice gives 1, since the count has
    /// moved on by the second claim. A flag of 2 reads as claimed but is not counted, and clearing
    /// a flag does not lower the count.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChestClaims))]
    public void OnlyClaimingTheNextChestMovesTheChestCount((int Id, int IsDraw)[] claims, int claimed, bool[] flags)
    {
        foreach (var (id, isDraw) in claims) UserData.SetIsDrawLevelChest(id, isDraw);

        Assert.Equal(claimed, UserData.GetDrawLevelChestNum());
        for (var i = 0; i < flags.Length; i++) Assert.Equal(flags[i], UserData.IsDrawLevelChest(i));
    }

    [Fact]
    public void RankIsRandomUntilStoredThenFixed()
    {
        // A fixed seed repeats the same twenty numbers in each run, so the check for more than one
        // distinct rank cannot fail by chance.
        Rand.Seed(7);
        var reads = Enumerable.Range(0, 20).Select(_ => UserData.GetPlayerRank()).ToList();

        Assert.All(reads, r => Assert.InRange(r, 60000, 60099));
        Assert.True(reads.Distinct().Count() > 1);
        // Reading stores nothing, which is why the rank keeps changing until SetPlayerRankAndScore
        // writes the key.
        Assert.False(PlayerPrefs.HasKey("PlayerRank"));

        UserData.SetPlayerRankAndScore(60042, 57);
        Assert.Equal(60042, UserData.GetPlayerRank());
        Assert.Equal(60042, UserData.GetPlayerRank());
        Assert.Equal(57, UserData.GetPlayerScore());
    }

    [Fact]
    public void ScoreFollowsTheStarsUntilStored()
    {
        UserData.AddStar(12);
        Assert.Equal(12, UserData.GetPlayerScore());
        // With no score stored, the getter returns the current stars, so the score can also fall,
        // here from 12 to 2.
        UserData.SetStar(2);
        Assert.Equal(2, UserData.GetPlayerScore());
    }

    [Fact]
    public void StoringTheCurrentLevelReportsTheLevelJustWon()
    {
        // Making 8 the current level means that level 7 was won, so the report carries one less
        // than the stored number.
        UserData.SetRecentLevel(8);

        Assert.Equal(8, UserData.GetRecentLevel());
        Assert.True(UserData.IsRecentLevel(8));
        Assert.Equal([new StatisticReport("OnStatistic_LevelWin", "7")], _session.Stats.Reported);
    }

    /// <summary>
    /// Prop keys end in the enum member's name, or in the number when the value has none, as with
    /// 7. Ids are written as plain digits with an ordinary minus sign. Adding 2 to the None props
    /// stores 5 because they start at 3.
    /// </summary>
    public static TheoryData<Action, string, int> ComposedKeys => new()
    {
        { () => UserData.SetPropNum(PropType.CoolTime, 4), "PropNum_CoolTime", 4 },
        { () => UserData.SetPropNum(PropType.Reverse, 6), "PropNum_Reverse", 6 },
        { () => UserData.AddPropNum(PropType.None, 2), "PropNum_None", 5 },
        { () => UserData.SetPropNum((PropType)7, 1), "PropNum_7", 1 },
        { () => UserData.SetModel(12, 1), "Model_12", 1 },
        { () => UserData.SetModel(-3, 1), "Model_-3", 1 },
        { () => UserData.SetIsDrawLevelChest(1234567, 1), "IsDrawLevelChest_1234567", 1 },
        { () => UserData.SetIsFirstUnlock("Shop", 1), "IsFirstUnlock_Shop", 1 },
    };

    [Theory]
    [MemberData(nameof(ComposedKeys))]
    public void ComposedKeysArePlainDigitsOrMemberNamesInAnyCulture(Action write, string key, int stored)
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // Swedish writes negatives with a true minus sign and groups digits with spaces.
            CultureInfo.CurrentCulture = new CultureInfo("sv-SE");
            write();
        }
        finally
        {
            // Restoring in the finally block keeps a failed write from leaving the Swedish culture
            // in force for code that runs afterwards.
            CultureInfo.CurrentCulture = culture;
        }
        var snapshot = PlayerPrefs.Snapshot();
        // Comparing the whole key list catches a key in the wrong form as well as any additional
        // entry.
        Assert.Equal([key], snapshot.Keys);
        Assert.Equal(stored, snapshot[key]);
    }

    /// <summary>
    /// A value outside the enum has no starting stock, whereas the CoolTime and Reverse props start
    /// at 3.
    /// </summary>
    [Fact]
    public void UndefinedPropTypeStartsEmpty() => Assert.Equal(0, UserData.GetPropNum((PropType)7));

    [Fact]
    public void ModelUnlockDefaultsToTheRecordsInitialValue()
    {
        // An initNum of 1 means unlocked from the start, but it counts only until a value is
        // stored. The writes below then turn both answers round.
        var locked = new ModelData { id = 900, initNum = 0 };
        var open = new ModelData { id = 901, initNum = 1 };

        Assert.False(UserData.IsUnlockModel(locked));
        Assert.True(UserData.IsUnlockModel(open));

        UserData.SetModel(900, 1);
        UserData.SetModel(901, 0);
        Assert.True(UserData.IsUnlockModel(locked));
        Assert.False(UserData.IsUnlockModel(open));
    }

    [Fact]
    public void ModelUnlockByIdFollowsTheModelTableUntilWritten()
    {
        // Start-up has to come first, because the lookup by id takes its default from the table
        // that it loads into UI_Config.
        _session.Boot();
        var models = UI_Config.modelConfig.model;
        Assert.NotEmpty(models);

        Assert.All(models, m => Assert.Equal(m.initNum == 1, UserData.IsUnlockModel(m.id)));
        var first = models[0];
        // Writing the opposite of the table's default proves that the answer now comes from the
        // store.
        UserData.SetModel(first.id, first.initNum == 1 ? 0 : 1);
        Assert.Equal(first.initNum != 1, UserData.IsUnlockModel(first.id));

        // One above the highest id is certain not to be in the table. Such a model has no default
        // to follow and stays locked until a value is stored.
        var missing = models.Max(m => m.id) + 1;
        Assert.False(UserData.IsUnlockModel(missing));
        UserData.SetModel(missing, 1);
        Assert.True(UserData.IsUnlockModel(missing));
    }

    [Fact]
    public void CorruptStoredValuesReadAsTheirDefaults()
    {
        // Text stands where an int is read, and an int where a float is read. The getters neither
        // convert nor throw but return their defaults: 0 gold, 5 power and no infinite power.
        PlayerPrefs.SetString("Gold", "lots");
        PlayerPrefs.SetString("PowerNum", "full");
        PlayerPrefs.SetInt("InfinitePower", 3);

        Assert.Equal(0, UserData.GetGold());
        Assert.Equal(5, UserData.GetPower());
        Assert.False(UserData.IsInfinitePower());
        // The sum starts from the default of 0 and replaces the unreadable text, so the key works
        // normally again.
        UserData.AddGold(10);
        Assert.Equal(10, UserData.GetGold());
    }
}
