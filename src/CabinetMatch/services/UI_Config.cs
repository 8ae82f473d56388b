using System.Globalization;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Storage;

namespace CabinetMatch;

/// <summary>
/// The application's service object, on the overlay root. Its creation is the game's start-up: platform
/// set-up, the configuration tables, the per-level counters. Other areas add partial files.
/// </summary>
public sealed partial class UI_Config : Component
{
    public static UI_Config? instance;

    /// <summary>The created service object.</summary>
    public static UI_Config Instance => instance ?? throw new InvalidOperationException("UI_Config has not been created yet.");

    public static LevelConfig levelConfig = new();
    public static ModelConfig modelConfig = new();
    public static ShopConfig shopConfig = new();
    public static SignInConfig signInConfig = new();
    public static NameConfig nameConfig = new();
    public static HandConfig handConfig = new();
    public static NewbieConfig newbieConfig = new();
    public static CabinetConfig cabinetConfig = new();

    /// <summary>Level numbers of the records of type 0, in table order.</summary>
    public static List<int> specialLevelList = new();

    /// <summary>The scene's main camera, assigned when the scene is built.</summary>
    public Camera? MainCamera;

    /// <summary>When true no sound or music starts.</summary>
    public bool isPauseSound;

    public StageCache stageCache = new();
    public bool isloadeddone;

    /// <summary>Online-time accumulator of the fixed steps.</summary>
    public float time;

    /// <summary>Tables already read and checked by the boot; read here when none are given.</summary>
    public ConfigTables? preloadedTables;

    /// <summary>Why start-up stopped, when the tables could not be used; null otherwise.</summary>
    public ConfigError? LoadError { get; private set; }

    protected override void Awake()
    {
        instance = this;
        Screen.NeverSleep = true;
        OnInit_Culture();
        OnInit_Camera();
        if (!OnInit_Tables()) return;
        stageCache = new StageCache();
        OnInit_TextNodes();
        OnInit_DeleteAll();
        OnInit_Language();
        OnInit_FirstLogin();
        isloadeddone = true;
    }

    /// <summary>Gathers the text nodes below the service object (localization).</summary>
    partial void OnInit_TextNodes();

    /// <summary>Applies the device's language (localization).</summary>
    partial void OnInit_Language();

    public bool IsLoadedDone() => isloadeddone;

    protected override void Start()
    {
        if (isloadeddone) FreshData();
    }

    protected override void Update()
    {
        OnUpdate_PlayShake();
        OnUpdate_SoundSetting();
        if (isloadeddone) OnUpdate_InfinitePower();
    }

    protected override void FixedUpdate()
    {
        if (isloadeddone) OnFixedUpdate_OnlineTime();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && isloadeddone) OnResume();
    }

    private static void OnInit_Culture()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
    }

    /// <summary>Sets the main camera's vertical field of view from the screen shape.</summary>
    public void OnInit_Camera()
    {
        if (MainCamera is not null) MainCamera.fieldOfView = StartFieldOfView(Screen.width, Screen.height);
    }

    /// <summary>Vertical field of view for the start-up camera: 60 degrees, widened on screens taller than 1.3:1.</summary>
    public static float StartFieldOfView(int width, int height)
    {
        var aspect = height / (float)width;
        return aspect < 1.3f ? 60f : 60f + (aspect - 1.3f) * 18.75f;
    }

    /// <summary>Reads every table; on failure keeps the error and changes nothing else.</summary>
    private bool OnInit_Tables()
    {
        ConfigError? error = null;
        var tables = preloadedTables ?? ConfigLoader.LoadAll(out error);
        preloadedTables = null;
        if (tables is null)
        {
            LoadError = error;
            // The boot shows the message to the player; the log file keeps it too.
            Log.Debug("start-up stopped: " + error);
            return false;
        }
        levelConfig = tables.levelConfig;
        specialLevelList = BuildSpecialLevelList(levelConfig);
        modelConfig = tables.modelConfig;
        shopConfig = tables.shopConfig;
        signInConfig = tables.signInConfig;
        nameConfig = tables.nameConfig;
        handConfig = tables.handConfig;
        newbieConfig = tables.newbieConfig;
        cabinetConfig = tables.cabinetConfig;
        return true;
    }

    private static List<int> BuildSpecialLevelList(LevelConfig config)
    {
        var list = new List<int>();
        foreach (var level in config.levels)
        {
            if (level.type == 0) list.Add(level.level);
        }
        return list;
    }

    private static void OnInit_DeleteAll()
    {
        if (StaticData.deleteall != 1) return;
        PlayerPrefs.DeleteAll();
        StaticData.lastRandomLevel = -1;
    }

    /// <summary>The sprite under a resource path, or null.</summary>
    public Sprite? LoadSprite(string path)
    {
        OverlayAssets.Install();
        return Resources.Load<Sprite>(path);
    }

    /// <summary>The object template under a resource path, or null.</summary>
    public Template? LoadObj(string path) => Resources.Load<Template>(path);

    /// <summary>The texture under a resource path, or null.</summary>
    public Texture2D? LoadTexture2D(string path)
    {
        OverlayAssets.Install();
        return Resources.Load<Texture2D>(path);
    }

    /// <summary>True when the device reports no network.</summary>
    public bool IsAdaptiveUI() => !DeviceInfo.IsNetworkReachable;
}
