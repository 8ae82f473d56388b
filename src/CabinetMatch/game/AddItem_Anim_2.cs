using System.Numerics;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Tweening;

namespace CabinetMatch;

/// <summary>A plain move of an icon to a point, then gone.</summary>
public sealed class AddItem_Anim_2 : Component
{
    public Action? action;

    public void Init(Vector3 startPos, Vector3 endPos, float time, Action? action)
    {
        this.action = action;
        UiSpace.SetPosition(Node, startPos);
        Node.TweenLocalMove(UiSpace.LocalFor(Node, endPos), time).OnComplete(() =>
        {
            Node.Destroy();
            action?.Invoke();
        });
    }
}
