namespace CabinetMatch;

/// <summary>Registers the templates of the menu panels and their shared pictures.</summary>
public static class MenuTemplates
{
    public static void RegisterAll()
    {
        MenuBackground.Register();
        UI_Loading.RegisterTemplate();
        UI_Main.RegisterTemplate();
        UI_Top.RegisterTemplate();
        UI_AddPower.RegisterTemplate();
        UI_Setting.RegisterTemplate();
        UI_Prompt.RegisterTemplate();
        UI_NoviceGuide.RegisterTemplate();
        UI_Quit.RegisterTemplate();
    }
}
