namespace CabinetMatch;

/// <summary>The game's languages; the member name is also the name of the language file.</summary>
public enum Lang
{
    Chinese = 0,
    English = 1,
    TraditionalChinese = 2,
    Spanish = 3,
    Portuguese = 4,
    Russian = 5,
    Japanese = 6,
    Arabic = 7,
    Turkish = 8,
    German = 9,
    French = 10,
    Italian = 11,
}
