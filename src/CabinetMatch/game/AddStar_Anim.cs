/*
 * Adds stars to the level's counter and shows them flying there. OnAnimInit raises stageCache.star
 * first, then runs a hop, a pause and a flight, about 0.7 seconds in total. At the end the
 * callback runs and the node is destroyed.
 */
using System.Numerics;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Tweening;

namespace CabinetMatch;

/// <summary>The star a merged goods item sends to the star counter; it counts when it starts.</summary>
public sealed class AddStar_Anim : Component
{
    public Vector3 offset = new(-50, -200, 0);
    public Action? action;
    public int num;

    public void OnAnimInit(Vector3 startPos, Vector3 endPos, Node parentTra, int num, Action? action)
    {
        this.action = action;
        this.num = num;
        // Counted before the tween, so the total is already right if the level ends while the star
        // is in the air.
        UI_Config.Instance.stageCache.star += num;
        Node.SetParent(parentTra, worldPositionStays: false);
        UiSpace.SetPosition(Node, startPos);
        Node.LocalScale = Vector3.Zero;
        var seq = new Sequence();
        seq.Append(Node.TweenLocalMoveBy(offset, 0.1f).SetEase(Ease.Linear));
        seq.AppendInterval(0.1f);
        seq.Append(Node.TweenLocalMove(UiSpace.LocalFor(Node, endPos), 0.5f).SetEase(Ease.InOutQuad));
        seq.Insert(0, Node.TweenScale(Vector3.One, 0.2f).SetEase(Ease.InQuad));
        seq.OnComplete(() =>
        {
            // Runs before Destroy, so the callback still finds the node in place.
            action?.Invoke();
            Node.Destroy();
        });
    }
}
