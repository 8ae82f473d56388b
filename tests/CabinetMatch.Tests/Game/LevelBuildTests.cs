/*
 * Checks what the game builds when the play screen opens on a level: which record is played, where
 * rows and camera go, how goods are dealt and what a rebuild clears. The tests boot the game
 * through a LevelFixture with their own level table, and that constructor already opens the play
 * screen, so assertions can read the scene at once. Calling PlayScreen.Init() again rebuilds the
 * level within the same session. The helpers imported from LevelFixture read static game
 * instances, so they refer to whichever fixture is alive.
 */
using CabinetMatch.Platform.Rendering;
using Xunit;
using static CabinetMatch.Tests.Game.LevelFixture;

namespace CabinetMatch.Tests.Game;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which these need because the controller,
/// the camera and the stored random level are static.
/// </summary>
[Collection("World")]
public sealed class LevelBuildTests
{
    /// <summary>
    /// The table holds records 1 to 30, so profile 30 is the last that still maps to its own
    /// record; 31 takes the random path tested below.
    /// </summary>
    [Theory]
    [InlineData(25, 25)]
    [InlineData(30, 30)]
    [InlineData(1, 1)]
    public void A_profile_level_within_the_table_plays_its_own_record(int profile, int played)
    {
        using var f = new LevelFixture(profile, RandomLevels(30));

        Assert.Equal(played, Controller.levelData!.level);
        Assert.Equal("Level " + profile, PlayScreen.m_Level_Obj.text);
    }

    [Theory]
    [InlineData(Lang.Japanese, "ステージ7")]
    [InlineData(Lang.Arabic, "المستوى 7")]
    [InlineData(Lang.Russian, "Уровень 7")]
    public void The_level_label_speaks_the_players_language(Lang lang, string label)
    {
        using var f = new LevelFixture(7, RandomLevels(30));
        // The fixture wrote the label when it opened the level, so Init has to run again after the
        // language change to rewrite it.
        UI_Config.SetLang(lang);
        PlayScreen.Init();

        Assert.Equal(label, PlayScreen.m_Level_Obj.text);
    }

    [Fact]
    public void Beyond_the_last_record_a_random_record_from_3_to_count_minus_1_plays_never_twice_in_a_row()
    {
        using var f = new LevelFixture(31, RandomLevels(30));
        var played = new List<int>();
        for (var i = 0; i < 60; i++)
        {
            // The fixture's own opening supplies the first play, so sixty plays take fifty-nine
            // further Init calls.
            if (i > 0) PlayScreen.Init();
            played.Add(Controller.levelData!.level);
            Assert.Equal(played[^1], StaticData.lastRandomLevel);
        }

        // InRange includes both ends, so with 30 records the numbers 1, 2 and 30 must not come up.
        Assert.All(played, n => Assert.InRange(n, 3, 29));
        for (var i = 1; i < played.Count; i++) Assert.NotEqual(played[i - 1], played[i]);
        // The draw spreads over the range rather than settling on a few records.
        Assert.True(played.Distinct().Count() >= 15, string.Join(",", played));
        Assert.Equal("Level 31", PlayScreen.m_Level_Obj.text);
    }

    /// <summary>
    /// Row i sits at ((rows - 1) / 2 - i) * height: three rows at 4.0 give 4, 0, -4 and two give 2,
    /// -2, which keeps the middle of the stack at zero.
    /// </summary>
    [Theory]
    [InlineData(3, 4.0, new[] { 4f, 0f, -4f })]
    [InlineData(2, 4.0, new[] { 2f, -2f })]
    [InlineData(1, 1.7, new[] { 0f })]
    public void Rows_are_stacked_top_down_and_centred_on_the_container(int rows, double height, float[] ys)
    {
        using var f = new LevelFixture(2, [Level(1, 0, "1/2"), Level(2, 0, "1/2/3")], [Cabinet(1, rows: rows, boxHeight: height)]);
        var container = TM_GameTra.instance!.m_Box_Tra;

        Assert.Equal(rows, container.ChildCount);
        Assert.Equal(ys, Enumerable.Range(0, rows).Select(i => container.GetChild(i).LocalPosition.Y));
        Assert.Equal((float)height, Controller.boxSpacing_Y);
        // Shelves are listed row by row, each knowing its index.
        Assert.Equal(3 * rows, Controller.boxList.Count);
        // With three shelves to a row, shelf k belongs to row k / 3: shelves 0 to 2 hang under the
        // first child, and shelf 3 starts the second.
        for (var k = 0; k < Controller.boxList.Count; k++)
        {
            Assert.Same(container.GetChild(k / 3), Controller.boxList[k].Parent);
            Assert.Equal(k, Shelf(k).boxID);
        }
    }

