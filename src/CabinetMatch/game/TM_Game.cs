/*
 * Builds one level from its records. OnCreateLevel empties the containers, picks a level number,
 * loads the level and cabinet records, then runs OnCreateBox, OnCreateBoard and one of the two
 * model steps. That order matters: OnCreateBox fills boxList in dealing order, and the dealing
 * relies on it. The goods travel as one flat list of ids, modelIDList, laid out layer by layer,
 * then shelf by shelf, three per shelf. The static list helpers shape that list, and
 * GetModelIDs_Box cuts out the share of one shelf.
 */
using System.Numerics;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>The level controller, building half: picks the level record, builds the cabinet and the bar, deals the goods.</summary>
public sealed partial class TM_Game : Component
{
    public static TM_Game? instance;

    /// <summary>
    /// Used as the camera's field of view: the cabinet's cameraSize, enlarged in OnCreateBox on
    /// screens taller than 2:1.
    /// </summary>
    public float viewSpacingAt1080;
    public Template? m_Board_Prefab;
    public Node? boardObj;
    public LevelData? levelData;
    public CabinetData? cabinetData;
    public int levelTime = 600;
    /// <summary>
    /// Shelves of all rows, top row first; the index is the id given to TM_Box.Init and the shelf
    /// number used for dealing.
    /// </summary>
    public readonly List<Node> boxList = new();
    public List<int> modelIDList = new();
    public float boxSpacing_Y;
    public bool isFirst = true;
    public List<int> modelArrayList = new();

    protected override void Awake()
    {
        // A second live controller removes itself; a destroyed one left in the static field is
        // simply replaced.
        if (instance is not null && instance != this && !instance.IsDestroyed)
        {
            Node.Destroy();
            return;
        }
        instance = this;
    }

    public void OnCreateLevel()
    {
        TM_GameTra.instance!.Init();
        levelData = null;
        cabinetData = null;

        var current = UserData.GetRecentLevel();
        var count = UI_Config.levelConfig.levels.Length;
        var number = current;
        // Past the last table level play goes on with random ones; the player's stored level
        // number is not changed here.
        if (current > count)
        {
            number = DrawRandomLevel(count);
        }

        levelData = UI_Config.GetLevelData(number, 0);
        if (levelData is null) return;
        cabinetData = UI_Config.GetCabinetData(levelData.cabinetID);
        levelTime = levelData.levelTime;
        if (cabinetData is null) return;

        OnCreateBox();
        OnCreateBoard();
        if (levelData.type == 0) OnCreateModel_0();
        else if (levelData.type == 1 && levelData.level == 1) OnCreateModel_1();
        ReleaseBuildGarbage();
    }

