/*
 * Credits gold, power or a prop and plays the icon's flight for it. One call to OnAnimInit does
 * the whole job: it places the node at a random spot near the start, books the amount through
 * UserData, then builds a tween sequence of about 0.9 seconds with the default times. When the
 * sequence ends, the node is destroyed and the caller's callback runs.
 */
using System.Numerics;
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Tweening;

namespace CabinetMatch;

/// <summary>A fly-in icon: pops out, pauses, flies to its target, credits what it carries and vanishes.</summary>
public sealed class AddItem_Anim : Component
{
    public Vector3 offset = new(-50, -200, 0);
    public float startOffset = 200;
    public float time_Create = 0.2f;
    public float time_StayInterval = 0.2f;
    public float time_Move = 0.5f;
    public float time_Scale = 0.2f;
    /// <summary>
    /// A stored copy only: the completion step calls the parameter it captured, so assigning this
    /// field later does not change what runs.
    /// </summary>
    public Action? action;
    public int type;
    public int num;
    public int adVar;

    public void OnAnimInit(Vector3 startPos, Vector3 endPos, Node parentTra, int type, int num, Action? action, int adVar)
    {
        this.type = type;
        this.num = num;
        this.action = action;
        this.adVar = adVar;
        Node.SetParent(parentTra, worldPositionStays: false);
        UiSpace.SetPosition(Node, startPos + new Vector3(Rand.Range(-startOffset, startOffset), Rand.Range(-startOffset, startOffset), 0));
        Node.LocalScale = Vector3.Zero;
        // The credit is booked before the flight starts, so it does not depend on the icon
        // arriving. A type outside 0 to 2 credits nothing and just flies.
        switch (type)
        {
            case 0: UserData.AddGold(num); break;
            case 1: UserData.AddPower(num); break;
            case 2: UserData.SetModel(num, 1); break;
        }
        var seq = new Sequence();
        seq.Append(Node.TweenLocalMoveBy(offset, time_Create).SetEase(Ease.InOutQuad));
        seq.AppendInterval(time_StayInterval);
        seq.Append(Node.TweenLocalMove(UiSpace.LocalFor(Node, endPos), time_Move).SetEase(Ease.InOutQuad));
        // Inserted at time 0, so the icon grows while it hops instead of after it.
        seq.Insert(0, Node.TweenScale(Vector3.One, time_Scale).SetEase(Ease.InQuad));
        seq.OnComplete(() =>
        {
            GameAdvert.instance?.IsShowInterstitial(adVar);
            Node.Destroy();
            action?.Invoke();
        });
    }
}
