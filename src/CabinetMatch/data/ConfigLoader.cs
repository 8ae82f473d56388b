using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using CabinetMatch.Platform.Assets;

namespace CabinetMatch;

/// <summary>
/// Reads JSON assets into records and checks that the eight tables fit together. Every failure is a
/// <see cref="ConfigError"/> naming the asset; nothing is thrown and nothing else is touched.
/// </summary>
public static class ConfigLoader
{
    /// <summary>Reads the eight tables in start-up order; null and <paramref name="error"/> when any is unusable.</summary>
    public static ConfigTables? LoadAll(out ConfigError? error)
    {
        var t = new ConfigTables();
        if (!Read(StaticData.LevelUrl, ref t.levelConfig, out error)
            || !Read(StaticData.ModelUrl, ref t.modelConfig, out error)
            || !Read(StaticData.ShopUrl, ref t.shopConfig, out error)
            || !Read(StaticData.SignInUrl, ref t.signInConfig, out error)
            || !Read(StaticData.NameUrl, ref t.nameConfig, out error)
            || !Read(StaticData.HandUrl, ref t.handConfig, out error)
            || !Read(StaticData.NewbieUrl, ref t.newbieConfig, out error)
            || !Read(StaticData.CabinetUrl, ref t.cabinetConfig, out error))
        {
            return null;
        }
        error = Validate(t);
        return error is null ? t : null;
    }

    private static bool Read<T>(string path, ref T table, out ConfigError? error) where T : class
    {
        var read = Read<T>(path, out error);
        if (read is null) return false;
        table = read;
        return true;
    }

    /// <summary>Loads the text asset under <paramref name="path"/> and maps it to <typeparamref name="T"/>.</summary>
    public static T? Read<T>(string path, out ConfigError? error) where T : class
    {
        var asset = Resources.Load<TextAsset>(path);
        if (asset is null)
        {
            error = Missing(path);
            return null;
        }
        return Map<T>(path, asset.text, out error);
    }

    /// <summary>The error of an asset that is not there.</summary>
    public static ConfigError Missing(string path) => new(path, $"missing: no {path}.json in the resource folder {Resources.Root}");

