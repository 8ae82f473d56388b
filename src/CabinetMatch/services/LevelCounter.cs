using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Rendering;

namespace CabinetMatch;

/// <summary>Counts won and lost levels of a run for --stats, with the profile's level and the draw figures.</summary>
public static class LevelCounter
{
    public static int Won { get; private set; }
    public static int Lost { get; private set; }

    public static void Attach(GameHost host)
    {
        Won = Lost = 0;
        TM_Game.LevelEnded -= Count;
        TM_Game.LevelEnded += Count;
        host.Stopping += () => Write(host);
    }

    private static void Count(bool won)
    {
        if (won) Won++;
        else Lost++;
    }

    public static void Write(GameHost host)
    {
        host.Stats.Set("levelsWon", Won);
        host.Stats.Set("levelsLost", Lost);
        host.Stats.Set("level", UserData.GetRecentLevel());
        RenderStats.WriteTo(host.Stats);
    }
}
