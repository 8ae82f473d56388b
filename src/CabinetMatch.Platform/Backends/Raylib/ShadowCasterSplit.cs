using System.Numerics;

namespace CabinetMatch.Platform.Backends.Raylib;

/// <summary>
/// Sorts the shadow casters of each frame into those kept in a map drawn once (static) and those drawn again over a
/// copy of it whenever they change (moving). A caster that moved within the last <see cref="RestFrames"/> frames
/// counts as moving; the static map is redrawn when the light changes, when one of its casters moves, changes mesh
/// or goes away, or when the moving casters must be drawn again while more casters rest outside the map than in it
/// (after the whole cabinet turned), and then takes every caster at rest. When only a few of its casters leave it (a
/// tapped item), the map is patched instead: the places they covered are cleared and redrawn from the casters still
/// in the map there, and the casters resting outside it are drawn in. Casters culled out of a frame's pass keep
/// their place in the map while they stay put. Knows nothing of GL, so it can be tested
/// without a window.
/// </summary>
internal sealed class ShadowCasterSplit
{
    /// <summary>Frames a caster must stand still before it may join the static map.</summary>
    public const int RestFrames = 10;

    /// <summary>Most casters that may leave the map in one frame for it to be patched rather than drawn again whole.</summary>
    public const int MaxPatches = 4;

    private readonly Dictionary<object, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    // Entries of casters forgotten by a sweep, for those that come back (culling drops and finds casters all the time).
    private readonly Stack<Entry> _free = new();
    private bool[] _static = new bool[256];
    private bool[] _joining = new bool[256];
    private Vector4[] _footprints = new Vector4[256];
    private readonly Vector4[] _patches = new Vector4[MaxPatches];
    private int _patchCount;
    private int _revision;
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

    /// <summary>The static map changes: drawn again whole from the casters marked static, or patched (<see cref="PatchOnly"/>).</summary>
    public bool RebuildStatic { get; private set; }

    /// <summary>
    /// The static map is patched, not drawn whole: clear each of <see cref="PatchCount"/> places
    /// (<see cref="Patch"/>), draw there the static casters that reach them, then draw the joining ones (<see cref="IsJoining"/>).
    /// </summary>
    public bool PatchOnly => RebuildStatic && _patchCount > 0;

    /// <summary>Places in the map of the casters that left it this frame (light-space x and y: min x, min y, max x, max y).</summary>
    public int PatchCount => _patchCount;

    public Vector4 Patch(int i) => _patches[i];

    /// <summary>Whether the k-th caster of this frame joins the static map in this frame's patch (it is static too).</summary>
    public bool IsJoining(int k) => _joining[k];

    /// <summary>
    /// Whether the k-th caster of this frame is drawn again into a patched place (light-space min x, min y, max x,
    /// max y): it stays in the static map and covers some of that place. Joining casters are drawn whole instead.
    /// </summary>
    public bool Reaches(int k, in Vector4 place)
    {
        var f = _footprints[k];
        return _static[k] && !_joining[k] && f.X <= place.Z && place.X <= f.Z && f.Y <= place.W && place.Y <= f.W;
    }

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
    /// Adds this frame's next caster: its owner (one per renderer), mesh and matrix (in the map's frame), and the
    /// place it covers in the map (<paramref name="footprint"/>: light-space min x, min y, max x, max y; kept to
    /// patch the map once it leaves). A caster left out of this frame's pass (<paramref name="drawn"/> false: culled)
    /// is still followed: while it stays where the static map has it, the map holds, since its depth there is still right.
    /// Returns the frames the caster has stood still (it is at rest from <see cref="RestFrames"/> on).
    /// </summary>
    public int Add(object owner, int meshId, in Matrix4x4 model, bool drawn = true, Vector4 footprint = default)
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
        e.Footprint = footprint;
        var still = (int)Math.Min(_frame - (long)e.MovedAt, int.MaxValue);
        var atRest = still >= RestFrames;
        if (!drawn)
        {
            if (e.Build == _build && e.MovedAt != _frame) _keptInMap++;
            return still;
        }
        if (_count == _static.Length)
        {
            Array.Resize(ref _static, _count * 2);
            Array.Resize(ref _joining, _count * 2);
            Array.Resize(ref _footprints, _count * 2);
            Array.Resize(ref _frameEntries, _count * 2);
        }
        var inMap = e.Build == _build && e.MovedAt != _frame;
        if (inMap) _matched++;
        else if (atRest) _restingOutside++;
        _static[_count] = inMap;
        _joining[_count] = false;
        _footprints[_count] = footprint;
        _frameEntries[_count] = e;
        _count++;
        return still;
    }

    public void End()
    {
        var leaving = _staticCount - _matched - _keptInMap;
        var whole = !_valid || leaving > MaxPatches
            || (_restingOutside > _matched && _movingValid && MovingSignature(out _) != _movingSignature);
        _patchCount = 0;
        RebuildStatic = whole || leaving > 0;
        if (!whole && leaving > 0 && !PatchLeaving()) whole = true;
        if (whole)
        {
            _patchCount = 0;
            _revision++;
            _build++;
            _staticCount = 0;
            for (var k = 0; k < _count; k++)
            {
                var e = _frameEntries[k];
                var atRest = _frame - e.MovedAt >= RestFrames;
                _static[k] = atRest;
                if (!atRest) continue;
                e.Build = _build;
                e.MapFootprint = e.Footprint;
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

    /// <summary>Takes the casters that left the map out of it (their places to patch) and lets the resting ones in.</summary>
    private bool PatchLeaving()
    {
        _revision++;
        foreach (var (_, e) in _entries)
        {
            if (e.Build != _build || (e.SeenAt == _frame && e.MovedAt != _frame)) continue;
            // More than the count said: the map is drawn whole instead (which resets every caster's place).
            if (_patchCount == MaxPatches) return false;
            // Where it was drawn, not where it is now: that is what the map must lose.
            _patches[_patchCount++] = e.MapFootprint;
            e.Build = -1;
            _staticCount--;
        }
        for (var k = 0; k < _count; k++)
        {
            var e = _frameEntries[k];
            if (_static[k] || _frame - e.MovedAt < RestFrames) continue;
            _static[k] = true;
            _joining[k] = true;
            e.Build = _build;
            e.MapFootprint = e.Footprint;
            _staticCount++;
        }
        _movingValid = false;
        Sweep();
        return true;
    }

    private int MovingSignature(out int count)
    {
        var hash = new HashCode();
        hash.Add(_revision);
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
        public Vector4 Footprint;
        public Vector4 MapFootprint;
    }
}
