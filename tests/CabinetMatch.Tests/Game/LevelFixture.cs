using System.Numerics;
using System.Text.Json;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Physics;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Storage;
using CabinetMatch.Tests.Data;
using CabinetMatch.Tests.Engine;
using Xunit;

namespace CabinetMatch.Tests.Game;

/// <summary>
/// The real game booted on a private copy of the resources whose level and cabinet tables the test writes,
/// with the play screen open on one level. Goods are picked by tapping their screen points.
/// </summary>
public sealed class LevelFixture : IDisposable
{
    private static readonly JsonSerializerOptions Fields = new() { IncludeFields = true };

    private readonly TempResources _res = new();
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "cm-level-" + Guid.NewGuid().ToString("N"));
    private readonly int _lastRandomLevel = StaticData.lastRandomLevel;

    public HeadlessHost Host { get; }

    /// <summary>Every error of the session; the fixture fails at its end on one the test did not expect.</summary>
    public ErrorWatch Errors { get; } = new();

    /// <summary>Every level end so far, true for a win.</summary>
    public List<bool> Outcomes { get; } = new();

    /// <summary>Runs at each level end, before the game goes on (to look at the scene at that moment).</summary>
    public Action<bool>? OnLevelEnded;

    private void Record(bool won)
    {
        Outcomes.Add(won);
        OnLevelEnded?.Invoke(won);
    }

    /// <param name="levels">The level table; null keeps the shipped one.</param>
    /// <param name="cabinets">The cabinet table; null keeps the shipped one.</param>
    /// <param name="ads">A scenario of the simulated ad network (--ads); null for none.</param>
    /// <param name="settings">The shipped settings file's text to use instead (Settings/settings); null keeps it.</param>
    public LevelFixture(int level, LevelData[]? levels = null, CabinetData[]? cabinets = null, int seed = 1, int width = 540, int height = 960, bool open = true,
        string? ads = null, string? settings = null)
    {
        PlayerPrefs.Unbind();
        Host = new HeadlessHost(width, height);
        try
        {
            if (levels is not null) _res.Write("Config/LevelConfig", JsonSerializer.Serialize(new LevelConfig { levels = levels }, Fields));
            if (cabinets is not null) _res.Write("Config/CabinetConfig", JsonSerializer.Serialize(new CabinetConfig { cabinets = cabinets }, Fields));
            if (settings is not null) _res.Write("Settings/settings", settings);
            string[] args = ["--data-dir", _dataDir, "--level", Text(level), "--seed", Text(seed)];
            if (ads is not null) args = [.. args, "--ads", ads];
            var cmd = CommandLine.Parse(args, out _)!;
            var boot = MainScene.Build(Host.Host, cmd);
            Assert.True(boot.Ok, boot.Error);
            Host.Step(2);
            TM_Game.LevelEnded += Record;
            if (open) OpenPlay();
        }
        catch
        {
            // A fixture that fails half-built must not leave its resource root to the next test.
            Dispose();
            throw;
        }
    }

    private static string Text(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Level 1 with a fixed deal on one row of three shelves (see <see cref="FixedLevel"/>).</summary>
    public static LevelFixture Fixed(string shelf0, string shelf1 = "", string shelf2 = "", int showLayer = 2, int time = 600, int slots = 7) =>
        new(1, [FixedLevel(shelf0, shelf1, shelf2, time, slots)], [Cabinet(1, showLayer: showLayer)]);

    /// <summary>Panels opened through the probes of <see cref="ProbePanels"/>, in order.</summary>
    public List<string> Opened { get; } = new();

    /// <summary>Replaces the templates of these panels by probes that record their openings in <see cref="Opened"/>.</summary>
    public void ProbePanels(params UIID[] ids)
    {
        foreach (var id in ids) UIManager.Instance.m_UI_Prefabs[(int)id] = ProbePanel.Template(id, Opened);
    }

    /// <summary>Closes whatever the launch opened and starts the current level on the play screen.</summary>
    public void OpenPlay(bool step = true)
    {
        UIManager.CloseAllUI();
        Assert.NotNull(UIManager.OpenUI(UIID.UI_Play, UIID.UI_None));
        // The previous level's nodes go at the end of a frame.
        if (step) Host.Step(1);
    }

    public void Dispose()
    {
        TM_Game.LevelEnded -= Record;
        Host.Dispose();
        PlayerPrefs.Unbind();
        StaticData.lastRandomLevel = _lastRandomLevel;
        _res.Dispose();
        try { if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
        Errors.Dispose();
    }

    public static TM_Game Controller => TM_Game.instance!;
    public static UI_Play PlayScreen => UI_Play.instance!;
    public static TM_Board Board => Controller.boardObj!.GetComponent<TM_Board>()!;
    public static TM_Box Shelf(int k) => Controller.boxList[k].GetComponent<TM_Box>()!;
    public static GameState State => GameManager.instance!.gameState;
    public static StageCache Stage => UI_Config.Instance.stageCache;

    /// <summary>The goods at entry <paramref name="index"/> of shelf <paramref name="shelf"/>.</summary>
    public static Node Goods(int shelf, int index) => Shelf(shelf).modelList[index] ?? throw new InvalidOperationException($"shelf {shelf} entry {index} is empty");

    public static TM_Model Model(Node goods) => goods.GetComponent<TM_Model>()!;

    /// <summary>Ids in the bar, slot order.</summary>
    public static int[] BarIds() => Board.modelList.Select(n => Model(n).modelID).ToArray();

    /// <summary>Ids on a shelf by entry, -1 for an empty entry.</summary>
    public static int[] ShelfIds(int shelf) => Shelf(shelf).modelList.Select(n => n is null ? -1 : Model(n).modelID).ToArray();

    /// <summary>Turns the cabinet so that shelf <paramref name="k"/> of its row faces the camera.</summary>
    public static void FaceCamera(int k)
    {
        var shelf = Controller.boxList[k];
        TM_GameTra.instance!.m_Box_Tra.LocalRotation = Quaternion.Inverse(shelf.LocalRotation);
    }

    /// <summary>Window point (pixels, origin bottom left) over the middle of a goods item's collider.</summary>
    public static Vector2 ScreenOf(Node goods)
    {
        var collider = goods.GetComponentsInChildren<BoxCollider>(true)[0];
        var p = Camera.main!.WorldToScreenPoint(collider.bounds.center);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Taps a goods item where the player sees it, turning its shelf to the camera first.</summary>
    public void Tap(Node goods)
    {
        var shelf = Model(goods).parentTra;
        if (shelf is not null) FaceCamera(Controller.boxList.IndexOf(shelf));
        var p = ScreenOf(goods);
        Host.Tap(p.X, p.Y);
    }

    /// <summary>Window point of the middle of an overlay element.</summary>
    public static Vector2 ScreenOfUi(Node element) => Canvas.CanvasToScreen(RectTransform.Of(element).position);

    /// <summary>Taps an overlay element (a button's face) in its middle.</summary>
    public void TapUi(Node element)
    {
        var p = ScreenOfUi(element);
        Host.Tap(p.X, p.Y);
    }

    /// <summary>The prop button of a prop type on the play screen.</summary>
    public static UI_Prop_Item PropButton(PropType type) =>
        PlayScreen.m_PropBtnList_Tra.GetComponentsInChildren<UI_Prop_Item>(true).Single(p => p.propType == type);

    /// <summary>Taps the first goods item of id <paramref name="id"/> on shelf <paramref name="shelf"/>.</summary>
    public void TapId(int shelf, int id)
    {
        var index = Array.IndexOf(ShelfIds(shelf), id);
        Assert.True(index >= 0, $"no goods {id} on shelf {shelf}");
        Tap(Goods(shelf, index));
    }

    /// <summary>True when the goods item stands (or lands) exactly on bar slot <paramref name="k"/>.</summary>
    public static bool OnSlot(Node goods, int k) =>
        (goods.LocalPosition - (Board.m_BoardItem_Tra.GetChild(k).LocalPosition + Model(goods).offset)).Length() < 1e-3f;

    /// <summary>Runs frames for about <paramref name="seconds"/> of game time.</summary>
    public void Wait(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Runs frames until nothing in the bar is flying any more (at most two seconds).</summary>
    public void Settle()
    {
        Assert.True(Host.StepUntil(() => Board.modelList.All(n => !Model(n).isMoveAnim) && TM_GameTra.instance!.m_DeathModel_Tra.ChildCount == 0, 120));
        Host.Step(1);
    }

    /// <summary>A level record with a bar of seven slots under a camera that sees one row of shelves.</summary>
    public static LevelData Level(int level, int type, string ids, int layers = 1, int cabinet = 1, int time = 600, int slots = 7) => new()
    {
        mode = 1,
        level = level,
        type = type,
        levelTime = time,
        cabinetID = cabinet,
        modelScale = 1,
        modelIDs = ids,
        modelLayer = layers,
        modelTypeNum = 1,
        boardNum = slots,
        boardPos = [0, -6.09, 1.0],
        passAwardNum = "20",
    };

    /// <summary>A cabinet record of three-shelf rows, framed like the shipped one-row cabinet.</summary>
    public static CabinetData Cabinet(int id, int rows = 1, int showLayer = 2, double boxHeight = 1.7, double cameraSize = 40) => new()
    {
        id = id,
        speed = 0.3,
        layerNum = rows,
        showLayer = showLayer,
        cameraSize = cameraSize,
        cameraDistance = -20,
        cameraY = -1.5,
        boxHeight = boxHeight,
        radius = 3.32,
        prefabPath = "Prefabs/Cabinets/Carousel3",
    };

    /// <summary>
    /// The level-1 fixed deal of one row of three shelves, given shelf by shelf, each front layer first
    /// ("1 2 3 | 4 -1 6"); the record's ids are layer-major.
    /// </summary>
    public static LevelData FixedLevel(string shelf0, string shelf1 = "", string shelf2 = "", int time = 600, int slots = 7)
    {
        var shelves = new[] { shelf0, shelf1, shelf2 }
            .Select(s => s.Split([' ', '|'], StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToList())
            .ToArray();
        var layers = (shelves.Max(s => s.Count) + 2) / 3;
        var ids = new List<int>();
        for (var layer = 0; layer < layers; layer++)
        {
            foreach (var s in shelves)
            {
                for (var k = 0; k < 3; k++) ids.Add(3 * layer + k < s.Count ? s[3 * layer + k] : -1);
            }
        }
        return Level(1, 1, string.Join("/", ids), layers: layers, time: time, slots: slots);
    }

    /// <summary>A table of <paramref name="count"/> random-deal levels numbered 1 and up, then <paramref name="extra"/>.</summary>
    public static LevelData[] RandomLevels(int count, params LevelData[] extra)
    {
        var list = new List<LevelData>();
        for (var n = 1; n <= count; n++) list.Add(Level(n, 0, "1/2/3"));
        foreach (var e in extra)
        {
            list.RemoveAll(l => l.level == e.level);
            list.Add(e);
        }
        return list.OrderBy(l => l.level).ToArray();
    }
}

/// <summary>A panel that only records when it is opened and closed.</summary>
public sealed class ProbePanel : UIParent
{
    public List<string> Calls = new();

    public static CabinetMatch.Platform.Assets.Template Template(UIID id, List<string> calls) => new("Tests/" + id, () =>
    {
        var node = new Node("from template");
        node.AddComponent<ProbePanel>().Calls = calls;
        return node;
    });

    public override void OpenPanel()
    {
        Calls.Add("open " + Node.Name);
        base.OpenPanel();
    }

    public override void ClosePanel(bool isAnim)
    {
        Calls.Add("close " + Node.Name);
        base.ClosePanel(isAnim);
    }
}
