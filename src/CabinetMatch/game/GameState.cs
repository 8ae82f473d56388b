namespace CabinetMatch;

/// <summary>The one global play state: only Playing lets picking, rotation, the clock and the props work.</summary>
public enum GameState
{
    Init = 0,
    Playing = 1,
    Result = 2,
    Pause = 3,
}
