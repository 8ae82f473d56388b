using System.Numerics;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>
/// What must hold after every frame of a soak or fuzz run: the bar within its slots, no negative gold or props,
/// power within 0 and its cap unless infinite power runs, every goods id on the shelves and in the bar counted
/// a multiple of three, the cabinet's rotation finite, no component failure and no error logged.
/// </summary>
public sealed class InvariantCheck : IDisposable
{
    /// <summary>Failure lines kept for the summary; the count goes on past it.</summary>
    public const int KeptLines = 12;

    private readonly Dictionary<int, int> _goods = new();
    private readonly List<string> _lines = new();
    private readonly List<string> _errors = new();
    private int _componentFailuresSeen;

    public InvariantCheck()
    {
        Log.ErrorWritten += OnError;
        lock (World.ComponentFailures) _componentFailuresSeen = World.ComponentFailures.Count;
    }

    /// <summary>Broken invariants so far (every frame that broke one counts once per invariant).</summary>
    public int Failures { get; private set; }
    /// <summary>Components that threw and were switched off.</summary>
    public int ComponentFailures { get; private set; }
    /// <summary>Error lines logged (component failures among them).</summary>
    public int ErrorsLogged { get; private set; }
    /// <summary>The first failure lines, with the frame they were seen in.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Checks everything once; <paramref name="frame"/> labels what is found.</summary>
    public void Check(int frame)
    {
        CheckProfile(frame);
        CheckLevel(frame);
        CheckLog(frame);
    }

    private void CheckProfile(int frame)
    {
        var gold = UserData.GetGold();
        if (gold < 0) Fail(frame, $"gold is {gold}");
        foreach (var type in PropTypes)
        {
            var n = UserData.GetPropNum(type);
            if (n < 0) Fail(frame, $"{type} props are {n}");
        }
        var power = UserData.GetPower();
        if (power < 0 || (power > StaticData.maxPower && !UserData.IsInfinitePower()))
        {
            Fail(frame, $"power is {power} (cap {StaticData.maxPower})");
        }
    }

    private static readonly PropType[] PropTypes = [PropType.CoolTime, PropType.Reverse];

    private void CheckLevel(int frame)
    {
        if (TM_GameTra.instance is { m_Box_Tra: { } cabinet } && !IsFinite(cabinet.LocalRotation))
        {
            Fail(frame, $"cabinet rotation is {cabinet.LocalRotation}");
        }
        var game = TM_Game.instance;
        var board = game?.boardObj is { IsDestroyed: false } b ? b.GetComponent<TM_Board>() : null;
        if (game is null || board is null) return;
        if (board.modelList.Count > board.itemSum) Fail(frame, $"bar holds {board.modelList.Count} of {board.itemSum} slots");

        _goods.Clear();
        foreach (var obj in board.modelList) Count(obj);
        foreach (var shelf in game.boxList)
        {
            if (shelf.IsDestroyed || shelf.GetComponent<TM_Box>() is not { } box) continue;
            foreach (var obj in box.modelList) Count(obj);
        }
        foreach (var (id, n) in _goods)
        {
            if (n % 3 != 0) Fail(frame, $"goods id {id} counted {n} times on shelves and bar");
        }
    }

    private void Count(Node? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.GetComponent<TM_Model>() is not { } m) return;
        _goods[m.modelID] = _goods.GetValueOrDefault(m.modelID) + 1;
    }

    private void CheckLog(int frame)
    {
        int total;
        lock (World.ComponentFailures) total = World.ComponentFailures.Count;
        // The world keeps a bounded list; a shorter list after a reset starts the count again.
        if (total < _componentFailuresSeen) _componentFailuresSeen = 0;
        if (total > _componentFailuresSeen)
        {
            ComponentFailures += total - _componentFailuresSeen;
            _componentFailuresSeen = total;
        }
        string[] errors;
        lock (_errors)
        {
            if (_errors.Count == 0) return;
            errors = _errors.ToArray();
            _errors.Clear();
        }
        foreach (var e in errors) Fail(frame, "error logged: " + e);
    }

    private void OnError(string line)
    {
        lock (_errors)
        {
            _errors.Add(line);
            ErrorsLogged++;
        }
    }

    private void Fail(int frame, string what)
    {
        Failures++;
        if (_lines.Count < KeptLines) _lines.Add($"frame {frame}: {what}");
    }

    private static bool IsFinite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    public void Dispose() => Log.ErrorWritten -= OnError;
}
