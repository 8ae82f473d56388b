namespace CabinetMatch;

/// <summary>The tutorial step table ("Config/NewbieConfig").</summary>
public sealed class NewbieConfig
{
    public NewbieData[] newbies = [];
}

/// <summary>One tutorial step.</summary>
public sealed class NewbieData
{
    public int id;
    public int type;
    public int boxID_01;
    public int modelIndex_01;
    public int boardID_2;
    public string rotateRange_3 = "";
}
