namespace CabinetMatch;

/// <summary>Counters of the level being played: stars collected and clock time used.</summary>
public sealed class StageCache
{
    public int star;
    public float subTime;
    public int modeid;
    public int stageid;

    /// <summary>Starts the counters of a new level.</summary>
    public void reset()
    {
        modeid = 1;
        stageid = 1;
        star = 0;
        subTime = 0f;
    }

    public void resetStage()
    {
        modeid = 1;
        stageid = 1;
    }

    /// <summary>Adds level-clock time used.</summary>
    public void SubTime(float time) => subTime += time;
}