    /// <summary>
    /// Height over width decides: 1920/1080 is 1.78 and 2160/1080 exactly 2, so both keep the
    /// record's 40. At 2400/1080 = 2.222 the view grows in proportion, 40 * 2.222 / 2 = 44.444, and
    /// 540 by 1200 gives the same because its ratio is equal.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 40f)]
    [InlineData(1080, 2160, 40f)]
    [InlineData(1080, 2400, 44.444f)]
    [InlineData(540, 1200, 44.444f)]
    public void The_level_camera_widens_its_view_only_above_a_ratio_of_two(int width, int height, float fieldOfView)
    {
        using var f = new LevelFixture(1, [Level(1, 0, "1/2/3")], [Cabinet(1, cameraSize: 40)], width: width, height: height);
        var camera = Camera.main!;
        // The builder places the camera from the cabinet record; the play screen then frames the level from there.
        Controller.OnCreateLevel();

        Assert.Equal(fieldOfView, Controller.viewSpacingAt1080, 0.01f);
        Assert.Equal(fieldOfView, camera.fieldOfView, 0.01f);
        Assert.Equal(-1.5f, camera.Node.Position.Y, 0.001f);
        Assert.Equal(-20f, camera.Node.Position.Z, 0.001f);
    }

    /// <summary>
    /// A layer holds three goods per shelf, so 2 rows with 3 layers mean 6 shelves, 18 goods a
    /// layer and 54 ids in all. The pool 2/2/7 repeats an id, so membership is checked against a
    /// set.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "1/2/3/4/5")]
    [InlineData(2, 3, "1/2/3/4/5/6")]
    [InlineData(3, 2, "2/2/7")]
    public void The_random_deal_gives_whole_triples_in_every_depth_layer(int rows, int layers, string pool)
    {
        // Gathered over all seeds and shelves of a case, because a single shelf may hold three
        // alike by chance.
        var mixed = false;
        foreach (var seed in new[] { 1, 2, 3, 4, 5 })
        {
            using var f = new LevelFixture(2, [Level(1, 0, "1/2"), Level(2, 0, pool, layers: layers)], [Cabinet(1, rows: rows, showLayer: 3)], seed: seed);
            var shelves = Controller.boxList.Count;
            var ids = pool.Split('/').Select(int.Parse).ToHashSet();

            Assert.Equal(3 * shelves * layers, Controller.modelIDList.Count);
            for (var layer = 0; layer < layers; layer++)
            {
                var goods = new List<int>();
                for (var b = 0; b < shelves; b++)
                {
                    var entries = ShelfIds(b);
                    Assert.Equal(3 * layers, entries.Length);
                    // A shelf lists its entries front layer first, three to a layer, so layer 1 is
                    // entries 3 to 5.
                    goods.AddRange(entries.Skip(3 * layer).Take(3));
                    mixed |= entries.Skip(3 * layer).Take(3).Distinct().Count() > 1;
                }
                Assert.All(goods, id => Assert.Contains(id, ids));
                // Counts of 6 or 9 pass as well, since one kind may be dealt as several triples in
                // the same layer.
                Assert.All(goods.GroupBy(id => id), g => Assert.True(g.Count() % 3 == 0, $"seed {seed} layer {layer}: {g.Count()} of id {g.Key}"));
            }
        }
        // Triples are spread across shelves, not dealt as blocks of three.
        Assert.True(mixed);
    }

    [Fact]
    public void Fault_a_deal_whose_shuffle_did_nothing_rotated_its_triples_a_layer_is_mixed_not_shifted_by_one()
    {
        // Unshuffled, the deal only shifts the triples by one place: every shelf then holds "x x y", y the next kind.
        var shapes = new HashSet<string>();
        foreach (var seed in new[] { 1, 2, 3, 4, 5 })
        {
            using var f = new LevelFixture(2, [Level(1, 0, "1/2"), Level(2, 0, "1/2/3/4/5/6")], [Cabinet(1, rows: 3, showLayer: 3)], seed: seed);
            for (var b = 0; b < Controller.boxList.Count; b++)
            {
                var shelf = ShelfIds(b);
                // Compares the pattern and not the ids: 1 1 2 is "x x y", 1 2 3 is "x y z", while
                // 1 2 2, 1 2 1 and 1 1 1 are "other". A deal that was merely shifted would yield
                // the first shape alone.
                shapes.Add(shelf[0] == shelf[1] && shelf[1] != shelf[2] ? "x x y" : shelf.Distinct().Count() == 3 ? "x y z" : "other");
            }
        }

        Assert.Contains("x y z", shapes);
        Assert.Contains("other", shapes);
    }

