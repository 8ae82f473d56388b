using System.Numerics;

namespace CabinetMatch.Platform.Backends.Raylib;

/// <summary>
/// Sorts the shadow casters of each frame into those kept in a map drawn once (static) and those drawn again over a
/// copy of it whenever they change (moving). A caster that moved within the last <see cref="RestFrames"/> frames
/// counts as moving; the static map is redrawn when the light changes, when one of its casters moves, changes mesh
/// or goes away, or when the moving casters must be drawn again while more casters rest outside the map than in it
/// (after the whole cabinet turned), and then takes every caster at rest. Casters culled out of a frame's pass keep
/// their place in the map while they stay put. Knows nothing of GL, so it can be tested
/// without a window.
/// </summary>
internal sealed class ShadowCasterSplit
{
    /// <summary>Frames a caster must stand still before it may join the static map.</summary>
    public const int RestFrames = 10;

    private readonly Dictionary<object, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    // Entries of casters forgotten by a sweep, for those that come back (culling drops and finds casters all the time).
    private readonly Stack<Entry> _free = new();
    private bool[] _static = new bool[256];
    private Entry[] _frameEntries = new Entry[256];
    private int _count;
    private int _frame;
    private int _build;
    private int _staticCount;
    private int _matched;
    private int _keptInMap;
    private int _restingOutside;
    private bool _valid;
    private Matrix4x4 _light;
    private int _movingCount;
    private int _movingSignature;
    private bool _movingValid;

    /// <summary>The static map must be drawn again, from the casters marked static.</summary>
    public bool RebuildStatic { get; private set; }

    /// <summary>The moving casters changed: the map is the static map's copy with them drawn over it.</summary>
    public bool RedrawMoving { get; private set; }

    /// <summary>True when some casters are moving, so the map to sample is the copy with them, not the static map.</summary>
    public bool HasMoving => _movingCount > 0;

    /// <summary>Whether the k-th caster of this frame (in the order added) is in the static map.</summary>
    public bool IsStatic(int k) => _static[k];

    public void Begin(in Matrix4x4 lightViewProj)
    {
        _frame++;
        _count = 0;
        _matched = 0;
        _keptInMap = 0;
        _restingOutside = 0;
        if (!_valid || lightViewProj != _light) _valid = false;
        _light = lightViewProj;
    }

    /// <summary>
    /// Adds this frame's next caster: its owner (one per renderer), mesh and matrix (in the map's frame). A caster
    /// left out of this frame's pass (<paramref name="drawn"/> false: culled) is still followed: while it stays
    /// where the static map has it, the map holds, since its depth there is still right.
    /// </summary>
    public void Add(object owner, int meshId, in Matrix4x4 model, bool drawn = true)
    {
        if (!_entries.TryGetValue(owner, out var e))
        {
            e = _free.TryPop(out var reused) ? reused : new Entry();
            e.Mesh = meshId;
            e.Model = model;
            e.MovedAt = int.MinValue / 2;
            e.Build = -1;
            _entries.Add(owner, e);
        }
        else if (e.SeenAt != _frame - 1 || e.Mesh != meshId || !Near(e.Model, model))
        {
            // Gone for a frame counts as a move too: it was not where the map has it.
            e.MovedAt = _frame;
            e.Mesh = meshId;
            e.Model = model;
        }
        e.SeenAt = _frame;
        if (!drawn)
        {
            if (e.Build == _build && e.MovedAt != _frame) _keptInMap++;
            return;
        }
        if (_count == _static.Length)
        {
            Array.Resize(ref _static, _count * 2);
            Array.Resize(ref _frameEntries, _count * 2);
        }
        var inMap = e.Build == _build && e.MovedAt != _frame;
        if (inMap) _matched++;
        else if (_frame - e.MovedAt >= RestFrames) _restingOutside++;
        _static[_count] = inMap;
        _frameEntries[_count] = e;
        _count++;
    }

    public void End()
    {
        RebuildStatic = !_valid || _matched + _keptInMap != _staticCount
            || (_restingOutside > _matched && _movingValid && MovingSignature(out _) != _movingSignature);
        if (RebuildStatic)
        {
            _build++;
            _staticCount = 0;
            for (var k = 0; k < _count; k++)
            {
                var e = _frameEntries[k];
                var atRest = _frame - e.MovedAt >= RestFrames;
                _static[k] = atRest;
                if (!atRest) continue;
                e.Build = _build;
                _staticCount++;
            }
            _valid = true;
            _movingValid = false;
            Sweep();
        }

        var signature = MovingSignature(out _movingCount);
        RedrawMoving = _movingCount > 0 && (!_movingValid || signature != _movingSignature);
        _movingSignature = signature;
        _movingValid = _movingCount > 0;
        Array.Clear(_frameEntries, 0, _count);
    }

    private int MovingSignature(out int count)
    {
        var hash = new HashCode();
        hash.Add(_build);
        count = 0;
        for (var k = 0; k < _count; k++)
        {
            if (_static[k]) continue;
            count++;
            hash.Add(_frameEntries[k].Mesh);
            hash.Add(_frameEntries[k].Model);
        }
        return hash.ToHashCode();
    }

    // Matrices carried into the map's frame pick up rounding from frame to frame; a caster moves when it moves
    // by more than that (compared with where it last moved to, so slow drifts still count).
    private const float Tolerance = 1e-4f;

    private static bool Near(in Matrix4x4 a, in Matrix4x4 b)
    {
        var d = a - b;
        var m = MathF.Max(MathF.Max(MathF.Max(MathF.Abs(d.M11), MathF.Abs(d.M12)), MathF.Max(MathF.Abs(d.M13), MathF.Abs(d.M14))),
            MathF.Max(MathF.Max(MathF.Abs(d.M21), MathF.Abs(d.M22)), MathF.Max(MathF.Abs(d.M23), MathF.Abs(d.M24))));
        m = MathF.Max(m, MathF.Max(MathF.Max(MathF.Max(MathF.Abs(d.M31), MathF.Abs(d.M32)), MathF.Max(MathF.Abs(d.M33), MathF.Abs(d.M34))),
            MathF.Max(MathF.Max(MathF.Abs(d.M41), MathF.Abs(d.M42)), MathF.Max(MathF.Abs(d.M43), MathF.Abs(d.M44)))));
        // Not "<" alone: NaN in a matrix then counts as a move.
        return m <= Tolerance;
    }

    /// <summary>Forgets casters that were not seen this frame (destroyed or switched off).</summary>
    private void Sweep()
    {
        foreach (var (owner, e) in _entries)
        {
            if (e.SeenAt != _frame && _entries.Remove(owner)) _free.Push(e);
        }
    }

    /// <summary>Starts again from nothing, as after the map was lost.</summary>
    public void Invalidate() => _valid = false;

    private sealed class Entry
    {
        public int Mesh;
        public Matrix4x4 Model;
        public int SeenAt;
        public int MovedAt;
        public int Build = -1;
    }
}
