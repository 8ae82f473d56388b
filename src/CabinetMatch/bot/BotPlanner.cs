using System.Runtime.CompilerServices;
namespace CabinetMatch;

/// <summary>
/// The player bot's view of a level as plain numbers, and the search that chooses its next pick. A plan
/// gathers one triple of an id: the copies it needs come from front layers, or from deeper layers once the
/// goods in front of them (the blockers, which go to the bar too) are taken. Plans are ranked by how full
/// the bar ends, how hard the next triple would be afterwards, and how far the cabinet has to turn.
/// Everything lives in arrays that are reused from decision to decision. The search runs many times a second
/// during play only, so its methods are compiled optimised at once rather than tiered up during the first level.
/// </summary>
public sealed class BotPlanner
{
    /// <summary>Deepest layer (0 = front) a plan may dig down to on one shelf.</summary>
    public const int MaxDepth = CheapestTriple.PlanDepth;

    private const int Infinite = CheapestTriple.Infinite;
    private const int Scale = CheapestTriple.Scale;
    /// <summary>Plans the lookahead looks behind (the best by their own cost).</summary>
    private const int LookaheadPlans = 8;

    // The level as it is: shelf s holds cells [start, start + len), layer-major, three per layer; -1 is empty.
    private int[] _start = new int[32];
    private int[] _len = new int[32];
    private int[] _turn = new int[32];
    private float[] _angle = new float[32];
    private int[] _cells = new int[256];
    private int[] _cellShelf = new int[256];
    private bool[] _cellReady = new bool[256];
    private bool[] _cellBlocked = new bool[256];
    private int[] _bar = new int[64];
    private int _shelves;
    private int _cellCount;
    private int _barCount;
    private int _capacity;

    // Working state of a simulation.
    private int[] _simStart = new int[32];
    private int[] _simLen = new int[32];
    private int[] _simCells = new int[256];
    private int[] _simBar = new int[64];
    private bool[] _simPresent = new bool[64];
    private int _simCount;

    // The next triple's DP per id on the snapshot itself. A lookahead plan changes only the shelves it picks
    // from, so an id on none of them (and with its bar count unchanged) keeps this answer.
    private int[] _baseBar = new int[64];
    private int[] _baseCost = new int[64];
    private int[] _basePicks = new int[64];
    private bool[] _baseOk = new bool[64];
    private bool[] _touched = new bool[64];

    // The shelves that hold each id within reach, for the snapshot and for the state after a lookahead plan;
    // the DP walks only those (the others add no way to gather the id).
    private readonly ReachLists _realReach = new();
    private readonly ReachLists _afterReach = new();
    private ReachLists _reach;

    // The cheapest triple of one id, the rule the hint uses too.
    private readonly CheapestTriple _triple = new();

    // Plans of one decision.
    private int[] _planIds = new int[64];
    private int[] _planScore = new int[64];
    private int[] _picks = new int[64];
    private int[] _bestPicks = new int[64];
    private int[] _trialPicks = new int[64];
    private int _pickCount;
    private int _planCost;
    private int _bestPickCount;
    private float[] _routeAngles = new float[64];

    // The last decision's snapshot and outcome: the bot often looks again before anything has changed.
    private int[] _memoStart = new int[32];
    private int[] _memoLen = new int[32];
    private float[] _memoAngle = new float[32];
    private int[] _memoCells = new int[256];
    private bool[] _memoReady = new bool[256];
    private bool[] _memoBlocked = new bool[256];
    private int[] _memoBar = new int[64];
    private int _memoShelves = -1;
    private int _memoCellCount;
    private int _memoBarCount;
    private int _memoCapacity;
    private int _memoGoalBefore;
    private int _memoChoice;
    private int _memoGoal;
    private bool _memoSafe;

    public BotPlanner() => _reach = _realReach;

    /// <summary>Id of the triple being gathered; kept while it stays nearly the best plan.</summary>
    public int Goal { get; private set; } = -1;

    /// <summary>True when the last decision found a plan that never overfills the bar.</summary>
    public bool Safe { get; private set; }

    /// <summary>Goods left on the shelves in the current snapshot.</summary>
    public int GoodsLeft { get; private set; }

    /// <summary>Forgets the goal (a new level).</summary>
    public void Reset() => Goal = -1;

    /// <summary>Starts a snapshot of a bar with <paramref name="capacity"/> slots.</summary>
    public void Begin(int capacity)
    {
        _capacity = capacity;
        _shelves = 0;
        _cellCount = 0;
        _barCount = 0;
        GoodsLeft = 0;
        Array.Clear(_bar);
    }