    [Fact]
    public void Every_goods_item_stands_at_its_entry_locked_or_hidden_by_depth()
    {
        using var f = new LevelFixture(2, [Level(1, 0, "1/2"), Level(2, 0, "1/2/3/4", layers: 3)], [Cabinet(1, showLayer: 2)]);
        var shelf = Shelf(0);

        // Entry i has place i % 3 in layer i / 3. Entry 4 is locked but still active; entry 7
        // stands at place 1, 3.0 deeper than the front, locked and, with showLayer 2, inactive.
        for (var i = 0; i < 9; i++)
        {
            var model = Model(Goods(0, i));
            var expected = shelf.m_ModelPos_Tra.GetChild(i % 3).LocalPosition + new System.Numerics.Vector3(0, 0, 1.5f * (i / 3)) + model.offset;
            Assert.Equal(i % 3, model.posID);
            Assert.Same(shelf.m_Model_Tra, model.Node.Parent);
            Assert.True((model.Node.LocalPosition - expected).Length() < 1e-4f, $"entry {i} at {model.Node.LocalPosition}");
            Assert.Equal(i < 3 ? ModelState.Normal : ModelState.Locked, model.modelState);
            Assert.Equal(i < 6, model.Node.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(2, 4)]
    public void Only_level_1_of_type_1_places_its_fixed_deal_other_fixed_or_unknown_types_get_no_goods(int level, int type)
    {
        const string ids = "1/2/3/4/-1/4/5/6/-1";
        LevelData[] table = level == 1 ? [Level(1, type, ids)] : [Level(1, 0, "1/2/3"), Level(level, type, ids)];
        using var f = new LevelFixture(level, table, [Cabinet(1)]);

        Assert.Equal(3, Controller.boxList.Count);
        Assert.True(Controller.boardObj!.ActiveSelf);
        Assert.Equal(7, Board.itemSum);
        var dealt = Enumerable.Range(0, 3).SelectMany(ShelfIds).ToArray();
        if (level == 1)
        {
            Assert.Equal(ids.Split('/').Select(int.Parse), dealt);
            // Shelf 1 was dealt 4, -1, 4: the -1 stays an empty entry, and the two goods beside it
            // keep the shelf from counting as complete.
            Assert.False(Shelf(1).IsComplete());
        }
        else
        {
            Assert.Empty(dealt);
            // Shelves without goods count as complete, yet the state checked below is Playing, so
            // building an empty level does not end it.
            Assert.True(Controller.IsAllComplete());
        }
        Assert.Equal(GameState.Playing, State);
    }

    [Fact]
    public void A_rebuild_clears_the_previous_level_and_the_cabinet_turn()
    {
        using var f = new LevelFixture(1, [Level(1, 1, "1/2/3/4/5/6/7/8/9")], [Cabinet(1)]);
        // A picked item in the bar and a turned cabinet give the rebuild something to undo.
        f.Tap(Goods(0, 0));
        f.Settle();
        FaceCamera(2);
        var oldRow = TM_GameTra.instance!.m_Box_Tra.GetChild(0);

        PlayScreen.Init();
        // Nodes of the previous level go at the end of a frame, so one must pass before children
        // are counted.
        f.Host.Step(1);

        Assert.True(oldRow.IsDestroyed);
        Assert.Equal(1, TM_GameTra.instance.m_Box_Tra.ChildCount);
        Assert.Equal(System.Numerics.Quaternion.Identity, TM_GameTra.instance.m_Box_Tra.LocalRotation);
        Assert.Empty(Board.modelList);
        Assert.Equal(0, Board.m_Model_Tra.ChildCount);
        Assert.Equal([1, 2, 3], ShelfIds(0));
    }

    [Theory]
    [InlineData("merging")]
    [InlineData("bursting")]
    public void A_rebuild_during_merges_and_flights_keeps_nothing_of_the_old_level(string moment)
    {
        using var f = LevelFixture.Fixed("1 1 1", "2 2 4", "5 6 7");
        f.TapId(0, 1);
        f.TapId(0, 1);
        f.TapId(0, 1);
        var tra0 = TM_GameTra.instance!;
        // Stops at the chosen moment: all three matched goods under the death node, or the first
        // effect present. If it does not come within 60 frames, the test fails here.
        Assert.True(f.Host.StepUntil(() => moment == "merging" ? tra0.m_DeathModel_Tra.ChildCount == 3 : tra0.m_Effect_Tra.ChildCount > 0, 60));
        // Starts another pick so that a flight to the bar is also under way when the level is
        // rebuilt.
        f.TapId(1, 2);

        PlayScreen.Init();
        f.Host.Step(1);
        var tra = TM_GameTra.instance!;
        Assert.Equal(0, tra.m_DeathModel_Tra.ChildCount);
        Assert.Equal(0, tra.m_Effect_Tra.ChildCount);
        // Gives any leftover animation of the old level two seconds to add stars or goods before
        // the checks.
        f.Wait(2f);

        Assert.Empty(PlayScreen.Node.GetComponentsInChildren<AddStar_Anim>(true));
        Assert.Equal(0, Stage.star);
        Assert.Empty(Board.modelList);
        Assert.Equal(0, Board.m_Model_Tra.ChildCount);
        Assert.Equal([1, 1, 1], ShelfIds(0));
        Assert.Equal([2, 2, 4], ShelfIds(1));
        Assert.Equal(GameState.Playing, State);
    }
}