    /// <summary>Maps a JSON text to <typeparamref name="T"/> after checking its shape.</summary>
    public static T? Map<T>(string asset, string text, out ConfigError? error) where T : class
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            error = new ConfigError(asset, $"not valid JSON at line {(e.LineNumber ?? 0) + 1}: {Reason(e)}");
            return null;
        }
        using (doc)
        {
            if (GameJsonContext.Default.GetTypeInfo(typeof(T)) is not JsonTypeInfo<T> info)
            {
                error = new ConfigError(asset, $"{typeof(T).Name} is not a table the game knows how to read");
                return null;
            }
            var problem = RecordShape.Check(doc.RootElement, info);
            if (problem is not null)
            {
                error = new ConfigError(asset, problem);
                return null;
            }
            try
            {
                var value = doc.RootElement.Deserialize(info);
                error = value is null ? new ConfigError(asset, "holds null instead of an object") : null;
                return value;
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
            {
                error = new ConfigError(asset, $"does not match {typeof(T).Name}: {Reason(e)}");
                return null;
            }
        }
    }

    /// <summary>The exception's message without the position suffix the reader appends.</summary>
    internal static string Reason(Exception e)
    {
        var message = e.Message;
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return (cut < 0 ? message : message[..cut]).TrimEnd();
    }

    /// <summary>The rules the level builder and the leaderboard rely on, across tables.</summary>
    private static ConfigError? Validate(ConfigTables t)
    {
        var levels = t.levelConfig.levels;
        if (levels.Length == 0) return new ConfigError(StaticData.LevelUrl, "levels holds no level");
        if (t.modelConfig.model.Length == 0) return new ConfigError(StaticData.ModelUrl, "model holds no goods model");
        if (t.cabinetConfig.cabinets.Length == 0) return new ConfigError(StaticData.CabinetUrl, "cabinets holds no cabinet");
        if (t.nameConfig.names.Length == 0) return new ConfigError(StaticData.NameUrl, "names holds no name");
        if (t.handConfig.hands.Length == 0) return new ConfigError(StaticData.HandUrl, "hands holds no avatar");

        var cabinets = t.cabinetConfig.cabinets;
        for (var i = 0; i < cabinets.Length; i++)
        {
            var problem = CheckCabinet(cabinets[i]);
            if (problem is not null) return new ConfigError(StaticData.CabinetUrl, $"cabinets[{i}] (cabinet {cabinets[i].id}): {problem}");
        }
        var models = t.modelConfig.model;
        for (var i = 0; i < models.Length; i++)
        {
            var problem = CheckTemplatePath("prefab", models[i].prefab);
            if (problem is not null) return new ConfigError(StaticData.ModelUrl, $"model[{i}] (model {models[i].id}): {problem}");
        }
        // A new profile starts at level 1, so without it the very first level would be empty.
        if (Array.Find(levels, l => l.level == StaticData.startLevel) is null)
        {
            return new ConfigError(StaticData.LevelUrl, $"levels holds no level {StaticData.startLevel}, where every new player starts");
        }
        for (var i = 0; i < levels.Length; i++)
        {
            var problem = CheckLevel(levels[i], t);
            if (problem is not null) return new ConfigError(StaticData.LevelUrl, $"levels[{i}] (level {levels[i].level}): {problem}");
        }
        return null;
    }

    private static string? CheckCabinet(CabinetData cabinet)
    {
        if (cabinet.layerNum is < 1 or > MaxRows) return $"layerNum must be from 1 to {MaxRows}, found {cabinet.layerNum}";
        // With no visible layer not even the front goods could be seen or picked.
        if (cabinet.showLayer is < 1 or > MaxLayers) return $"showLayer must be from 1 to {MaxLayers}, found {cabinet.showLayer}";
        if (!(cabinet.speed is > 0 and <= 1000)) return $"speed must be above 0 and at most 1000, found {cabinet.speed}";
        if (!(cabinet.cameraSize is > 1 and < 170)) return $"cameraSize must be a field of view above 1 and below 170 degrees, found {cabinet.cameraSize}";
        if (!(Math.Abs(cabinet.cameraDistance) <= 1000 && Math.Abs(cabinet.cameraY) <= 1000)) return "cameraDistance and cameraY must lie within -1000 to 1000";
        if (!(cabinet.boxHeight is > 0 and <= 100)) return $"boxHeight must be above 0 and at most 100, found {cabinet.boxHeight}";
        return CheckTemplatePath("prefabPath", cabinet.prefabPath);
    }

    /// <summary>A template path must stay inside the resource folder and name a file there.</summary>
    private static string? CheckTemplatePath(string field, string path)
    {
        if (path.Length == 0) return $"{field} is empty";
        var outside = Path.IsPathRooted(path) || path.Contains('\\', StringComparison.Ordinal)
            || Array.IndexOf(path.Split('/'), "..") >= 0;
        if (outside) return $"{field} \"{path}\" leaves the resource folder";
        if (!Resources.IsRegistered(path) && Resources.FindFile(path, TemplateExtensions) is null) return $"{field} \"{path}\" names no template file in the resource folder";
        return null;
    }

    private static readonly string[] TemplateExtensions = [".json"];

    /// <summary>Upper bounds of the content, far beyond the shipped levels, that keep a level buildable and drawable.</summary>
    public const int MaxRows = 8, MaxLayers = 12, MaxSlots = 12, MaxLevelSeconds = 3600;

    private static string? CheckLevel(LevelData level, ConfigTables t)
    {
        if (level.boardPos.Length != 3) return $"boardPos must hold three numbers, found {level.boardPos.Length}";
        if (Array.Find(t.cabinetConfig.cabinets, c => c.id == level.cabinetID) is null)
        {
            return $"cabinetID {level.cabinetID} names no cabinet of {StaticData.CabinetUrl}";
        }
        if (level.boardNum is < 1 or > MaxSlots) return $"boardNum must be from 1 to {MaxSlots}, found {level.boardNum}";
        if (level.levelTime is < 1 or > MaxLevelSeconds) return $"levelTime must be from 1 to {MaxLevelSeconds} seconds, found {level.levelTime}";
        // Goods are dealt layer by layer: without a layer the cabinet stays empty.
        if (level.modelLayer is < 1 or > MaxLayers) return $"modelLayer must be from 1 to {MaxLayers}, found {level.modelLayer}";
        if (!(level.modelScale is > 0 and <= 10)) return $"modelScale must be above 0 and at most 10, found {level.modelScale}";
        if (level.boardPos.Length == 3 && !Array.TrueForAll(level.boardPos, v => Math.Abs(v) <= 1000)) return "boardPos must lie within -1000 to 1000";
        if (level.modelIDs.Length == 0) return "modelIDs is empty";
        foreach (var piece in level.modelIDs.Split('/'))
        {
            if (!int.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id))
            {
                return $"modelIDs entry \"{piece}\" is not an integer";
            }
            // A negative id marks an empty place on a shelf.
            if (id >= 0 && Array.Find(t.modelConfig.model, m => m.id == id) is null)
            {
                return $"modelIDs entry {id} names no goods model of {StaticData.ModelUrl}";
            }
        }
        return null;
    }
}
