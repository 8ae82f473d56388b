/*
 * Publishes itself as instance on Awake, so other classes can read the shared gameState.
 */
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>Holds the global play state.</summary>
public sealed class GameManager : Component
{
    public static GameManager? instance;

    public GameState gameState = GameState.Init;

    protected override void Awake() => instance = this;
}
