namespace CabinetMatch;

/// <summary>Registers the templates of the panels around a level's end: pause, buy-prop, win, relive and fail.</summary>
public static class ResultPanels
{
    public static void RegisterAll()
    {
        PanelIcons.RegisterAll();
        UI_Pause.RegisterTemplate();
        UI_BuyProp.RegisterTemplate();
        UI_Win.RegisterTemplate();
        UI_Relive.RegisterTemplate();
        UI_Fail.RegisterTemplate();
    }
}
