using System.Numerics;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;

namespace CabinetMatch;

/// <summary>
/// The hint prop: marks, for a few seconds, the goods that make the next merge, with the pointer feedback's golden
/// outline and a gentle bounce. The triple is the cheapest one reachable now counting the bar, by the same rule the
/// player bot plans with (<see cref="CheapestTriple"/>). When no triple can be made from goods that can be picked
/// now, it marks the goods of the nearest one (those in front to clear, and the copies behind them) and turns the
/// cabinet there. The marks leave a goods item as soon as it leaves its shelf.
/// </summary>
public sealed class GoodsHint : Component
{
    private const int MaxMarks = 12;
    private const float BounceHeight = 0.08f;
    private const float BounceHz = 1.6f;
    /// <summary>A shelf further round than this (degrees) is brought to the front.</summary>
    private const float FacingDegrees = 30f;
    /// <summary>The hint's outline: the pointer feedback's, a little wider so it reads from across the cabinet.</summary>
    public const float OutlineWidth = GoodsPointerFeedback.OutlineWidth * 1.4f;

    private readonly CheapestTriple _rule = new();
    private int[] _start = new int[32];
    private int[] _len = new int[32];
    private int[] _turn = new int[32];
    private float[] _angle = new float[32];
    private int[] _list = new int[32];
    private int[] _cells = new int[256];
    private int[] _cellShelf = new int[256];
    private TM_Model?[] _cellModels = new TM_Model?[256];
    private int[] _bar = new int[64];
    private int[] _picks = new int[16];
    private int[] _bestPicks = new int[16];
    private int _shelves;
    private int _cellCount;

    private readonly TM_Model?[] _marked = new TM_Model?[MaxMarks];
    private readonly Node?[] _markedShelf = new Node?[MaxMarks];
    private readonly Vector3[] _markedScale = new Vector3[MaxMarks];
    private int _markedCount;
    private float _left;
    private float _age;

    /// <summary>True while goods are marked.</summary>
    public bool IsShowing => _markedCount > 0;

    /// <summary>True when the last hint found no triple of goods that can be picked now and showed the nearest one.</summary>
    public bool ShowedNearest { get; private set; }

    /// <summary>The marked goods, in the order the rule chose them (for the bot and the tests).</summary>
    public int MarkedCount => _markedCount;

    public TM_Model? Marked(int index) => index >= 0 && index < _markedCount ? _marked[index] : null;

    /// <summary>True when the hint marks this goods item now.</summary>
    public bool IsMarked(TM_Model model)
    {
        for (var i = 0; i < _markedCount; i++)
        {
            if (_marked[i] == model) return true;
        }
        return false;
    }

    /// <summary>Finds and marks the next merge; false when the cabinet holds no triple to finish.</summary>
    public bool Show()
    {
        Clear();
        ShowedNearest = false;
        var game = TM_Game.instance;
        var board = game?.boardObj?.GetComponent<TM_Board>();
        if (game is null || board is null) return false;
        Snapshot(game, board);

        // Goods that can be picked now, on any face: only the front layers, and each shelf's turn counts.
        var count = Best(maxDepth: 0, pickableOnly: true);
        if (count == 0)
        {
            // The planner's reach first; a deep deal may hide the last copies further back.
            count = Best(CheapestTriple.PlanDepth, pickableOnly: false);
            if (count == 0) count = Best(int.MaxValue / 8, pickableOnly: false);
            ShowedNearest = count > 0;
        }
        if (count == 0) return false;

        var far = -1;
        for (var i = 0; i < count && _markedCount < MaxMarks; i++)
        {
            var cell = _bestPicks[i];
            var model = _cellModels[cell];
            if (model is null) continue;
            _marked[_markedCount] = model;
            _markedShelf[_markedCount] = model.parentTra;
            _markedScale[_markedCount] = model.Node.LocalScale;
            _markedCount++;
            var shelf = _cellShelf[cell];
            if (far < 0 || MathF.Abs(_angle[shelf]) > MathF.Abs(_angle[far])) far = shelf;
        }
        _left = StaticData.prop_HintTime;
        _age = 0f;
        for (var i = 0; i < _markedCount; i++) SetOutline(_marked[i]!, OutlineWidth);
        if (far >= 0 && MathF.Abs(_angle[far]) > FacingDegrees && UI_Play.instance is { } play && TM_GameTra.instance is { } tra)
            play.turner.TurnBy(tra.m_Box_Tra, _angle[far]);
        return _markedCount > 0;
    }

    /// <summary>Takes every mark away at once (a new level, the end of one).</summary>
    public void Clear()
    {
        for (var i = 0; i < _markedCount; i++) Unmark(i);
        Array.Clear(_marked);
        Array.Clear(_markedShelf);
        _markedCount = 0;
        _left = 0f;
    }

    protected override void Update()
    {
        if (_markedCount == 0) return;
        var state = GameManager.instance?.gameState;
        if (state is GameState.Result or GameState.Init)
        {
            Clear();
            return;
        }
        // A pause holds the marks where they are.
        if (state != GameState.Playing) return;
        _left -= Time.deltaTime;
        _age += Time.deltaTime;
        if (_left <= 0f)
        {
            Clear();
            return;
        }
        var bounce = 1f + BounceHeight * MathF.Abs(MathF.Sin(_age * MathF.PI * BounceHz));
        for (var i = 0; i < _markedCount; i++)
        {
            var m = _marked[i];
            if (m is null) continue;
            if (!OnItsShelf(i))
            {
                Unmark(i);
                _marked[i] = null;
                continue;
            }
            m.Node.LocalScale = _markedScale[i] * bounce;
        }
    }