    /// <summary>One goods item in the bar (landed or on its way).</summary>
    public void AddBar(int id)
    {
        Grow(ref _bar, id + 1);
        _bar[id]++;
        _barCount++;
    }

    /// <summary>Starts the next shelf, <paramref name="angle"/> degrees round from the front.</summary>
    public int AddShelf(float angle)
    {
        Grow(ref _start, _shelves + 2);
        Grow(ref _len, _shelves + 2);
        Grow(ref _turn, _shelves + 2);
        Grow(ref _angle, _shelves + 2);
        _start[_shelves] = _cellCount;
        _len[_shelves] = 0;
        _angle[_shelves] = angle;
        _turn[_shelves] = CheapestTriple.TurnCost(angle);
        return _shelves++;
    }

    /// <summary>
    /// Appends a cell to the current shelf (id -1 for an empty one); ready = tappable right now, blocked = not to
    /// be tapped for a while (the bot could not reach it).
    /// </summary>
    public int AddCell(int id, bool ready, bool blocked = false)
    {
        var s = _shelves - 1;
        Grow(ref _cells, _cellCount + 1);
        Grow(ref _cellShelf, _cellCount + 1);
        Grow(ref _cellReady, _cellCount + 1);
        Grow(ref _cellBlocked, _cellCount + 1);
        if (id >= 0)
        {
            Grow(ref _bar, id + 1);
            GoodsLeft++;
        }
        _cells[_cellCount] = id;
        _cellShelf[_cellCount] = s;
        _cellReady[_cellCount] = ready;
        _cellBlocked[_cellCount] = blocked;
        _len[s]++;
        return _cellCount++;
    }

