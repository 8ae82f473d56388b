using System.Numerics;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Storage;

namespace CabinetMatch;

/// <summary>Builds the one scene of the game: camera, light, the overlay root with the services, and the game root.</summary>
public static class MainScene
{
    /// <summary>Outcome of building the scene; a failure carries a message for the player.</summary>
    public readonly record struct BootResult(bool Ok, string? Error);

    private static Task<(ConfigTables? Tables, string? Error)>? _tables;

    private static Task<GameSettings.ShippedSettings>? _settings;

    /// <summary>Starts reading the tables and the shipped settings on worker threads, so they load while the window opens.</summary>
    public static void PrepareTables()
    {
        _tables = Task.Run(() => LoadTables(out var error));
        _settings = Task.Run(GameSettings.ReadShipped);
    }

    private static ConfigTables? Wait(Task<(ConfigTables? Tables, string? Error)>? pending, out string? error)
    {
        if (pending is null) return LoadTables(out error).Tables;
        (var tables, error) = pending.GetAwaiter().GetResult();
        return tables;
    }

    /// <summary>The tables, and the content they name built once: a level that cannot be played stops the start.</summary>
    private static (ConfigTables? Tables, string? Error) LoadTables(out string? error)
    {
        var tables = ConfigLoader.LoadAll(out var tableError);
        error = tableError?.ToString() ?? (tables is null ? null : ContentCheck.Run(tables));
        return error is null ? (tables, null) : (null, error);
    }

    public static BootResult Build(GameHost host, CommandLine cmd)
    {
        var world = host.World;
        // Taken at once, so a boot that stops early leaves no stale tables to the next.
        var pendingTables = _tables;
        var pendingSettings = _settings;
        _tables = null;
        _settings = null;

        if (!DataFolder.TryPrepare(cmd.DataDir, out var dataFolder, out var folderError, out var movedFrom)) return new BootResult(false, folderError);
        var logProblem = Log.OpenFile(Path.Combine(dataFolder, "cabinet-match.log"));
        Log.Debug($"{GameVersion.Line} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription} ({System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier})");
        if (movedFrom is not null) Log.Info(movedFrom);
        if (cmd.Seed is { } seed) Rand.Seed(seed);
        var shipped = pendingSettings?.GetAwaiter().GetResult() ?? GameSettings.ReadShipped();
        if (GameSettings.Load(dataFolder, shipped) is { } settingsError) return new BootResult(false, settingsError.ToString());
        if ((cmd.Ads ?? AdScenario.Default) is { } ads) AdScenario.Apply(ads, GameSettings.Current.simulatedAds);

        // The tables are checked before the profile is opened, so a broken install never touches the profile.
        var tables = Wait(pendingTables, out var configError);
        if (tables is null) return new BootResult(false, configError);

        var prefsFile = PreferenceFile.InFolder(dataFolder);
        PlayerPrefs.Bind(prefsFile);
        var notices = ProfileCheck.AfterBind(dataFolder, prefsFile, logProblem);
        if (cmd.Level is { } level) UserData.SetRecentLevel(level);

        RegisterTemplates();

        var camera = BuildCamera(world);
        var light = BuildLight(world);
        var game = BuildGame(world);
        // The cabinet turns far more often than anything else moves: its shadows turn with it until it rests.
        light.turnFrame = game.GetComponent<TM_GameTra>()?.m_Box_Tra;

        // The reporter exists before the start-up, whose daily reset already reports.
        var statistics = new Node("StatisticData");
        statistics.AddComponent<StatisticData>().AnalyticsFolder = Path.Combine(dataFolder, "analytics");
        world.AddRoot(statistics);
        world.CreateRoot("GameAdvert").AddComponent<GameAdvert>();

        // Scene assignments are made before the overlay root joins the world: joining runs the start-up.
        var canvasNode = new Node("Canvas");
        canvasNode.AddComponent<Canvas>();
        canvasNode.AddComponent<EventSystem>();
        var config = canvasNode.AddComponent<UI_Config>();
        config.MainCamera = camera;
        config.preloadedTables = tables;
        canvasNode.AddComponent<UIManager>();
        canvasNode.AddComponent<DesktopKeys>();
        var strip = canvasNode.AddComponent<NoticeStrip>();
        foreach (var key in notices) strip.Post(key);
        // A desktop shows its own pointer, so the pointing hand starts hidden.
        UI_Hand.Build(canvasNode, open: false);
        WinCelebration.Build(canvasNode);
        world.AddRoot(canvasNode);
        if (config.LoadError is { } lateError) return new BootResult(false, lateError.ToString());

        world.AddRoot(game);
        world.AddRoot(SoundLoader.Build());
        if (cmd.Autoplay) world.CreateRoot("PlayerBot").AddComponent<PlayerBot>().useHint = cmd.BotHint;
        if (cmd.OpenPanel is { } panel)
        {
            var opener = world.CreateRoot("PanelOpener").AddComponent<PanelOpener>();
            opener.panel = panel;
            opener.page = cmd.OpenPage ?? -1;
        }
        LevelCounter.Attach(host);
        return new BootResult(true, null);
    }

