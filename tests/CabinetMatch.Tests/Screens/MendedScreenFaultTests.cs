using System.Numerics;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Tests.Game;
using Xunit;
using static CabinetMatch.Tests.Game.LevelFixture;

namespace CabinetMatch.Tests.Screens;

/// <summary>Faults of the panels mended once, each put back by mutation without any test failing: now each has one.</summary>
[Collection("World")]
public sealed class MendedScreenFaultTests
{
    private static UI_Pause Pause => UI_Pause.instance!;
    private static bool PauseOpen => UIManager.Instance.Uis[(int)UIID.UI_Pause] is { ActiveSelf: true };

    private static void PressPause(LevelFixture f)
    {
        f.TapUi(PlayScreen.m_Pause_Btn_Obj.Node);
        Assert.True(PauseOpen);
        f.Wait(0.5f);
    }

    /// <summary>A screen point on the button itself, near its edge, where none of its parts lies over it.</summary>
    private static Vector2 OwnEdge(Node button)
    {
        var rt = button.GetComponent<RectTransform>()!;
        var r = rt.rect;
        return Canvas.CanvasToScreen(rt.LocalToCanvas(new Vector2(r.x + 12f, r.y + r.height * 0.5f)));
    }

    [Theory]
    [InlineData("its own edge")]
    [InlineData("its icon, inside it")]
    public void Fault_the_pause_hit_test_took_only_the_button_or_only_what_lies_inside_it_both_continue(string where)
    {
        using var f = Fixed("1 1 1");
        PressPause(f);
        var button = Pause.m_Close_Btn_Obj.Node;
        var icon = button.FindDeep("Icon")!;
        // An icon that takes hits lies over the button, as the hit test's comment has labels and icons do.
        icon.GetComponent<Graphic>()!.raycastTarget = true;
        var at = where == "its own edge" ? OwnEdge(button) : ScreenOfUi(icon);
        var hit = OverlayRaycast.RaycastTop(at, []);
        Assert.True(where == "its own edge" ? hit == button : hit != button && PanelPress.IsInside(hit, button), $"the point {at} hits {hit?.Path}");

        f.Host.Tap(at.X, at.Y);

        Assert.False(PauseOpen);
        Assert.Equal(GameState.Playing, State);
        Assert.Equal(UI_Pause.BtnType.m_Close_Btn_Obj, Pause.LastChoice);
    }

    [Fact]
    public void Fault_closing_the_pause_restored_play_from_any_state_a_level_ended_meanwhile_stays_ended()
    {
        using var f = Fixed("1 2 3", slots: 1);
        PressPause(f);
        // A landing while paused fills the one slot: the level is lost before the continue is handled.
        Controller.OnGame_Fail();
        Assert.Equal(GameState.Result, State);

        Pause.OnClick_Close_Btn();

        Assert.Equal(GameState.Result, State);
        Assert.False(PauseOpen);
        Assert.True(UIManager.Instance.Uis[(int)UIID.UI_Relive] is { ActiveSelf: true });
    }

    [Fact]
    public void Fault_a_chest_closed_on_claim_only_when_props_were_offered_without_props_it_closes_and_credits_once()
    {
        var unlocks = StaticData.prop_UnlockLevels;
        StaticData.prop_UnlockLevels = [.. unlocks.Select(_ => int.MaxValue)];
        try
        {
            using var f = new ScreenFixture(level: 5);
            UserData.SetStar(150);
            UserData.SetGold(0);
            var chest = f.Open<UI_OpenChest>(UIID.UI_OpenChest);
            chest.Init(1);
            f.Wait(0.5f);
            f.Tap(chest.m_Open_Btn_Obj);
            Assert.False(chest.m_Item_List_Obj.GetChild(1).ActiveSelf);
            var at = ScreenOfUi(chest.m_Claim_Btn_Obj.Node);

            f.Game.Host.Tap(at.X, at.Y);
            f.Game.Host.Tap(at.X, at.Y);
            f.Wait(1f);

            Assert.False(ScreenFixture.IsOpen(UIID.UI_OpenChest));
            Assert.Equal(50, UserData.GetStar());
            Assert.Equal(chest.goldNum, UserData.GetGold());
        }
        finally
        {
            StaticData.prop_UnlockLevels = unlocks;
        }
    }
}
