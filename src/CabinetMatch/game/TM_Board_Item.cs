using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>Marks one slot of the collection bar.</summary>
public sealed class TM_Board_Item : Component
{
}
