/*
 * Adds up frame time from the node's first update and destroys the node once the sum reaches
 * dieTime.
 */
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;

namespace CabinetMatch;

/// <summary>Removes a merge effect after its time.</summary>
public sealed class Cube_DieAnim : Component
{
    public float dieTime = 0.5f;
    public float time;

    protected override void Update()
    {
        time += Time.deltaTime;
        if (time >= dieTime) Node.Destroy();
    }
}