    /// <summary>
    /// Chooses the next cell to pick (a front cell of the snapshot), or -1 when no plan has a pick to make now.
    /// <see cref="Safe"/> tells whether the plan behind it keeps the bar from filling.
    /// </summary>
    public int Choose()
    {
        if (SameAsLast())
        {
            Goal = _memoGoal;
            Safe = _memoSafe;
            return _memoChoice;
        }
        var goalBefore = Goal;
        var choice = Search();
        Remember(goalBefore, choice);
        return choice;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Search()
    {
        var ids = _bar.Length;
        EnsureScratch();
        CopyReal();
        _realReach.Build(_simStart, _simLen, _simCells, _shelves, _simBar.Length);
        _reach = _realReach;
        var plans = 0;
        for (var id = 0; id < _simBar.Length; id++)
        {
            _baseBar[id] = _simBar[id] % 3;
            _baseOk[id] = false;
        }
        for (var id = 0; id < ids; id++)
        {
            if (!Present(id)) continue;
            CopyReal();
            // On the snapshot itself: this is also the next triple's DP that the lookahead reuses.
            _baseOk[id] = PlanFor(id);
            if (!_baseOk[id]) continue;
            _baseCost[id] = _planCost;
            _basePicks[id] = _pickCount;
            var final = Simulate(-1, _picks, _pickCount, out var feasible);
            var score = final * Scale * 3 + RouteCost(_picks, _pickCount) + (feasible ? 0 : 100 * Scale);
            if (id == Goal) score -= Scale / 2;
            _planIds[plans] = id;
            _planScore[plans] = score;
            plans++;
        }
        if (plans == 0)
        {
            Goal = -1;
            Safe = false;
            return -1;
        }

        // Look one triple further behind the best few plans.
        SortPlans(plans);
        var bestScore = Infinite;
        var bestId = -1;
        var bestSafe = false;
        for (var p = 0; p < plans && p < LookaheadPlans; p++)
        {
            var id = _planIds[p];
            CopyReal();
            PlanFor(id);
            var planned = _pickCount;
            Grow(ref _trialPicks, planned);
            Array.Copy(_picks, _trialPicks, planned);
            var final = Simulate(-1, _trialPicks, planned, out var feasible);
            var score = _planScore[p];
            if (feasible && _simCount + CountLeft() > 0) score += NextPlanCost(final, _trialPicks, planned);
            if (score < bestScore)
            {
                bestScore = score;
                bestId = id;
                bestSafe = feasible;
                Grow(ref _bestPicks, planned);
                Array.Copy(_trialPicks, _bestPicks, planned);
                _bestPickCount = planned;
            }
        }
        Goal = bestId;
        Safe = bestSafe;
        return FirstPick();
    }

    /// <summary>True when the snapshot and the goal are those of the last decision, whose outcome then holds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool SameAsLast()
    {
        return _memoShelves == _shelves && _memoCellCount == _cellCount && _memoBarCount == _barCount
            && _memoCapacity == _capacity && _memoGoalBefore == Goal && _memoBar.Length == _bar.Length
            && _start.AsSpan(0, _shelves).SequenceEqual(_memoStart.AsSpan(0, _shelves))
            && _len.AsSpan(0, _shelves).SequenceEqual(_memoLen.AsSpan(0, _shelves))
            && _angle.AsSpan(0, _shelves).SequenceEqual(_memoAngle.AsSpan(0, _shelves))
            && _cells.AsSpan(0, _cellCount).SequenceEqual(_memoCells.AsSpan(0, _cellCount))
            && _cellReady.AsSpan(0, _cellCount).SequenceEqual(_memoReady.AsSpan(0, _cellCount))
            && _cellBlocked.AsSpan(0, _cellCount).SequenceEqual(_memoBlocked.AsSpan(0, _cellCount))
            && _bar.AsSpan().SequenceEqual(_memoBar);
    }

    private void Remember(int goalBefore, int choice)
    {
        Grow(ref _memoStart, _shelves);
        Grow(ref _memoLen, _shelves);
        Grow(ref _memoAngle, _shelves);
        Grow(ref _memoCells, _cellCount);
        Grow(ref _memoReady, _cellCount);
        Grow(ref _memoBlocked, _cellCount);
        if (_memoBar.Length != _bar.Length) _memoBar = new int[_bar.Length];
        Array.Copy(_start, _memoStart, _shelves);
        Array.Copy(_len, _memoLen, _shelves);
        Array.Copy(_angle, _memoAngle, _shelves);
        Array.Copy(_cells, _memoCells, _cellCount);
        Array.Copy(_cellReady, _memoReady, _cellCount);
        Array.Copy(_cellBlocked, _memoBlocked, _cellCount);
        Array.Copy(_bar, _memoBar, _bar.Length);
        _memoShelves = _shelves;
        _memoCellCount = _cellCount;
        _memoBarCount = _barCount;
        _memoCapacity = _capacity;
        _memoGoalBefore = goalBefore;
        _memoChoice = choice;
        _memoGoal = Goal;
        _memoSafe = Safe;
    }

    /// <summary>True when the cell is a front cell that a pick can take (its shelf front, holding goods).</summary>
    public bool IsFront(int cell) => cell >= 0 && cell < _cellCount && _cells[cell] >= 0 && cell - _start[_cellShelf[cell]] < 3;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Present(int id)
    {
        if (_bar[id] % 3 != 0) return true;
        for (var c = 0; c < _cellCount; c++)
        {
            if (_cells[c] == id) return true;
        }
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int CountLeft()
    {
        var n = 0;
        for (var s = 0; s < _shelves; s++)
        {
            for (var i = 0; i < _simLen[s]; i++)
            {
                if (_simCells[_simStart[s] + i] >= 0) n++;
            }
        }
        return n;
    }

    /// <summary>
    /// The cheapest set of picks (into _picks) that brings the bar's count of <paramref name="id"/> to a
    /// multiple of three, on the working state; false when the shelves within reach hold too few copies.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool PlanFor(int id)
    {
        _pickCount = 0;
        _planCost = _triple.Find(id, _simBar[id], MaxDepth, _reach.Shelves, _reach.Start[id], _reach.Count[id], _simStart, _simLen, _simCells, _turn,
            ref _picks, ref _pickCount);
        return _planCost < Infinite;
    }

    /// <summary>
    /// Plays the picks on the working state, <paramref name="first"/> first when given, then those that
    /// complete a triple before the rest; returns the bar's count at the end. Not feasible when some pick
    /// would land in a bar that it fills without completing a triple.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Simulate(int first, int[] picks, int count, out bool feasible)
    {
        feasible = true;
        Span<bool> done = count <= 128 ? stackalloc bool[count] : new bool[count];
        var left = count;
        if (first >= 0)
        {
            for (var i = 0; i < count; i++)
            {
                if (picks[i] != first) continue;
                if (!SimFront(first)) feasible = false;
                else if (!SimPick(first)) feasible = false;
                done[i] = true;
                left--;
                break;
            }
        }
        while (left > 0)
        {
            var chosen = -1;
            var completes = false;
            for (var i = 0; i < count; i++)
            {
                if (done[i] || !SimFront(picks[i])) continue;
                var c = _simBar[_simCells[picks[i]]] % 3 == 2;
                if (chosen < 0 || (c && !completes))
                {
                    chosen = i;
                    completes = c;
                }
            }
            if (chosen < 0)
            {
                feasible = false;
                break;
            }
            if (!SimPick(picks[chosen])) feasible = false;
            done[chosen] = true;
            left--;
        }
        return _simCount;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool SimFront(int cell)
    {
        var s = _cellShelf[cell];
        var offset = cell - _simStart[s];
        return _simCells[cell] >= 0 && offset >= 0 && offset < 3 && offset < _simLen[s];
    }

    /// <summary>One pick on the working state: the bar takes it, merges a triple, the shelf moves forward.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool SimPick(int cell)
    {
        var id = _simCells[cell];
        var s = _cellShelf[cell];
        _simCells[cell] = -1;
        var completes = _simBar[id] % 3 == 2;
        var fits = completes ? _simCount + 1 <= _capacity : _simCount + 1 < _capacity;
        _simBar[id]++;
        _simCount++;
        if (completes) _simCount -= 3;
        var start = _simStart[s];
        var front = Math.Min(3, _simLen[s]);
        for (var k = 0; k < front; k++)
        {
            if (_simCells[start + k] >= 0) return fits;
        }
        var shift = Math.Min(3, _simLen[s]);
        _simStart[s] += shift;
        _simLen[s] -= shift;
        return fits;
    }

    /// <summary>
    /// Cost of the cheapest triple after the plan of <paramref name="picks"/>, in the working state; a dead end
    /// costs a lot. Ids the plan did not touch take their DP on the snapshot, from <see cref="Search"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int NextPlanCost(int countAfter, int[] picks, int pickCount)
    {
        var best = Infinite;
        MarkPresent();
        MarkTouched(picks, pickCount);
        _afterReach.Build(_simStart, _simLen, _simCells, _shelves, _simBar.Length);
        _reach = _afterReach;
        for (var id = 0; id < _simBar.Length; id++)
        {
            int cost, planned;
            if (!_touched[id] && _simBar[id] % 3 == _baseBar[id])
            {
                if (!_baseOk[id]) continue;
                cost = _baseCost[id];
                planned = _basePicks[id];
            }
            else
            {
                if (_simBar[id] % 3 == 0 && !_simPresent[id]) continue;
                if (!PlanForCost(id, out cost, out planned)) continue;
            }
            var peak = countAfter + planned - 1;
            var total = cost + (peak >= _capacity ? 50 * Scale : 0);
            if (total < best) best = total;
        }
        _reach = _realReach;
        if (best >= Infinite) return 60 * Scale;
        return best;
    }

    /// <summary>Marks the ids within reach, before or after the plan, on the shelves it picks from.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MarkTouched(int[] picks, int pickCount)
    {
        Array.Clear(_touched);
        var reach = (MaxDepth + 1) * 3;
        for (var i = 0; i < pickCount; i++)
        {
            var s = _cellShelf[picks[i]];
            var end = _start[s] + Math.Min(_len[s], reach);
            for (var c = _start[s]; c < end; c++)
            {
                if (_cells[c] >= 0) _touched[_cells[c]] = true;
            }
            end = _simStart[s] + Math.Min(_simLen[s], reach);
            for (var c = _simStart[s]; c < end; c++)
            {
                if (_simCells[c] >= 0) _touched[_simCells[c]] = true;
            }
        }
    }

    /// <summary>Marks the ids on the working state's shelves within reach of a plan.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MarkPresent()
    {
        Array.Clear(_simPresent);
        for (var s = 0; s < _shelves; s++)
        {
            var end = _simStart[s] + Math.Min(_simLen[s], (MaxDepth + 1) * 3);
            for (var c = _simStart[s]; c < end; c++)
            {
                if (_simCells[c] >= 0) _simPresent[_simCells[c]] = true;
            }
        }
    }

    /// <summary>The DP of <see cref="PlanFor"/> without recording picks: its cost and an upper bound on its picks.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool PlanForCost(int id, out int cost, out int picks)
    {
        var keepCount = _pickCount;
        var ok = PlanFor(id);
        cost = ok ? _planCost : Infinite;
        picks = ok ? _pickCount : 0;
        _pickCount = keepCount;
        return ok;
    }

    /// <summary>Seconds-like cost, in hundredths of a slot, of visiting every column the picks stand in.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int RouteCost(int[] picks, int count)
    {
        var n = 0;
        var min = 0f;
        var max = 0f;
        for (var i = 0; i < count; i++)
        {
            var cell = picks[i];
            if (_cellReady[cell]) continue;
            var a = _angle[_cellShelf[cell]];
            Grow(ref _routeAngles, n + 1);
            _routeAngles[n++] = a;
            if (a < min) min = a;
            if (a > max) max = a;
        }
        if (n == 0) return 0;
        var degrees = MathF.Min(2 * -min + max, 2 * max - min);
        // About a third of a slot per half turn, plus a little per pick that needs a turn.
        return (int)(degrees * 35f / 180f) + n * 5;
    }

    /// <summary>The pick of the best plan to make now: ready ones first, a completing one before others.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int FirstPick()
    {
        var best = -1;
        var bestRank = int.MaxValue;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < _bestPickCount; i++)
            {
                var cell = _bestPicks[i];
                if (!IsFront(cell) || _cellBlocked[cell]) continue;
                var completes = _bar[_cells[cell]] % 3 == 2;
                var rank = (_cellReady[cell] ? 0 : 1000 + _turn[_cellShelf[cell]] * 4) + (completes ? 0 : 1);
                if (rank >= bestRank) continue;
                if (pass == 0 && Safe)
                {
                    CopyReal();
                    Simulate(cell, _bestPicks, _bestPickCount, out var feasible);
                    if (!feasible) continue;
                }
                best = cell;
                bestRank = rank;
            }
            if (best >= 0) break;
        }
        return best;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CopyReal()
    {
        Array.Copy(_start, _simStart, _shelves);
        Array.Copy(_len, _simLen, _shelves);
        Array.Copy(_cells, _simCells, _cellCount);
        Array.Copy(_bar, _simBar, _bar.Length);
        _simCount = _barCount;
        for (var id = 0; id < _simBar.Length; id++)
        {
            // Triples already on their way out are as good as gone.
            var whole = _simBar[id] / 3;
            _simBar[id] -= whole * 3;
            _simCount -= whole * 3;
        }
    }

    private void EnsureScratch()
    {
        Grow(ref _simStart, _shelves + 1);
        Grow(ref _simLen, _shelves + 1);
        Grow(ref _simCells, _cellCount + 1);
        Grow(ref _simBar, _bar.Length);
        if (_simPresent.Length < _simBar.Length) _simPresent = new bool[_simBar.Length];
        if (_touched.Length < _simBar.Length) _touched = new bool[_simBar.Length];
        if (_baseOk.Length < _simBar.Length) _baseOk = new bool[_simBar.Length];
        Grow(ref _baseBar, _simBar.Length);
        Grow(ref _baseCost, _simBar.Length);
        Grow(ref _basePicks, _simBar.Length);
        Grow(ref _planIds, _bar.Length);
        Grow(ref _planScore, _bar.Length);
    }

    private void SortPlans(int n)
    {
        for (var i = 1; i < n; i++)
        {
            var id = _planIds[i];
            var score = _planScore[i];
            var j = i - 1;
            while (j >= 0 && _planScore[j] > score)
            {
                _planIds[j + 1] = _planIds[j];
                _planScore[j + 1] = _planScore[j];
                j--;
            }
            _planIds[j + 1] = id;
            _planScore[j + 1] = score;
        }
    }

    private static void Grow<T>(ref T[] array, int size)
    {
        if (array.Length >= size) return;
        Array.Resize(ref array, Math.Max(size, array.Length * 2));
    }

    /// <summary>For every id, the shelves (in order) that hold it within reach of a plan.</summary>
    private sealed class ReachLists
    {
        public int[] Start = new int[64];
        public int[] Count = new int[64];
        public int[] Shelves = new int[256];
        private int[] _last = new int[64];

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Build(int[] start, int[] len, int[] cells, int shelves, int ids)
        {
            Grow(ref Start, ids);
            Grow(ref Count, ids);
            Grow(ref _last, ids);
            Array.Clear(Count, 0, ids);
            var total = Visit(start, len, cells, shelves, ids, fill: false);
            Grow(ref Shelves, total);
            var at = 0;
            for (var id = 0; id < ids; id++)
            {
                Start[id] = at;
                at += Count[id];
                Count[id] = 0;
            }
            Visit(start, len, cells, shelves, ids, fill: true);
        }

        /// <summary>
        /// Meets every id within reach once per shelf, shelves in order, and counts it; with <paramref name="fill"/>
        /// it also writes the shelf into the id's list. Returns the pairs met.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private int Visit(int[] start, int[] len, int[] cells, int shelves, int ids, bool fill)
        {
            Array.Fill(_last, -1, 0, ids);
            var total = 0;
            for (var s = 0; s < shelves; s++)
            {
                var end = start[s] + Math.Min(len[s], (MaxDepth + 1) * 3);
                for (var c = start[s]; c < end; c++)
                {
                    var id = cells[c];
                    if (id < 0 || _last[id] == s) continue;
                    _last[id] = s;
                    if (fill) Shelves[Start[id] + Count[id]] = s;
                    Count[id]++;
                    total++;
                }
            }
            return total;
        }
    }
}
