namespace CabinetMatch.Tests.Play;

/// <summary>
/// A made-up level played by the bot's planner alone: shelves of goods, a bar, a turning cabinet. Every
/// decision (the cell, whether it was safe, the goal) goes into a fingerprint, so a change to the planner's
/// speed can be checked to leave its choices alone.
/// </summary>
public static class PlannerPlayout
{
    public const int Capacity = 7;

    public readonly record struct Outcome(uint Fingerprint, int Decisions, int Picks, bool Cleared);

    public static Outcome Play(int seed, int shelves, int layers, int kinds)
    {
        var random = new Random(seed);
        var ids = new List<int>();
        for (var i = 0; ids.Count < shelves * layers * 3 - 3; i++)
        {
            for (var k = 0; k < 3; k++) ids.Add(i % kinds);
        }
        for (var i = ids.Count - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (ids[i], ids[j]) = (ids[j], ids[i]);
        }
        // Three gaps keep the layout from being perfectly even.
        for (var k = 0; k < 3; k++) ids.Insert(random.Next(ids.Count + 1), -1);
        var cells = new List<List<int>>();
        for (var s = 0; s < shelves; s++) cells.Add(ids.GetRange(s * layers * 3, layers * 3));
        var bar = new int[kinds];
        var barCount = 0;
        var turn = random.Next(360);

        var planner = new BotPlanner();
        var map = new List<(int shelf, int slot)>();
        uint fingerprint = 2166136261;
        var decisions = 0;
        var picks = 0;
        for (var step = 0; step < 2000; step++)
        {
            if (cells.TrueForAll(c => c.TrueForAll(v => v < 0))) return new Outcome(fingerprint, decisions, picks, true);
            var chosen = -1;
            // The bot often asks again before anything has changed, after forgetting its goal (a reverse prop),
            // or when only what is tappable has changed.
            for (var ask = 0; ask < 1 + step % 3; ask++)
            {
                if (ask < 2 && step % 7 == 6) planner.Reset();
                Snapshot(planner, cells, bar, barCount, turn, step, ask == 2 ? 1 : 0, map);
                chosen = planner.Choose();
                decisions++;
                foreach (var v in new[] { chosen, planner.Safe ? 1 : 0, planner.Goal })
                {
                    fingerprint = (fingerprint ^ (uint)v) * 16777619;
                }
            }
            if (chosen < 0)
            {
                turn = (turn + 37) % 360;
                continue;
            }
            var (shelf, slot) = map[chosen];
            var id = cells[shelf][slot];
            cells[shelf][slot] = -1;
            picks++;
            bar[id]++;
            barCount++;
            if (bar[id] % 3 == 0)
            {
                bar[id] -= 3;
                barCount -= 3;
            }
            else if (barCount >= Capacity)
            {
                return new Outcome(fingerprint, decisions, picks, false);
            }
            var front = cells[shelf];
            while (front.Count > 0 && front.GetRange(0, Math.Min(3, front.Count)).TrueForAll(v => v < 0)) front.RemoveRange(0, Math.Min(3, front.Count));
            if (step % 3 == 0) turn = (turn + 11) % 360;
        }
        return new Outcome(fingerprint, decisions, picks, false);
    }

    private static void Snapshot(BotPlanner planner, List<List<int>> cells, int[] bar, int barCount, int turn, int step, int readyShift, List<(int, int)> map)
    {
        planner.Begin(Capacity);
        for (var id = 0; id < bar.Length; id++)
        {
            for (var k = 0; k < bar[id]; k++) planner.AddBar(id);
        }
        map.Clear();
        for (var s = 0; s < cells.Count; s++)
        {
            var angle = (s * 360f / cells.Count + turn) % 360f - 180f;
            planner.AddShelf(angle);
            for (var i = 0; i < cells[s].Count; i++)
            {
                var ready = i < 3 && MathF.Abs(angle) < 60f && (s + i + step / 4 + readyShift) % 5 != 0;
                var blocked = (s * 7 + i + step) % 23 == 0;
                planner.AddCell(cells[s][i], ready, blocked);
                map.Add((s, i));
            }
        }
    }
}