    /// <summary>
    /// Building a level leaves some 10 MB of garbage and play allocates nothing, so no collection would
    /// ever come and the heap would stay at its high mark all level. One compacting collection here, while
    /// the level opens anyway, hands those pages back to the system.
    /// </summary>
    private static void ReleaseBuildGarbage() =>
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);

    /// <summary>A random table level in [3, count), never the one drawn last time.</summary>
    private static int DrawRandomLevel(int count)
    {
        // With fewer than two candidates the draw could never differ from the last one; allow the repeat then.
        if (count - 3 < 2) return Math.Max(1, Rand.Range(3, count));
        int n;
        // Draws again until the number differs from the last one, which ends only because at least
        // two candidates remain. With count 5 these are 3 and 4.
        do n = Rand.Range(3, count);
        while (n == StaticData.lastRandomLevel);
        StaticData.lastRandomLevel = n;
        return n;
    }

    public void OnCreateBox()
    {
        var tra = TM_GameTra.instance!;
        var cabinet = cabinetData!;
        boxList.Clear();
        TM_GameTra.DestroyChildren(tra.m_Box_Tra);
        // Needed by the row positions below, so it is set before the loop.
        boxSpacing_Y = (float)cabinet.boxHeight;
        var rows = cabinet.layerNum;
        var template = Resources.Load<Template>(cabinet.prefabPath);
        for (var i = 0; i < rows && template is not null; i++)
        {
            var row = template.Instantiate(tra.m_Box_Tra);
            row.SetActive(true);
            var manager = row.GetComponent<TM_BoxManager>()!;
            // Centres the rows on the container, first row on top: three rows with spacing 2 stand
            // at y 2, 0 and -2.
            manager.Init(new Vector3(0, boxSpacing_Y * (rows - 1) * 0.5f - boxSpacing_Y * i, 0));
            boxList.AddRange(manager.m_Box_Obj_Tra);
        }
        // Runs once all rows are in the list, so ids count on across rows instead of starting
        // again in each.
        for (var k = 0; k < boxList.Count; k++) boxList[k].GetComponent<TM_Box>()!.Init(k, cabinet.showLayer);

        viewSpacingAt1080 = (float)cabinet.cameraSize;
        var ratio = Screen.height / (float)Screen.width;
        // Scales the view by half the height-to-width ratio: 1080 x 2400 gives 2.22, so a view of
        // 40 becomes about 44.4. At exactly 2:1 the factor would be 1, so there is no jump.
        if (ratio > 2.0f) viewSpacingAt1080 *= Screen.height * 0.5f / Screen.width;
        var camera = UI_Config.Instance.MainCamera;
        if (camera is not null)
        {
            camera.fieldOfView = viewSpacingAt1080;
            var p = camera.Node.Position;
            camera.Node.Position = new Vector3(p.X, (float)cabinet.cameraY, (float)cabinet.cameraDistance);
        }
    }

    public void OnCreateBoard()
    {
        var tra = TM_GameTra.instance!;
        // The bar is kept between levels: TM_GameTra.Init only hides it, and it is shown and
        // initialised again here.
        if (boardObj is null || boardObj.IsDestroyed)
        {
            boardObj = m_Board_Prefab?.Instantiate(tra.m_Board_Tra);
        }
        if (boardObj is null) return;
        boardObj.SetActive(true);
        var pos = levelData!.boardPos;
        boardObj.GetComponent<TM_Board>()!.Init(new Vector3((float)pos[0], (float)pos[1], (float)pos[2]), levelData.boardNum);
    }

    public void OnCreateModel_0()
    {
        var shelves = boxList.Count;
        var layers = levelData!.modelLayer;
        modelIDList.Clear();
        var pool = ParseIds(levelData.modelIDs);
        isFirst = true;
        // Draws one id per shelf and layer, repeats allowed. Six shelves with two layers give 12
        // ids, which tripling turns into 36 goods, exactly three per shelf and layer.
        for (var i = 0; i < shelves * layers && pool.Count > 0; i++) modelIDList.Add(pool[Rand.Range(0, pool.Count)]);
        GetRandomList(modelIDList);
        modelIDList = GetModelIDs_Double(modelIDList, 3);
        modelIDList = GetModelIDs_Random(modelIDList, 3, shelves, layers);
        DealToShelves(shelves, layers);
        isFirst = false;
    }

    public void OnCreateModel_1()
    {
        modelIDList.Clear();
        // The listed ids are dealt in their written order, neither tripled nor shuffled, so the
        // record itself must hold every item.
        modelIDList.AddRange(ParseIds(levelData!.modelIDs));
        DealToShelves(boxList.Count, levelData.modelLayer);
    }

    private void DealToShelves(int shelves, int layers)
    {
        for (var b = 0; b < boxList.Count; b++)
        {
            var ids = GetModelIDs_Box(modelIDList, 3, shelves, layers, b);
            boxList[b].GetComponent<TM_Box>()!.OnInit_Model(ids, 0);
        }
    }

    /// <summary>Ids of a "3/7/12" list, duplicates and order kept.</summary>
    public static List<int> ParseIds(string? modelIDs)
    {
        var list = new List<int>();
        if (string.IsNullOrEmpty(modelIDs)) return list;
        foreach (var piece in modelIDs.Split('/'))
        {
            // A piece that is no integer is skipped without a message: "3/x/12" gives 3 and 12.
            if (int.TryParse(piece, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var id)) list.Add(id);
        }
        return list;
    }

    public static List<int> GetRandomList(List<int> list)
    {
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            // Swaps as many random pairs as there are entries, in the caller's own list; a pair
            // may be the same index twice, which changes nothing.
            var a = Rand.Range(0, n);
            var b = Rand.Range(0, n);
            (list[a], list[b]) = (list[b], list[a]);
        }
        return list;
    }

    public static List<int> GetModelIDs_Double(List<int> idList, int @double)
    {
        var result = new List<int>(idList.Count * @double);
        foreach (var id in idList)
        {
            // Copies stay side by side: 4, 7 with 3 copies becomes 4, 4, 4, 7, 7, 7.
            // GetModelIDs_Random relies on this to keep triples within a layer.
            for (var k = 0; k < @double; k++) result.Add(id);
        }
        return result;
    }

    public static List<int> GetNumList(int sum)
    {
        // A negative capacity would throw, so a negative sum gives an empty list.
        var list = new List<int>(Math.Max(0, sum));
        for (var i = 0; i < sum; i++) list.Add(i);
        return list;
    }

    public static List<int> GetModelIDs_Random(List<int> idList, int @double, int boxSum, int layer)
    {
        // Goods in one layer across all shelves. Shuffling stays inside such a block, and since
        // the block is a multiple of the copy count, a triple is spread over shelves but never
        // over layers.
        var d = @double * boxSum;
        for (var i = 0; i < layer; i++)
        {
            // The last block may be shorter than a full layer; none left ends the loop.
            var r = Math.Min(d, idList.Count - d * i);
            if (r <= 0) break;
            var p = GetRandomList(GetNumList(r));
            for (var k = 0; k < r; k++)
            {
                // Swaps along a random cycle of positions. With A, B, C and the order 2, 0, 1 the
                // block becomes B, A, C.
                var a = d * i + p[k];
                var b = d * i + p[(k + 1) % r];
                if (a < idList.Count && b < idList.Count) (idList[a], idList[b]) = (idList[b], idList[a]);
            }
        }
        return idList;
    }

    public static List<int> GetModelIDs_Box(List<int> idList, int @double, int boxSum, int layer, int curBoxID)
    {
        var d = @double * boxSum;
        var result = new List<int>(layer * @double);
        for (var i = 0; i < layer; i++)
        {
            for (var k = 0; k < @double; k++)
            {
                // With six shelves d is 18, so shelf 2 takes entries 6 to 8 in layer 0 and 24 to
                // 26 in layer 1.
                var index = d * i + @double * curBoxID + k;
                // A short list ends the share early, so a shelf can get fewer goods or none.
                if (index >= idList.Count) return result;
                result.Add(idList[index]);
            }
        }
        return result;
    }
}
