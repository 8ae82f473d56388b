namespace CabinetMatch;

/// <summary>An award: its kind, the id within the kind and the amount as text. No table holds it.</summary>
public sealed class AwardData
{
    public int type;
    public int typeID;
    public string num = "";
}
