namespace CabinetMatch;

/// <summary>
/// Before the game starts: every goods and cabinet template the tables name is read and built, and every level
/// placed in order fits its cabinet. A level that could never be won stops start-up like a broken table, rather
/// than letting a player meet it.
/// </summary>
public static class ContentCheck
{
    /// <summary>The line naming the first template or level that cannot be played, or null.</summary>
    public static string? Run(ConfigTables t)
    {
        foreach (var model in t.modelConfig.model)
        {
            if (GoodsDefinition.Check(model.prefab, out var error) is null) return Plain(error, model.prefab);
        }
        var shelves = new Dictionary<int, int>();
        foreach (var cabinet in t.cabinetConfig.cabinets)
        {
            var row = CabinetRowDefinition.Check(cabinet.prefabPath, out var error);
            if (row is null) return Plain(error, cabinet.prefabPath);
            shelves[cabinet.id] = row.shelfCount * cabinet.layerNum;
        }
        foreach (var level in t.levelConfig.levels)
        {
            if (level.type != 1) continue;
            // Placed goods beyond the cabinet's places are never dealt, so their kinds could not all merge.
            var places = shelves[level.cabinetID] * level.modelLayer * 3;
            var placed = TM_Game.ParseIds(level.modelIDs).Count;
            if (placed > places)
            {
                return $"{StaticData.LevelUrl}: level {level.level} places {placed} goods, but its cabinet {level.cabinetID} with {level.modelLayer} layers holds {places}";
            }
        }
        return null;
    }

    private static string Plain(string? error, string path) => error ?? $"{path}.json cannot be built";
}
