namespace CabinetMatch;

/// <summary>The kind of a shop row.</summary>
public enum ShopBtnType
{
    FreeDraw_Btn = 0,
}
