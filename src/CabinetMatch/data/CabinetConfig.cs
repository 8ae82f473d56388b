namespace CabinetMatch;

/// <summary>The cabinet table ("Config/CabinetConfig").</summary>
public sealed class CabinetConfig
{
    public CabinetData[] cabinets = [];
}

/// <summary>One cabinet: the shelf layout and camera of a level.</summary>
public sealed class CabinetData
{
    public int id;
    public double speed;
    public int layerNum;
    public int showLayer;

    /// <summary>Vertical field of view of the level's camera, degrees.</summary>
    public double cameraSize;

    public double cameraDistance;
    public double cameraY;
    public double boxHeight;
    public double radius;

    /// <summary>Resource path of the template of one shelf row.</summary>
    public string prefabPath = "";
}
