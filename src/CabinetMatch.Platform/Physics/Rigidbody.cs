using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Physics;

/// <summary>Marks a node as one physical object for its colliders; nothing is simulated, game code moves it.</summary>
public sealed class Rigidbody : Component
{
    /// <summary>Moved only by game code (always so here; kept for the game's set-up code).</summary>
    public bool isKinematic { get; set; } = true;

    /// <summary>Kept for the game's set-up code; there is no gravity simulation.</summary>
    public bool useGravity { get; set; }
}