    private static void RegisterTemplates()
    {
        GameLayers.Define();
        OverlayAssets.Install();
        GameIcons.RegisterAll();
        FlyInTemplates.RegisterAll();
        UI_Play.RegisterTemplate();
        MenuTemplates.RegisterAll();
        ScreenTemplates.RegisterAll();
        ResultPanels.RegisterAll();
        ContentTemplates.RegisterAll();
    }

    private static Camera BuildCamera(World world)
    {
        var node = world.CreateRoot("Main Camera");
        node.LocalPosition = new Vector3(0f, 1f, -20f);
        var camera = node.AddComponent<Camera>();
        camera.isMainCamera = true;
        camera.fieldOfView = 60f;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 120f;
        CabinetBackdrop.Apply(camera, CabinetBackdrop.Default);
        node.AddComponent<CameraShake>();
        return camera;
    }

    private static Light BuildLight(World world)
    {
        var node = world.CreateRoot("Directional Light");
        node.LocalEulerAngles = new Vector3(42f, 24f, 0f);
        var light = node.AddComponent<Light>();
        light.color = Color.FromBytes(255, 246, 232);
        light.intensity = 1.1f;
        // Near-neutral ambient, white from above and warm from below, so goods in the shade keep their hue.
        light.ambientSky = Color.FromBytes(204, 202, 204);
        light.ambientGround = Color.FromBytes(158, 134, 116);
        light.shadowStrength = 0.7f;
        light.shadowSoftness = 0.6f;
        return light;
    }

    /// <summary>The game root: state, level controller, containers, pool, profile flusher.</summary>
    private static Node BuildGame(World world)
    {
        var root = new Node("Game");
        root.AddComponent<GameManager>();
        root.AddComponent<PreferenceFlusher>();
        root.AddComponent<ObjPool>();

        var tra = root.AddComponent<TM_GameTra>();
        tra.m_Scene_Tra = root;
        tra.m_Box_Tra = Child(root, "Box");
        tra.m_Board_Tra = Child(root, "Board");
        tra.m_DeathModel_Tra = Child(root, "DeathModel");
        tra.m_Effect_Tra = Child(root, "Effect");
        tra.m_Other_Tra = Child(root, "Other");

        var game = root.AddComponent<TM_Game>();
        FlyInTemplates.AssignTo(game);
        PanelIcons.AssignTo(game);
        game.m_Board_Prefab = Resources.Load<Template>(BoardTemplate.Path);
        game.m_ModelCompoundEffect_Prefab = Resources.Load<Template>(EffectTemplates.MergeBurstPath);
        return root;
    }

    private static Node Child(Node parent, string name)
    {
        var node = new Node(name);
        node.SetParent(parent, false);
        return node;
    }

    /// <summary>Flushes what must survive the process (profile, analytics).</summary>
    public static void Shutdown(GameHost host)
    {
        // A watched video's reward and the credits still flying are given before the last save.
        GameAdvert.instance?.SettleReward();
        TM_Game.instance?.SettleAwards();
        PreferenceFlusher.Flush();
        LevelCounter.Write(host);
    }
}
