/*
 * Tests the lookups and random draws of UI_Config, plus the Rand helper, against small tables
 * built in memory. The constructor replaces the static config tables for each test, and some tests
 * swap in another model table before drawing. Several tables repeat an id on purpose, to pin down
 * which record wins. Draws are seeded, so a failure can be repeated.
 */
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Storage;
using Xunit;

namespace CabinetMatch.Tests.Data;

[Collection("World")]
public sealed class ConfigLookupTests : IDisposable
{
    /// <summary>
    /// Resets the world and unbinds the preferences before filling the tables, and Dispose does the
    /// same again. The fresh-profile test depends on this, since it must not see a level stored by
    /// another test.
    /// </summary>
    public ConfigLookupTests()
    {
        World.Reset();
        PlayerPrefs.Unbind();
        // Level 5 appears twice and the numbers are out of order, so a lookup that took the last
        // match or treated the number as an index would be caught.
        UI_Config.levelConfig = new LevelConfig
        {
            levels = [Level(5, "first five"), Level(3, "three"), Level(5, "second five")],
        };
        UI_Config.modelConfig = new ModelConfig { model = [Model(1), Model(2), Model(3), Model(4), Model(5), Model(6)] };
        UI_Config.cabinetConfig = new CabinetConfig
        {
            cabinets = [new CabinetData { id = 2, prefabPath = "a" }, new CabinetData { id = 2, prefabPath = "b" }],
        };
        UI_Config.newbieConfig = new NewbieConfig
        {
            newbies = [new NewbieData { id = 1, type = 1 }, new NewbieData { id = 1, type = 2 }],
        };
        UI_Config.signInConfig = new SignInConfig
        {
            signin = [new SignInData { id = 3, num = ["first"] }, new SignInData { id = 3, num = ["second"] }],
        };
    }

    public void Dispose()
    {
        PlayerPrefs.Unbind();
        World.Reset();
    }

    private static LevelData Level(int level, string scene) => new() { level = level, scene = scene };

    private static ModelData Model(int id) => new() { id = id, prefab = "Prefabs/Goods/M" + id };

    /// <summary>
    /// The second argument differs between the calls, yet both must return the same record object.
    /// Level 4 is absent and gives null.
    /// </summary>
    [Fact]
    public void Level_lookup_ignores_the_mode_and_returns_the_first_record_of_a_number()
    {
        var five = UI_Config.GetLevelData(5, 0);

        Assert.Equal("first five", five!.scene);
        Assert.Same(five, UI_Config.GetLevelData(5, 2));
        Assert.Null(UI_Config.GetLevelData(4, 0));
    }

    [Fact]
    public void The_other_lookups_return_the_first_match_or_nothing()
    {
        Assert.Equal("a", UI_Config.GetCabinetData(2)!.prefabPath);
        Assert.Equal(1, UI_Config.GetNewbieData(1)!.type);
        Assert.Equal(["first"], UI_Config.GetSignInData(3)!.num);
        Assert.Equal(4, UI_Config.GetModelData(4)!.id);

        Assert.Null(UI_Config.GetCabinetData(1));
        Assert.Null(UI_Config.GetNewbieData(2));
        Assert.Null(UI_Config.GetSignInData(1));
        Assert.Null(UI_Config.GetModelData(7));
    }

    /// <summary>
    /// The expected counts follow 6 + level / 3 in whole numbers, capped at 30. Level 2 gives 6,
    /// level 3 gives 7, level 71 gives 6 + 23 = 29, and levels 72 and 500 give 30. The cases sit on
    /// both sides of a step and of the cap.
    /// </summary>
    [Theory]
    [InlineData(1, 6)]
    [InlineData(2, 6)]
    [InlineData(3, 7)]
    [InlineData(71, 29)]
    [InlineData(72, 30)]
    [InlineData(500, 30)]
    public void Goods_kinds_grow_with_the_current_level(int level, int kinds)
    {
        PlayerPrefs.SetInt("recentlevel", level);

        Assert.Equal(kinds, UI_Config.GetLevelModelTypeNum());
    }

