namespace CabinetMatch;

/// <summary>
/// Before the game starts: every goods and cabinet template the tables name is read and built. A template that
/// cannot be built would leave its levels unwinnable, so it stops start-up like a broken table, rather than
/// letting a player meet it.
/// </summary>
public static class ContentCheck
{
    /// <summary>The line naming the first template that cannot be built, or null.</summary>
    public static string? Run(ConfigTables t)
    {
        foreach (var model in t.modelConfig.model)
        {
            if (GoodsDefinition.Check(model.prefab, out var error) is null) return Plain(error, model.prefab);
        }
        foreach (var cabinet in t.cabinetConfig.cabinets)
        {
            if (CabinetRowDefinition.Check(cabinet.prefabPath, out var error) is null) return Plain(error, cabinet.prefabPath);
        }
        return null;
    }

    private static string Plain(string? error, string path) => error ?? $"{path}.json cannot be built";
}
