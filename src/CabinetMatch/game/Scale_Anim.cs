/*
 * Moves a uniform scale back and forth between startScale and endScale, whichever is larger.
 * OnEnable restarts it from startScale, and Update steps the scale and turns round at either
 * bound.
 */
using System.Numerics;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;

namespace CabinetMatch;

/// <summary>A pulse between two scales for decorative objects.</summary>
public sealed class Scale_Anim : Component
{
    public float startScale = 1f;
    public float endScale = 1.2f;
    public float scaleSpeed = 1f;
    private float curScale;
    private bool isAnim;
    /// <summary>
    /// Direction of travel: 0 shrinks, 1 grows.
    /// </summary>
    private int state;

    protected override void OnEnable()
    {
        curScale = startScale;
        state = startScale > endScale ? 1 : 0;
        Node.LocalScale = new Vector3(curScale);
        isAnim = true;
    }

    protected override void Update()
    {
        if (!isAnim) return;
        var step = Time.deltaTime * scaleSpeed;
        curScale += state == 0 ? -step : step;
        if (startScale <= endScale)
        {
            // With 1 and 1.2, the first step dips just below 1, which sets state to 1; reaching
            // 1.2 sets it back to 0. The scale can pass a bound by one step before it turns.
            if (curScale >= endScale || curScale <= startScale) state = curScale <= startScale ? 1 : 0;
        }
        else if (curScale <= endScale || curScale >= startScale)
        {
            state = curScale < startScale ? 1 : 0;
        }
        Node.LocalScale = new Vector3(curScale);
    }
}
