using System.Numerics;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Tweening;

/// <summary>Tweens of a node's transform, started from the node; all use the default ease OutQuad unless set.</summary>
public static class NodeTweens
{
    /// <summary>Moves the local position to <paramref name="to"/>.</summary>
    public static Tweener TweenLocalMove(this Node node, Vector3 to, float duration) => Tweener.LocalMove(Checked(node), to, duration, relative: false);

    /// <summary>Moves the local position by <paramref name="offset"/> from where it is when the tween starts.</summary>
    public static Tweener TweenLocalMoveBy(this Node node, Vector3 offset, float duration) => Tweener.LocalMove(Checked(node), offset, duration, relative: true);

    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public static Tweener TweenMove(this Node node, Vector3 to, float duration) => Tweener.Move(Checked(node), to, duration, relative: false);

    /// <summary>Moves the world position by <paramref name="offset"/> from where it is when the tween starts.</summary>
    public static Tweener TweenMoveBy(this Node node, Vector3 offset, float duration) => Tweener.Move(Checked(node), offset, duration, relative: true);

    /// <summary>Scales the local scale to <paramref name="to"/>.</summary>
    public static Tweener TweenScale(this Node node, Vector3 to, float duration) => Tweener.Scale(Checked(node), to, duration);

    /// <summary>Scales the local scale to <paramref name="to"/> on every axis.</summary>
    public static Tweener TweenScale(this Node node, float to, float duration) => Tweener.Scale(Checked(node), new Vector3(to), duration);

    /// <summary>Turns the local rotation to <paramref name="to"/> the short way.</summary>
    public static Tweener TweenLocalRotate(this Node node, Quaternion to, float duration) => Tweener.LocalRotate(Checked(node), to, duration);

    /// <summary>Turns the local rotation to the Euler angles <paramref name="toDegrees"/> (Z, then X, then Y) the short way.</summary>
    public static Tweener TweenLocalRotate(this Node node, Vector3 toDegrees, float duration) =>
        Tweener.LocalRotate(Checked(node), MathUtil.FromEulerDegrees(toDegrees), duration);

    /// <summary>Turns the node by <paramref name="degrees"/> Euler angles about its own axes; whole turns are kept (360 spins once).</summary>
    public static Tweener TweenLocalRotateBy(this Node node, Vector3 degrees, float duration) => Tweener.LocalRotateBy(Checked(node), degrees, duration);

    /// <summary>Kills every running tween that animates the node; with <paramref name="complete"/> they jump to their end first. Returns how many.</summary>
    public static int KillTweens(this Node node, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(node);
        var world = node.World ?? World.CurrentOrNull;
        return world?.Tweens.Kill(node, complete) ?? 0;
    }

    /// <summary>True while a tween animates the node.</summary>
    public static bool IsTweening(this Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var world = node.World ?? World.CurrentOrNull;
        return world is not null && world.Tweens.IsTweening(node);
    }

    private static Node Checked(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        return node;
    }
}
