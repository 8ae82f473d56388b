using System.Runtime.CompilerServices;

namespace CabinetMatch;

/// <summary>
/// The cheapest way to finish one triple, counting what the bar already holds: a dynamic programme over the
/// shelves that hold the id. A shelf gives copies from its front layer, or from a deeper layer once every goods
/// item in front of it (the blockers, which go to the bar too) is taken. The cost counts the extra goods sent to
/// the bar, in hundredths of a slot, plus each shelf's turning cost. The hint and the player bot both use it.
/// The level is plain numbers: shelf s holds cells [start[s], start[s] + len[s]), layer-major, three per layer,
/// -1 for an empty cell. The tables are reused, so a search allocates nothing once they have grown.
/// </summary>
public sealed class CheapestTriple
{
    public const int Infinite = int.MaxValue / 4;

    /// <summary>Deepest layer (0 = front) a plan digs down to on one shelf.</summary>
    public const int PlanDepth = 2;

    /// <summary>Cost of one goods item sent to the bar.</summary>
    public const int Scale = 100;

    private int[] _dp = new int[33 * 4];
    private int[] _choiceLayer = new int[33 * 4];
    private int[] _choiceTake = new int[33 * 4];
    private int[] _choicePrev = new int[33 * 4];

    /// <summary>
    /// Finds the cheapest picks that bring the bar's count of <paramref name="id"/> (<paramref name="inBar"/>
    /// copies) to a multiple of three, digging at most <paramref name="maxDepth"/> layers (0 = front only) on the
    /// shelves list[from .. from + count). The picks are appended to <paramref name="picks"/> from
    /// <paramref name="pickCount"/> on; the cost is returned, or <see cref="Infinite"/> when too few copies are
    /// within reach (and then no pick is added).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Find(int id, int inBar, int maxDepth, int[] list, int from, int count, int[] start, int[] len, int[] cells, int[] turn,
        ref int[] picks, ref int pickCount)
    {
        var need = 3 - inBar % 3;
        var width = need + 1;
        Grow(ref _dp, (count + 1) * width);
        Grow(ref _choiceLayer, (count + 1) * width);
        Grow(ref _choiceTake, (count + 1) * width);
        Grow(ref _choicePrev, (count + 1) * width);
        // Locals, not fields: the stores into the tables would otherwise make every field be read again.
        var dp = _dp;
        var choiceLayer = _choiceLayer;
        var choicePrev = _choicePrev;
        var choiceTake = _choiceTake;
        for (var c = 0; c < width; c++) dp[c] = c == 0 ? 0 : Infinite;
        for (var k = 0; k < count; k++)
        {
            var s = list[from + k];
            var row = k * width;
            var next = row + width;
            for (var c = 0; c < width; c++)
            {
                dp[next + c] = dp[row + c];
                choiceLayer[next + c] = -1;
                choicePrev[next + c] = c;
                choiceTake[next + c] = 0;
            }
            var first = start[s];
            var length = len[s];
            var turnCost = turn[s];
            var forced = 0;
            var blockers = 0;
            for (var layer = 0; layer <= maxDepth && layer * 3 < length; layer++)
            {
                var optional = 0;
                var others = 0;
                for (var k3 = 0; k3 < 3 && layer * 3 + k3 < length; k3++)
                {
                    var v = cells[first + layer * 3 + k3];
                    if (v == id) optional++;
                    else if (v >= 0) others++;
                }
                for (var c = 0; c < width; c++)
                {
                    var here = dp[row + c];
                    if (here >= Infinite) continue;
                    for (var take = 0; take <= optional; take++)
                    {
                        if (forced + take == 0) continue;
                        var total = c + forced + take;
                        if (total > need && take > 0) break;
                        var reach = Math.Min(need, total);
                        var extra = total - reach;
                        var cost = here + (blockers + extra) * Scale + turnCost;
                        if (cost < dp[next + reach])
                        {
                            dp[next + reach] = cost;
                            choiceLayer[next + reach] = layer;
                            choiceTake[next + reach] = take;
                            choicePrev[next + reach] = c;
                        }
                    }
                }
                // Going one layer deeper forces every goods item of this layer.
                forced += optional;
                blockers += others;
                // A layer without goods in front of deeper ones never moves forward by picking.
                if (optional + others == 0) break;
            }
        }
        var best = dp[count * width + need];
        if (best >= Infinite) return Infinite;

        var at = need;
        for (var k = count; k > 0; k--)
        {
            var cell = k * width + at;
            var layer = choiceLayer[cell];
            if (layer >= 0)
            {
                var shelf = list[from + k - 1];
                var first = start[shelf];
                var length = len[shelf];
                for (var i = 0; i < layer * 3 && i < length; i++)
                {
                    if (cells[first + i] >= 0) Add(ref picks, ref pickCount, first + i);
                }
                var take = choiceTake[cell];
                for (var k3 = 0; k3 < 3 && take > 0 && layer * 3 + k3 < length; k3++)
                {
                    if (cells[first + layer * 3 + k3] != id) continue;
                    Add(ref picks, ref pickCount, first + layer * 3 + k3);
                    take--;
                }
            }
            at = choicePrev[cell];
        }
        return best;
    }

    /// <summary>Turning cost of a shelf <paramref name="angle"/> degrees round from the front: half a slot for a half turn.</summary>
    public static int TurnCost(float angle) => (int)(MathF.Abs(angle) * 50f / 180f);

    private static void Add(ref int[] picks, ref int count, int cell)
    {
        Grow(ref picks, count + 1);
        picks[count++] = cell;
    }

    private static void Grow(ref int[] array, int size)
    {
        if (array.Length >= size) return;
        Array.Resize(ref array, Math.Max(size, array.Length * 2));
    }
}
