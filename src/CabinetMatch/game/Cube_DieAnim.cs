using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;

namespace CabinetMatch;

/// <summary>Removes a merge effect after its time: back to the pool when it came from one, else destroyed.</summary>
public sealed class Cube_DieAnim : Component
{
    public float dieTime = 0.5f;
    public float time;

    protected override void OnEnable() => time = 0f;

    protected override void Update()
    {
        time += Time.deltaTime;
        if (time < dieTime) return;
        if (ObjPool.instance?.pool is { } pool && pool.IsSpawned(Node)) pool.Despawn(Node);
        else Node.Destroy();
    }
}