    protected override void OnDisable() => Clear();

    /// <summary>True while the marked item still lies on the shelf it was marked on (not picked, not merged).</summary>
    private bool OnItsShelf(int i)
    {
        var m = _marked[i];
        if (m is null || m.Node.IsDestroyed || m.modelState is not (ModelState.Normal or ModelState.Locked)) return false;
        return m.parentTra is { } shelf && shelf == _markedShelf[i] && !shelf.IsDestroyed;
    }

    private void Unmark(int i)
    {
        var m = _marked[i];
        if (m is null || m.Node.IsDestroyed) return;
        if (OnItsShelf(i)) m.Node.LocalScale = _markedScale[i];
        SetOutline(m, 0f);
    }

    private static void SetOutline(TM_Model model, float width)
    {
        foreach (var r in model.meshs)
        {
            if (r.material is not { } mat) continue;
            mat.SetFloat(Material.OutlineProperty, width);
            if (width > 0f) mat.SetColor(Material.OutlineColorProperty, GoodsPointerFeedback.Glow);
        }
    }

    /// <summary>The bar's counts and every shelf as plain numbers: front cells first, three per layer.</summary>
    private void Snapshot(TM_Game game, TM_Board board)
    {
        _shelves = 0;
        _cellCount = 0;
        Array.Clear(_bar);
        foreach (var obj in board.modelList)
        {
            if (obj.GetComponent<TM_Model>() is { } m) Count(m.modelID);
        }
        foreach (var shelf in game.boxList)
        {
            var box = shelf.IsDestroyed ? null : shelf.GetComponent<TM_Box>();
            if (box is null) continue;
            Grow(ref _start, _shelves + 1);
            Grow(ref _len, _shelves + 1);
            Grow(ref _turn, _shelves + 1);
            Grow(ref _angle, _shelves + 1);
            Grow(ref _list, _shelves + 1);
            var angle = FrontAngle(shelf.Position);
            _start[_shelves] = _cellCount;
            _angle[_shelves] = angle;
            _turn[_shelves] = CheapestTriple.TurnCost(angle);
            _list[_shelves] = _shelves;
            for (var i = 0; i < box.modelList.Count; i++)
            {
                var m = box.modelList[i]?.GetComponent<TM_Model>();
                Grow(ref _cells, _cellCount + 1);
                Grow(ref _cellShelf, _cellCount + 1);
                if (_cellModels.Length < _cellCount + 1) Array.Resize(ref _cellModels, _cellModels.Length * 2);
                _cells[_cellCount] = m?.modelID ?? -1;
                _cellShelf[_cellCount] = _shelves;
                _cellModels[_cellCount] = m;
                if (m is not null) Grow(ref _bar, m.modelID + 1);
                _cellCount++;
            }
            _len[_shelves] = _cellCount - _start[_shelves];
            _shelves++;
        }
    }

    private void Count(int id)
    {
        if (id < 0) return;
        Grow(ref _bar, id + 1);
        _bar[id]++;
    }

    /// <summary>Fills the best picks over every id; returns how many (0 when no triple can be finished).</summary>
    private int Best(int maxDepth, bool pickableOnly)
    {
        // Goods that cannot be taken this moment (still sliding forward) do not count as pickable.
        var hidden = 0;
        if (pickableOnly)
        {
            for (var c = 0; c < _cellCount; c++)
            {
                if (_cells[c] >= 0 && _cellModels[c] is { IsPickable: false })
                {
                    _cells[c] = -2 - _cells[c];
                    hidden++;
                }
            }
        }
        var bestCost = CheapestTriple.Infinite;
        var bestCount = 0;
        for (var id = 0; id < _bar.Length; id++)
        {
            if (!Present(id)) continue;
            var count = 0;
            var cost = _rule.Find(id, _bar[id], maxDepth, _list, 0, _shelves, _start, _len, _cells, _turn, ref _picks, ref count);
            if (cost >= bestCost) continue;
            bestCost = cost;
            bestCount = count;
            Grow(ref _bestPicks, count);
            Array.Copy(_picks, _bestPicks, count);
        }
        if (hidden > 0)
        {
            for (var c = 0; c < _cellCount; c++)
            {
                if (_cells[c] <= -2) _cells[c] = -2 - _cells[c];
            }
        }
        return bestCount;
    }

    private bool Present(int id)
    {
        for (var c = 0; c < _cellCount; c++)
        {
            if (_cells[c] == id) return true;
        }
        return false;
    }

    /// <summary>How far round the cabinet a point is from its front, in degrees (positive: to the right).</summary>
    private static float FrontAngle(Vector3 p) => MathF.Atan2(p.X, -p.Z) * MathUtil.Rad2Deg;

    private static void Grow<T>(ref T[] array, int size)
    {
        if (array.Length >= size) return;
        Array.Resize(ref array, Math.Max(size, array.Length * 2));
    }
}
