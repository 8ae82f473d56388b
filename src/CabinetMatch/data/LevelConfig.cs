namespace CabinetMatch;

/// <summary>The level table ("Config/LevelConfig").</summary>
public sealed class LevelConfig
{
    public LevelData[] levels = [];
}

/// <summary>One level.</summary>
public sealed class LevelData
{
    public int mode;
    public int level;

    /// <summary>0 = goods drawn at random from <see cref="modelIDs"/>; 1 = placed in that order (level 1 only).</summary>
    public int type;

    public int levelTime;
    public int cabinetID;
    public double modelScale;

    /// <summary>Goods model ids separated by "/", for example "3/7/12"; a negative id leaves a place empty.</summary>
    public string modelIDs = "";

    public int modelLayer;
    public int modelTypeNum;
    public int boardNum;

    /// <summary>Scene position x, y, z of the collection bar.</summary>
    public double[] boardPos = [];

    public string scene = "";
    public int passAwardType;
    public string passAwardNum = "";
}
