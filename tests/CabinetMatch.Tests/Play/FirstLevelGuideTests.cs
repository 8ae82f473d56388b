using CabinetMatch.Tests.Game;
using CabinetMatch.Tests.Screens;
using Xunit;
using static CabinetMatch.Tests.Game.LevelFixture;

namespace CabinetMatch.Tests.Play;

/// <summary>A fresh profile's first level teaches: the how-to-play panel once, the hand on a pick, the drag that turns.</summary>
[Collection("World")]
public sealed class FirstLevelGuideTests : IDisposable
{
    public FirstLevelGuideTests() => FirstLevelGuide.Taught = true;

    public void Dispose() => FirstLevelGuide.Taught = false;

    private static FirstLevelGuide Guide => PlayScreen.Node.GetComponent<FirstLevelGuide>()!;
    private static bool Open(UIID id) => UIManager.Instance.Uis[(int)id] is { ActiveInHierarchy: true };

    /// <summary>Clicks the item where it is now, without turning its shelf to the camera first.</summary>
    private static void ClickWhereItIs(LevelFixture f, TM_Model model)
    {
        Assert.True(PlayKeys.ScreenPoint(model, out var at), "the item can be clicked where it is");
        f.Host.Tap(at.X, at.Y);
        f.Settle();
    }

    [Fact]
    public void The_first_level_shows_the_guide_then_the_hand_on_a_pickable_item_until_the_pick_then_the_drag_until_the_turn()
    {
        using var f = new LevelFixture(1, open: false);
        f.OpenPlay();
        Assert.True(Open(UIID.UI_NoviceGuide));
        Assert.Equal(GameState.Pause, State);
        f.Wait(0.5f);
        Assert.False(Guide.HandShown);

        f.TapUi(UIManager.GetUi(UIID.UI_NoviceGuide)!.GetComponent<UI_NoviceGuide>()!.m_Close_Btn_Obj.Node);
        f.Wait(0.3f);
        Assert.Equal(GameState.Playing, State);
        Assert.True(Guide.HandShown);
        var target = Guide.Target!;
        Assert.True(target.IsPickable);
        PlayKeys.ScreenPoint(target, out var at);
        var hand = UiSpace.Position(PlayScreen.m_Hand_Obj!);
        var point = UiSpace.FromScreen(at);
        Assert.InRange((hand - point).Length(), 0f, 150f);

        ClickWhereItIs(f, target);
        Assert.Single(Board.modelList);
        Assert.False(Guide.HandShown);
        Assert.Equal(2, Guide.Step);

        // Level 1 holds three of a kind on the face in view, and two of the next kind behind them whose third is on
        // another face: once those are in the bar, the hand shows the drag.
        for (var i = 0; i < 8 && !Guide.DragShown; i++)
        {
            var inBar = Board.modelList.Select(n => Model(n).modelID).ToHashSet();
            var inView = Controller.boxList.SelectMany(s => s.GetComponent<TM_Box>()!.modelList.Take(3))
                .Select(n => n?.GetComponent<TM_Model>()).Where(m => m is not null && Guide.IsOnFrontFace(m)).ToList();
            var next = inView.FirstOrDefault(m => inBar.Contains(m!.modelID)) ?? inView.FirstOrDefault();
            if (next is null) break;
            ClickWhereItIs(f, next);
            f.Wait(0.6f);
        }
        Assert.True(Guide.DragShown, "a needed item on another face brings the drag");
        Assert.Equal(2, UserData.GetHandStep());

        // A drag across the cabinet turns it, and the hand goes for good.
        f.Host.Press(150, 500);
        f.Host.DragTo(420, 500, 10);
        f.Host.Release(420, 500);
        f.Wait(1f);
        Assert.False(Guide.HandShown);
        Assert.Equal(0, Guide.Step);
    }

    [Fact]
    public void A_relaunch_shows_neither_the_guide_nor_the_hand_again()
    {
        using var f = new MenuFixture(1);
        f.Press(MenuFixture.Main.m_StartGame_Btn_Obj);
        f.Host.StepSeconds(1.5f);
        Assert.True(Open(UIID.UI_NoviceGuide));
        f.Press(UIManager.GetUi(UIID.UI_NoviceGuide)!.GetComponent<UI_NoviceGuide>()!.m_Close_Btn_Obj);
        f.Host.StepSeconds(0.5f);
        Assert.True(Guide.HandShown);

        f.Restart();
        UserData.SetPower(5);
        f.Press(MenuFixture.Main.m_StartGame_Btn_Obj);
        f.Host.StepSeconds(1.5f);
        Assert.True(Open(UIID.UI_Play));
        Assert.False(Open(UIID.UI_NoviceGuide));
        Assert.Equal(GameState.Playing, State);
        f.Host.StepSeconds(1f);
        Assert.False(Guide.HandShown);
    }
}
