/*
 * Drives a headless cabinet with pointer events whose coordinates are huge, infinite or NaN, and
 * checks that the cabinet's rotation and the mouse position stay finite. Each row of Points
 * supplies the coordinates for one sequence of press, wild move, ordinary move and wild release. A
 * normal tap then shows that neither a held button nor a broken drag carries over into play.
 */
using System.Numerics;
using CabinetMatch.Platform.Input;
using Xunit;
using static CabinetMatch.Tests.Game.LevelFixture;

namespace CabinetMatch.Tests.Play;

/// <summary>Pointer coordinates no mouse gives (huge, infinite, not a number) neither break the cabinet nor the next tap.</summary>
[Collection("World")]
public sealed class WildPointerTests
{
    public static TheoryData<float, float> Points => new()
    {
        { 1e20f, 480f },
        { -1e20f, 1e20f },
        { float.PositiveInfinity, 480f },
        { float.NegativeInfinity, float.NegativeInfinity },
        { float.NaN, 480f },
        { 270f, float.NaN },
        { float.MaxValue, float.MinValue },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void A_drag_through_a_wild_point_keeps_the_cabinet_turn_finite_and_play_goes_on(float x, float y)
    {
        using var f = Fixed("1 1 1", "2 2 2", "3 3 3");
        var backend = f.Host.Backend;

        f.Host.Press(270f, 500f);
        backend.Inject(PointerEventKind.Move, new Vector2(x, y));
        f.Host.Step(3);
        // The ordinary move after the wild one matters: a drag distance measured from a stored
        // infinite or NaN position would itself not be finite and could reach the rotation.
        backend.Inject(PointerEventKind.Move, new Vector2(300f, 500f));
        f.Host.Step(2);
        backend.Inject(PointerEventKind.Up, new Vector2(x, y));
        f.Host.Step(30);

        var turn = TM_GameTra.instance!.m_Box_Tra.LocalRotation;
        Assert.True(float.IsFinite(turn.X) && float.IsFinite(turn.Y) && float.IsFinite(turn.Z) && float.IsFinite(turn.W), $"turn {turn}");
        Assert.True(float.IsFinite(Input.mousePosition.X) && float.IsFinite(Input.mousePosition.Y));
        Assert.False(Input.GetMouseButton(0));

        f.TapId(1, 2);
        f.Settle();
        Assert.Equal([2], BarIds());
    }
}