    /// <summary>
    /// Nothing is stored under recentlevel here, so the result comes from the default level.
    /// </summary>
    [Fact]
    public void Goods_kinds_of_a_fresh_profile_are_those_of_the_start_level()
    {
        Assert.Equal(6, UI_Config.GetLevelModelTypeNum());
    }

    /// <summary>
    /// Excluding 1, 2 and 3 from six models leaves three, fewer than the five asked for, so the
    /// draw ends short instead of repeating. Model 42 must vanish, as the call replaces the list's
    /// contents.
    /// </summary>
    [Fact]
    public void Random_models_asked_for_more_than_remain_give_every_remaining_model_once()
    {
        Rand.Seed(3);
        var list = new List<ModelData> { Model(42) };

        UI_Config.GetRandomModelDataList([1, 2, 3], list, 5);

        Assert.Equal([4, 5, 6], list.Select(m => m.id).Order());
    }

    /// <summary>
    /// A count of zero or less still clears what the caller left in the list.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void Random_models_with_no_count_leave_the_list_empty(int typeNum)
    {
        var list = new List<ModelData> { Model(42) };

        UI_Config.GetRandomModelDataList([], list, typeNum);

        Assert.Empty(list);
    }

    /// <summary>
    /// With model 6 excluded, three out of five can be drawn in 60 different orders. More than five
    /// of them must turn up in 40 seeds, which a fixed order could not do.
    /// </summary>
    [Fact]
    public void Random_models_are_distinct_and_their_order_varies()
    {
        var orders = new HashSet<string>();
        var list = new List<ModelData>();
        for (var seed = 0; seed < 40; seed++)
        {
            Rand.Seed(seed);
            UI_Config.GetRandomModelDataList([6], list, 3);
            Assert.Equal(3, list.Select(m => m.id).Distinct().Count());
            Assert.DoesNotContain(list, m => m.id == 6);
            orders.Add(string.Join(",", list.Select(m => m.id)));
        }
        Assert.True(orders.Count > 5, $"only {orders.Count} different draws in 40 seeds");
    }

    /// <summary>
    /// Id 2 is in the table twice, so drawing records without checking their ids could return it
    /// twice. The leftover 99 lies outside 1 to 4 and would show that the list was not cleared.
    /// </summary>
    [Fact]
    public void Random_targets_are_distinct_ids_of_the_table()
    {
        UI_Config.modelConfig = new ModelConfig { model = [Model(1), Model(2), Model(2), Model(3), Model(4)] };
        var ids = new List<int> { 99 };
        for (var seed = 0; seed < 20; seed++)
        {
            Rand.Seed(seed);
            UI_Config.GetRandomTargetDataList(ids, 3);
            Assert.Equal(3, ids.Distinct().Count());
            Assert.All(ids, id => Assert.InRange(id, 1, 4));
        }
    }

    /// <summary>
    /// Four records hold three distinct ids, so asking for ten must stop at three.
    /// </summary>
    [Fact]
    public void Random_targets_asked_for_more_than_the_table_holds_give_every_id_once()
    {
        UI_Config.modelConfig = new ModelConfig { model = [Model(1), Model(2), Model(2), Model(3)] };
        var ids = new List<int>();

        UI_Config.GetRandomTargetDataList(ids, 10);

        Assert.Equal([1, 2, 3], ids.Order());
    }

    /// <summary>
    /// The integer range is half open: Range(0, 3) yields 0, 1 and 2. With 2000 draws, missing one
    /// of them by chance is practically impossible.
    /// </summary>
    [Fact]
    public void Random_integers_exclude_the_upper_bound_and_floats_stay_within_both()
    {
        Rand.Seed(11);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            seen.Add(Rand.Range(0, 3));
            Assert.InRange(Rand.Range(-1f, 1f), -1f, 1f);
        }
        Assert.Equal([0, 1, 2], seen.Order());
        // Equal bounds return that bound, an exception to the excluded upper end.
        Assert.Equal(4, Rand.Range(4, 4));
        Assert.Equal(2.5f, Rand.Range(2.5f, 2.5f));
    }
}
