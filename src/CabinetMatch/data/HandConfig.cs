namespace CabinetMatch;

/// <summary>The leaderboard avatar table ("Config/HandConfig").</summary>
public sealed class HandConfig
{
    public HandData[] hands = [];
}

/// <summary>One avatar: the resource path of its sprite.</summary>
public sealed class HandData
{
    public int id;
    public string sprite = "";
}
