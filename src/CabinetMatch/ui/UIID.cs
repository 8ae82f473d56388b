namespace CabinetMatch;

/// <summary>Panel identifiers; the manager's tables are indexed by them.</summary>
public enum UIID
{
    UI_None = 0,
    UI_Main = 1,
    UI_Top = 2,
    UI_Play = 3,
    UI_Setting = 4,
    UI_Loading = 5,
    UI_Win = 6,
    UI_Fail = 7,
    UI_Relive = 8,
    UI_Prompt = 9,
    UI_BuyProp = 10,
    UI_AddPower = 11,
    UI_OpenChest = 12,
    UI_Shop = 13,
    UI_Pause = 14,
    UI_NoviceGuide = 15,
    UI_Rate = 16,
    UI_Reserved17 = 17,
    UI_Rank = 18,
    UI_SignIn = 19,
    /// <summary>"Quit the game?" with Quit and Cancel.</summary>
    UI_Quit = 20,
}
