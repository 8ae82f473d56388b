namespace CabinetMatch;

/// <summary>The goods model table ("Config/ModelConfig").</summary>
public sealed class ModelConfig
{
    public ModelData[] model = [];
}

/// <summary>One goods model.</summary>
public sealed class ModelData
{
    public int id;
    public string type = "";

    /// <summary>Default of the profile's unlock value: 1 = unlocked from the start.</summary>
    public int initNum;

    public int maxNum;
    public string sprite = "";

    /// <summary>Resource path of the goods item's template.</summary>
    public string prefab = "";
}
