namespace CabinetMatch;

/// <summary>The leaderboard name table ("Config/NameConfig").</summary>
public sealed class NameConfig
{
    public NameData[] names = [];
}

/// <summary>One leaderboard name.</summary>
public sealed class NameData
{
    public int id;
    public string name = "";
}
