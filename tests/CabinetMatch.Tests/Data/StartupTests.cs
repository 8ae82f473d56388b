/*
 * Checks the start-up path from the command line through MainScene.Build to the loaded
 * configuration tables, both with the shipped content and with deliberately broken files. Tests
 * work on a TempResources copy, boot a HeadlessHost through Boot, and then read UI_Config,
 * StaticData, PlayerPrefs and the log. Broken content goes through BootsBroken, which uses Break
 * to cut one named fault into one asset and expects a single-line error with the player's store
 * untouched. Much of the state is static, so Dispose puts it back after each test.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Storage;
using Xunit;

namespace CabinetMatch.Tests.Data;

/// <summary>
/// Tests in one xUnit collection run one after another. These need that, because World,
/// PlayerPrefs, StaticData and GameSettings are shared by the whole process.
/// </summary>
[Collection("World")]
public sealed class StartupTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body and the test, so these two hold the
    /// values from before this test changed anything.
    /// </summary>
    private readonly int _deleteall = StaticData.deleteall;
    private readonly int _lastRandomLevel = StaticData.lastRandomLevel;

    /// <summary>
    /// Starts without a preference store bound by an earlier test.
    /// </summary>
    public StartupTests() => PlayerPrefs.Unbind();

    public void Dispose()
    {
        StaticData.deleteall = _deleteall;
        StaticData.lastRandomLevel = _lastRandomLevel;
        DeviceInfo.NetworkReachableOverride = null;
        GameSettings.Load(null);
        PlayerPrefs.Unbind();
        World.Reset();
        // Some tests never cause this folder to be made, and deleting a missing one would throw.
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }

    /// <summary>
    /// Only a unique name; the folder is not created here. A test that needs a file in it before
    /// the boot has to create it first.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "cm-data-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Goes through the real command line parser, so the data folder reaches the boot as it does in
    /// the program. Without this option a test would not be kept to its own folder.
    /// </summary>
    private MainScene.BootResult Boot(HeadlessHost host) => MainScene.Build(host.Host, CommandLine.Parse(["--data-dir", _dataDir], out _)!);

    [Fact]
    public void Shipped_content_boots_and_fills_every_table()
    {
        using var res = new TempResources();
        using var host = new HeadlessHost();

        var boot = Boot(host);

        Assert.True(boot.Ok, boot.Error);
        var config = UI_Config.Instance;
        Assert.True(config.IsLoadedDone());
        // The static Instance and the component on the Canvas node have to be one object, or code
        // reaching the configuration by either way would see different tables.
        Assert.Same(config, host.World.Find("Canvas")!.GetComponent<UI_Config>());
        // The boot has to set both cultures, so that numbers are parsed and written with a decimal
        // point whatever the machine's language.
        Assert.Equal(CultureInfo.InvariantCulture, CultureInfo.CurrentCulture);
        Assert.Equal(CultureInfo.InvariantCulture, CultureInfo.CurrentUICulture);
        Assert.True(Screen.NeverSleep);
        Assert.Equal((0, 0f), (config.stageCache.star, config.stageCache.subTime));

        Assert.Equal(1, UI_Config.GetLevelData(1, 0)!.type);
        // The special list holds the levels after the first: one entry fewer than the table,
        // starting at level 2. A table of 30 levels would give 29 entries.
        Assert.DoesNotContain(1, UI_Config.specialLevelList);
        Assert.Equal(UI_Config.levelConfig.levels.Length - 1, UI_Config.specialLevelList.Count);
        Assert.Equal(2, UI_Config.specialLevelList[0]);
        // Lower bounds leave room for the content to grow. The 16 hands and 7 sign-in days further
        // down are exact, so adding one means changing the test.
        Assert.True(UI_Config.cabinetConfig.cabinets.Length >= 3);
        Assert.True(UI_Config.modelConfig.model.Length >= 12);
        Assert.True(UI_Config.nameConfig.names.Length >= 30);
        Assert.Equal(16, UI_Config.handConfig.hands.Length);
        Assert.Equal(7, UI_Config.signInConfig.signin.Length);
        Assert.NotEmpty(UI_Config.shopConfig.freejewel);
        Assert.NotEmpty(UI_Config.newbieConfig.newbies);
        Assert.All(UI_Config.modelConfig.model, m => Assert.StartsWith("Prefabs/Goods/", m.prefab));
        Assert.All(UI_Config.handConfig.hands, h => Assert.StartsWith("Sprites/Avatar/", h.sprite));
        Assert.StartsWith("https://", StaticData.rateUrl);
    }

    [Fact]
    public void The_service_loads_assets_by_path_and_reports_a_missing_network()
    {
        using var res = new TempResources();
        // The probe file goes into the temporary resource root, so nothing is added to the shipped
        // resources.
        Directory.CreateDirectory(Path.Combine(res.Root, "Tests"));
        File.WriteAllBytes(Path.Combine(res.Root, "Tests", "DataProbe.png"), Convert.FromBase64String(OnePixelPng));
        using var host = new HeadlessHost();
        Assert.True(Boot(host).Ok);
        var config = UI_Config.Instance;
        // The template comes from code and not from a file, under the same path as the image. Each
        // loader must therefore pick its own kind of asset for that path.
        Resources.RegisterTemplate("Tests/DataProbe", () => new Node("probe"));

        Assert.Equal(1, config.LoadTexture2D("Tests/DataProbe")!.width);
        Assert.Equal(1, config.LoadSprite("Tests/DataProbe")!.texture.height);
        Assert.Equal("probe", config.LoadObj("Tests/DataProbe")!.Instantiate().Name);
        // A missing asset must give null from all three loaders, not an exception.
        Assert.Null(config.LoadObj("Tests/NoSuchAsset"));
        Assert.Null(config.LoadSprite("Tests/NoSuchAsset"));
        Assert.Null(config.LoadTexture2D("Tests/NoSuchAsset"));
        // IsAdaptiveUI answers true when the network is unreachable and false when it is
        // reachable, so read it as an offline check and not as a question about layout.
        DeviceInfo.NetworkReachableOverride = false;
        Assert.True(config.IsAdaptiveUI());
        DeviceInfo.NetworkReachableOverride = true;
        Assert.False(config.IsAdaptiveUI());
    }

    private const string OnePixelPng =
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAQAAAC1HAwCAAAAC0lEQVR42mNkYAAAAAYAAjCB0C8AAAAASUVORK5CYII=";

    [Fact]
    public void The_boot_reads_the_settings_override_of_the_data_folder()
    {
        using var res = new TempResources();
        using var host = new HeadlessHost();
        Directory.CreateDirectory(_dataDir);
        // The file name is spelled out instead of taken from GameSettings.OverrideFileName, so
        // this test also fails if that constant changes and existing override files would no
        // longer be found.
        File.WriteAllText(Path.Combine(_dataDir, "settings.json"), "{ \"rateUrl\": \"https://example.net/cm\" }");

        Assert.True(Boot(host).Ok);

        Assert.Equal("https://example.net/cm", StaticData.rateUrl);
    }

    /// <summary>
    /// The expected angle is 60 degrees up to a height-to-width ratio of 1.3, then grows by 18.75
    /// degrees for each unit above it. For 1000 by 2200 the ratio is 2.2, so 60 + 0.9 * 18.75 =
    /// 76.875. Wide screens such as 1200 by 800 stay at 60.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, 60f)]
    [InlineData(1000, 1300, 60f)]
    [InlineData(1080, 1920, 68.958f)]
    [InlineData(1000, 2200, 76.875f)]
    [InlineData(1200, 800, 60f)]
    public void The_start_up_camera_widens_on_screens_taller_than_13_to_10(int width, int height, float fieldOfView)
    {
        using var res = new TempResources();
        using var host = new HeadlessHost(width, height);

        Assert.True(Boot(host).Ok);

        Assert.Same(Camera.main, UI_Config.Instance.MainCamera);
        // The tolerance is needed because the expected values are rounded: 1080 by 1920 works out
        // at 68.9583.
        Assert.Equal(fieldOfView, UI_Config.Instance.MainCamera!.fieldOfView, 0.01f);
    }

    [Fact]
    public void Deleteall_erases_the_store_once_the_tables_are_read()
    {
        using var res = new TempResources();
        using var host = new HeadlessHost();
        // Both the stored key and the static level are set before the boot, so their change
        // afterwards must come from the erasing. BootsBroken sets the same flag and expects the
        // opposite, as its tables cannot be read.
        PlayerPrefs.SetInt("recentlevel", 12);
        StaticData.lastRandomLevel = 7;
        StaticData.deleteall = 1;

        Assert.True(Boot(host).Ok);

        Assert.False(PlayerPrefs.HasKey("recentlevel"));
        Assert.Equal(-1, StaticData.lastRandomLevel);
    }

    /// <summary>
    /// Each row names a fault, the asset it is cut into and the start of the expected error. The
    /// fault name must match an arm of the switch in Break, except for the missing file, which is
    /// handled before it. Positions in brackets count from 0 while the level number comes from the
    /// record, so levels[2] is level 3. The line number for the invalid JSON depends on how
    /// ModelConfig is laid out.
    /// </summary>
    public static TheoryData<string, string, string> BadConfigurations => new()
    {
        { "missing file", "Config/LevelConfig", "Config/LevelConfig: missing" },
        { "invalid JSON", "Config/ModelConfig", "Config/ModelConfig: not valid JSON at line 4:" },
        { "text for an int", "Config/LevelConfig", "Config/LevelConfig: levels[0].levelTime must be a whole number, found text" },
        { "fraction for an int", "Config/CabinetConfig", "Config/CabinetConfig: cabinets[0].layerNum must be a whole number, found a fraction" },
        { "property of the wrong case", "Config/LevelConfig", "Config/LevelConfig: levels[0] has the property \"LevelTime\"" },
        { "boardPos of two numbers", "Config/LevelConfig", "Config/LevelConfig: levels[0] (level 1): boardPos must hold three numbers, found 2" },
        { "bad modelIDs entry", "Config/LevelConfig", "Config/LevelConfig: levels[1] (level 2): modelIDs entry \"x\" is not an integer" },
        { "modelIDs entry naming no model", "Config/LevelConfig", "Config/LevelConfig: levels[1] (level 2): modelIDs entry 99 names no goods model" },
        { "cabinetID naming no cabinet", "Config/LevelConfig", "Config/LevelConfig: levels[0] (level 1): cabinetID 9 names no cabinet" },
        { "empty name table", "Config/NameConfig", "Config/NameConfig: names holds no name" },
        { "null record", "Config/HandConfig", "Config/HandConfig: hands[0] must be an object, found null" },
        { "broken settings", "Settings/settings", "Settings/settings: not valid JSON at line 1" },
        { "bar of no slots", "Config/LevelConfig", "Config/LevelConfig: levels[2] (level 3): boardNum must be from 1 to 12, found 0" },
        { "bar of negative slots", "Config/LevelConfig", "Config/LevelConfig: levels[0] (level 1): boardNum must be from 1 to 12, found -3" },
        { "bar of a thousand slots", "Config/LevelConfig", "Config/LevelConfig: levels[0] (level 1): boardNum must be from 1 to 12, found 1000" },
        { "clock of zero", "Config/LevelConfig", "Config/LevelConfig: levels[1] (level 2): levelTime must be from 1 to 3600 seconds, found 0" },
        { "negative clock", "Config/LevelConfig", "Config/LevelConfig: levels[0] (level 1): levelTime must be from 1 to 3600 seconds, found -60" },
        { "no level 1", "Config/LevelConfig", "Config/LevelConfig: levels holds no level 1" },
        { "level without goods layers", "Config/LevelConfig", "Config/LevelConfig: levels[3] (level 4): modelLayer must be from 1 to 12, found 0" },
        { "level of 500 goods layers", "Config/LevelConfig", "Config/LevelConfig: levels[3] (level 4): modelLayer must be from 1 to 12, found 500" },
        { "cabinet without rows", "Config/CabinetConfig", "Config/CabinetConfig: cabinets[0] (cabinet 1): layerNum must be from 1 to 8, found 0" },
        { "cabinet of 100 rows", "Config/CabinetConfig", "Config/CabinetConfig: cabinets[0] (cabinet 1): layerNum must be from 1 to 8, found 100" },
        { "negative shown layers", "Config/CabinetConfig", "Config/CabinetConfig: cabinets[1] (cabinet 2): showLayer must be from 1 to 12, found -1" },
        { "truncated goods template", "Prefabs/Goods/Apple", "goods template Prefabs/Goods/Apple.json: not valid JSON" },
        { "goods template of zero scale", "Prefabs/Goods/Apple", "goods template Prefabs/Goods/Apple.json: scale: must be positive" },
        { "goods template of an unknown shape", "Prefabs/Goods/Apple", "goods template Prefabs/Goods/Apple.json: parts[0].shapes[0]" },
        { "goods template of too many segments", "Prefabs/Goods/Apple", "goods template Prefabs/Goods/Apple.json: parts[0].shapes[0].segments: must be at most" },
        { "truncated cabinet template", "Prefabs/Cabinets/Carousel3", "cabinet row template Prefabs/Cabinets/Carousel3.json: not valid JSON" },
        { "cabinet template outside the resources", "Config/CabinetConfig", "Config/CabinetConfig: cabinets[0] (cabinet 1): prefabPath \"../../Prefabs/Cabinets/Carousel3\" leaves the resource folder" },
        { "cabinet template rooted", "Config/CabinetConfig", "Config/CabinetConfig: cabinets[0] (cabinet 1): prefabPath \"/etc/passwd\" leaves the resource folder" },
        { "cabinet template missing", "Config/CabinetConfig", "Config/CabinetConfig: cabinets[0] (cabinet 1): prefabPath \"Prefabs/Cabinets/Nowhere\" names no template file" },
        { "goods template outside the resources", "Config/ModelConfig", "Config/ModelConfig: model[0] (model 1): prefab \"Prefabs/../../x\" leaves the resource folder" },
    };

    [Theory]
    [MemberData(nameof(BadConfigurations))]
    public void Bad_configuration_stops_start_up_with_one_line_and_writes_no_profile(string fault, string asset, string expected) =>
        BootsBroken(fault, asset, expected, readAhead: false);

    // The window's start-up reads the tables on a worker while the window opens: the same line, the settings' first.
    [Theory]
    [InlineData("missing file", "Config/LevelConfig", "Config/LevelConfig: missing")]
    [InlineData("no level 1", "Config/LevelConfig", "Config/LevelConfig: levels holds no level 1")]
    [InlineData("broken settings", "Settings/settings", "Settings/settings: not valid JSON at line 1")]
    public void Tables_read_ahead_stop_start_up_with_the_same_line(string fault, string asset, string expected) =>
        BootsBroken(fault, asset, expected, readAhead: true);

    [Fact]
    public void Tables_read_ahead_are_the_ones_the_game_plays_with()
    {
        using var res = new TempResources();
        using var host = new HeadlessHost();
        // Must come before the boot, which picks up the prepared tables.
        MainScene.PrepareTables();

        var boot = Boot(host);

        Assert.True(boot.Ok, boot.Error);
        Assert.True(UI_Config.Instance.IsLoadedDone());
        // The boot has to let go of the prepared tables once it has used them, so that they are
        // not kept for a later one.
        Assert.Null(UI_Config.Instance.preloadedTables);
        Assert.Equal(1, UI_Config.GetLevelData(1, 0)!.type);
    }

    /// <summary>
    /// Shared body of the two broken start-up theories; readAhead chooses whether PrepareTables
    /// runs before the boot. The order matters: the fault has to be on disk before the tables are
    /// prepared, or the intact files would be read, and the store has to be bound before its
    /// snapshot is taken.
    /// </summary>
    private void BootsBroken(string fault, string asset, string expected, bool readAhead)
    {
        using var res = new TempResources();
        Break(res, fault, asset);
        if (readAhead) MainScene.PrepareTables();
        using var host = new HeadlessHost();
        // A store with one known entry, held in memory, lets the test see any write or erasure
        // without touching a file.
        PlayerPrefs.Bind(new MemoryPreferenceFile(new Dictionary<string, object> { ["recentlevel"] = 12 }));
        var before = PlayerPrefs.Snapshot();
        StaticData.lastRandomLevel = 7;
        // Asks for the store to be erased. A boot that did so before finding the fault would lose
        // recentlevel and reset the 7, and the checks below would catch it.
        StaticData.deleteall = 1;

        var boot = Boot(host);

        Assert.False(boot.Ok);
        // Only the beginning is compared, so the parser's own wording after it may vary. The next
        // check keeps the whole message to one line.
        Assert.StartsWith(expected, boot.Error);
        Assert.DoesNotContain('\n', boot.Error!);
        Assert.Equal(before, PlayerPrefs.Snapshot());
        Assert.False(PlayerPrefs.IsDirty);
        Assert.Equal(7, StaticData.lastRandomLevel);
        // The lower-case field may still be null when the boot stops early, and that counts as not
        // loaded.
        Assert.False(UI_Config.instance?.IsLoadedDone() ?? false);
    }

    /// <summary>
    /// Save replaces the captured dictionary with a copy of the new values, so a later Load returns
    /// what was last saved.
    /// </summary>
    private sealed class MemoryPreferenceFile(Dictionary<string, object> stored) : IPreferenceFile
    {
        public IReadOnlyDictionary<string, object> Load() => stored;

        public void Save(IReadOnlyDictionary<string, object> values) => stored = new(values);
    }

    private static void Break(TempResources res, string fault, string asset)
    {
        // Handled first, since there is no text left to edit once the file is gone.
        if (fault == "missing file")
        {
            res.Delete(asset);
            return;
        }
        var text = res.Read(asset);
        // Faults are cut into whatever the shipped tables hold, so the content can change freely.
        string Nth(string pattern, string replacement, int n = 0)
        {
            // Replaces match n, counted from 0, and leaves the others alone. The assertion
            // matters: without it, a pattern that no longer fits the content would leave the file
            // intact and the test would fail for a misleading reason.
            var matches = Regex.Matches(text, pattern);
            Assert.True(matches.Count > n, $"no match {n} of '{pattern}' in {asset}");
            var m = matches[n];
            // Result fills in the captured groups. With "$1.5" as replacement, a layerNum of 3
            // becomes 3.5, because group 1 is followed by the plain text .5.
            return text[..m.Index] + m.Result(replacement) + text[(m.Index + m.Length)..];
        }
        // Literal form of Nth for the first occurrence. The pattern is escaped, and each dollar
        // sign is doubled so that Result does not take it for a group.
        string Once(string from, string to) => Nth(Regex.Escape(from), to.Replace("$", "$$", StringComparison.Ordinal));
        // The number passed to Nth selects the record, which works while each record holds the
        // property once and in order: 2 reaches levels[2]. The modelIDs patterns swap only the
        // first number, so 3/4/5 becomes x/4/5. The comma in the level 1 pattern keeps it from
        // matching level 10. The truncated cases keep the first half of the text, so 101
        // characters leave 50.
        text = fault switch
        {
            "invalid JSON" => Once("\"id\": 2,", "\"id\": 2,,"),
            "text for an int" => Nth("\"levelTime\": (\\d+)", "\"levelTime\": \"$1\""),
            "fraction for an int" => Nth("\"layerNum\": (\\d+)", "\"layerNum\": $1.5"),
            "property of the wrong case" => Once("\"levelTime\"", "\"LevelTime\""),
            "boardPos of two numbers" => Nth("\"boardPos\": \\[([^,\\]]+),([^,\\]]+),[^\\]]+\\]", "\"boardPos\": [$1,$2]"),
            "bad modelIDs entry" => Nth("\"modelIDs\": \"\\d+/", "\"modelIDs\": \"x/", 1),
            "modelIDs entry naming no model" => Nth("\"modelIDs\": \"\\d+/", "\"modelIDs\": \"99/", 1),
            "cabinetID naming no cabinet" => Once("\"cabinetID\": 1", "\"cabinetID\": 9"),
            "empty name table" => "{ \"names\": [] }",
            "null record" => "{ \"hands\": [null] }",
            "broken settings" => "{ \"adUnits\": ",
            "bar of no slots" => Nth("\"boardNum\": \\d+", "\"boardNum\": 0", 2),
            "bar of negative slots" => Nth("\"boardNum\": \\d+", "\"boardNum\": -3"),
            "bar of a thousand slots" => Nth("\"boardNum\": \\d+", "\"boardNum\": 1000"),
            "level of 500 goods layers" => Nth("\"modelLayer\": \\d+", "\"modelLayer\": 500", 3),
            "cabinet of 100 rows" => Nth("\"layerNum\": \\d+", "\"layerNum\": 100"),
            "truncated goods template" or "truncated cabinet template" => text[..(text.Length / 2)],
            "goods template of zero scale" => Nth("\"scale\": [\\d.]+", "\"scale\": 0"),
            "goods template of an unknown shape" => Nth("\"shape\": \"[a-z]+\"", "\"shape\": \"teapot\""),
            "goods template of too many segments" => Nth("\"segments\": \\[\\d+, \\d+\\]", "\"segments\": [100000, 6]"),
            "clock of zero" => Nth("\"levelTime\": \\d+", "\"levelTime\": 0", 1),
            "negative clock" => Nth("\"levelTime\": \\d+", "\"levelTime\": -60"),
            "no level 1" => Nth("\"level\": 1,", "\"level\": 1001,"),
            "level without goods layers" => Nth("\"modelLayer\": \\d+", "\"modelLayer\": 0", 3),
            "cabinet without rows" => Nth("\"layerNum\": \\d+", "\"layerNum\": 0"),
            "negative shown layers" => Nth("\"showLayer\": \\d+", "\"showLayer\": -1", 1),
            "cabinet template outside the resources" => Nth("\"prefabPath\": \"[^\"]+\"", "\"prefabPath\": \"../../Prefabs/Cabinets/Carousel3\""),
            "cabinet template rooted" => Nth("\"prefabPath\": \"[^\"]+\"", "\"prefabPath\": \"/etc/passwd\""),
            "cabinet template missing" => Nth("\"prefabPath\": \"[^\"]+\"", "\"prefabPath\": \"Prefabs/Cabinets/Nowhere\""),
            "goods template outside the resources" => Nth("\"prefab\": \"[^\"]+\"", "\"prefab\": \"Prefabs/../../x\""),
            _ => throw new ArgumentException(fault),
        };
        // Reached only for a known fault; a misspelt name throws in the switch instead of testing
        // an unbroken file.
        res.Write(asset, text);
    }

    [Fact]
    public void The_program_shows_the_problem_and_exits_non_zero()
    {
        using var res = new TempResources();
        res.Delete("Config/CabinetConfig");
        try
        {
            // Main runs inside the test process, which is why its messages can be read from
            // Log.Recent and why the world it built has to be cleared afterwards.
            var code = Program.Main(["--headless", "--frames", "1", "--data-dir", _dataDir]);

            Assert.NotEqual(0, code);
            Assert.Contains(Log.Recent, line => line.Contains("Config/CabinetConfig: missing", StringComparison.Ordinal));
        }
        finally
        {
            // Runs even when an assertion fails, and before res is released at the end of the
            // method.
            World.Reset();
        }
    }

    [Fact]
    public void A_damaged_goods_template_stops_the_program_with_exit_code_4_naming_the_file()
    {
        using var res = new TempResources();
        // Relies on the template spelling its scale exactly as 1.0. Unlike Break, nothing here
        // checks that the text was found, so another spelling would leave the template valid.
        res.Write("Prefabs/Goods/Banana", res.Read("Prefabs/Goods/Banana").Replace("\"scale\": 1.0", "\"scale\": -1", StringComparison.Ordinal));
        try
        {
            var code = Program.Main(["--headless", "--frames", "1", "--data-dir", _dataDir]);

            // The exact code is part of what callers of the program can rely on, whereas the test
            // above accepts any code but 0.
            Assert.Equal(4, code);
            Assert.Single(Log.Recent, line => line.Contains("Prefabs/Goods/Banana.json: scale: must be positive", StringComparison.Ordinal));
            // No preference file may appear, so a refused start leaves no new profile behind.
            Assert.False(File.Exists(Path.Combine(_dataDir, "prefs.json")));
        }
        finally
        {
            World.Reset();
        }
    }
}
