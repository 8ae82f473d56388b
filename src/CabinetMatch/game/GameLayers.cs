using CabinetMatch.Platform.Physics;

namespace CabinetMatch;

/// <summary>The physics layers of goods and shelves, named once at start-up so every mask agrees.</summary>
public static class GameLayers
{
    /// <summary>Names the layers; safe to call again.</summary>
    public static void Define()
    {
        LayerMask.Define(StaticData.Model);
        LayerMask.Define(StaticData.Box);
    }

    /// <summary>What the pick ray may hit: goods and shelves.</summary>
    public static int PickMask
    {
        get
        {
            Define();
            return LayerMask.GetMask(StaticData.Model, StaticData.Box);
        }
    }
}
