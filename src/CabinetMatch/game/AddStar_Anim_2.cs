/*
 * Moves a purely visual star to its target in 0.2 seconds; it changes no counter itself, so any
 * counting belongs in the callback.
 */
using System.Numerics;
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Tweening;

namespace CabinetMatch;

/// <summary>A star of the win screen flying from a scattered start to the counter.</summary>
public sealed class AddStar_Anim_2 : Component
{
    /// <summary>
    /// The scatter range around the start, not a hop: with 150, x and y each shift by between -150
    /// and 150.
    /// </summary>
    public Vector3 offset = new(150, 150, 0);
    public Action? action;

    public void OnAnimInit(Vector3 startPos, Vector3 endPos, Node parentTra, Action? action)
    {
        this.action = action;
        Node.SetParent(parentTra, worldPositionStays: false);
        UiSpace.SetPosition(Node, startPos + new Vector3(Rand.Range(-offset.X, offset.X), Rand.Range(-offset.Y, offset.Y), 0));
        Node.LocalScale = Vector3.One;
        Node.TweenLocalMove(UiSpace.LocalFor(Node, endPos), 0.2f).SetEase(Ease.InOutQuad).OnComplete(() =>
        {
            action?.Invoke();
            Node.Destroy();
        });
    }
}
