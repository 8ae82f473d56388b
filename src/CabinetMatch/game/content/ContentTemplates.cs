namespace CabinetMatch;

/// <summary>Registers every content loader and code-built template; call once at start-up.</summary>
public static class ContentTemplates
{
    public static void RegisterAll()
    {
        GoodsTemplateLoader.Register();
        CabinetTemplateLoader.Register();
        BoardTemplate.Register();
        EffectTemplates.Register();
    }
}
