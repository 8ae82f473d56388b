namespace CabinetMatch;

/// <summary>Registers the icons and panel templates of the chest, shop, rating and leaderboard panels.</summary>
public static class ScreenTemplates
{
    public static void RegisterAll()
    {
        ScreenIcons.RegisterAll();
        UI_Rate.RegisterTemplate();
        UI_OpenChest.RegisterTemplate();
        UI_Shop.RegisterTemplate();
        UI_Rank.RegisterTemplate();
        UI_SignIn.RegisterTemplate();
    }
}
