/*
 * Keeps the shop's rows in two lists; arrays start empty and strings blank, so a field that is
 * never assigned reads as empty, not null.
 */
namespace CabinetMatch;

/// <summary>The shop table ("Config/ShopConfig").</summary>
public sealed class ShopConfig
{
    public ShopData[] freejewel = [];
    public ShopData[] freegold = [];
}

/// <summary>One row of the shop.</summary>
public sealed class ShopData
{
    public int id;
    public int[] itemTypes = [];
    public string[] itemNums = [];
    public string newPrice = "";
    public string oldPrice = "";
    public int isHot;
    public int tagType;
    public string tagInfo = "";
    public string info = "";
}
