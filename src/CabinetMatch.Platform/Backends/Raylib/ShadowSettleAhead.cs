using System.Numerics;

namespace CabinetMatch.Platform.Backends.Raylib;

/// <summary>
/// When to draw the settled light's shadow map ahead and whether it may be taken. After a turn the light keeps the
/// direction it had in the turntable's frame until the turntable has rested <see cref="ShadowCasterSplit.RestFrames"/>
/// frames; in the last <see cref="Parts"/> of those frames the map for the light's own direction is drawn ahead, a
/// part of the casters a frame (depth keeps the nearest surface whatever the order), from the casters that have not
/// moved since the turntable stopped (those are at rest on the settle).
/// On the settle it is taken if the casters at rest are still exactly those, each where it was drawn, and the light
/// volume is the one it was drawn for; otherwise the settle draws its map whole. Knows nothing of GL, so it can be
/// tested without a window.
/// </summary>
internal sealed class ShadowSettleAhead
{
    /// <summary>Parts of the casters drawn ahead, one a frame.</summary>
    public const int Parts = 4;

    // Drawing starts this many frames after the turntable stopped, so that a drag pausing for a frame or two (the
    // cabinet turns on fixed steps) does not start it for nothing.
    private const int StartFrame = ShadowCasterSplit.RestFrames - Parts;

    private object[] _owners = new object[256];
    private int[] _meshes = new int[256];
    private Matrix4x4[] _models = new Matrix4x4[256];
    private int _count;
    private int _seen;
    private bool _same;
    private bool _recording;
    private bool _held;
    private int _still;
    // Parts drawn so far; -1 when nothing is being drawn ahead.
    private int _parts = -1;
    private Matrix4x4 _light;

    /// <summary>Drawing ahead should start this frame (call <see cref="Start"/> with the settled light's volume).</summary>
    public bool StartDue { get; private set; }

    /// <summary>The map drawn ahead is this frame's static map: take it instead of drawing the map whole.</summary>
    public bool Adopt { get; private set; }

    /// <summary>The part of the casters to draw ahead this frame (the first clears the map), or -1.</summary>
    public int PartDue => _parts >= 0 && _parts < Parts && _held ? _parts : -1;

    /// <summary>
    /// Starts a frame: <paramref name="held"/> while the light keeps its direction in the turntable's frame,
    /// <paramref name="still"/> the frames the turntable has rested.
    /// </summary>
    public void BeginFrame(bool held, int still)
    {
        _held = held;
        _still = still;
        _seen = 0;
        _same = true;
        Adopt = false;
        StartDue = false;
        _recording = held && still == StartFrame && _parts < 0;
        if (_recording) _count = 0;
    }

    /// <summary>Whether a caster that has stood still <paramref name="stillFrames"/> frames is at rest on the settle.</summary>
    public bool RestsOnSettle(int stillFrames) => stillFrames >= _still;

    /// <summary>Adds one of this frame's casters, in the frame's order, with the frames it has stood still.</summary>
    public void Caster(object owner, int meshId, in Matrix4x4 model, int stillFrames)
    {
        if (!RestsOnSettle(stillFrames)) return;
        if (_recording)
        {
            if (_count == _owners.Length)
            {
                Array.Resize(ref _owners, _count * 2);
                Array.Resize(ref _meshes, _count * 2);
                Array.Resize(ref _models, _count * 2);
            }
            _owners[_count] = owner;
            _meshes[_count] = meshId;
            _models[_count] = model;
            _count++;
            return;
        }
        if (_parts < 0 || !_same) return;
        _same = _seen < _count && _owners[_seen] == owner && _meshes[_seen] == meshId && _models[_seen] == model;
        _seen++;
    }

    /// <summary>Ends the frame's casters; <paramref name="light"/> is the world-to-light matrix the static map takes this frame.</summary>
    public void EndFrame(in Matrix4x4 light)
    {
        var same = _same && _seen == _count;
        if (_recording)
        {
            StartDue = true;
            _recording = false;
            return;
        }
        if (!_held)
        {
            Adopt = _parts == Parts && same && _light == light;
            _parts = -1;
        }
        else if (_still == 0 || (_parts >= 0 && !same))
        {
            _parts = -1;
        }
        if (_parts < 0) Clear();
    }

    /// <summary>Drawing ahead begins, for the settled light's world-to-light matrix.</summary>
    public void Start(in Matrix4x4 light)
    {
        _light = light;
        _parts = 0;
        StartDue = false;
    }

    /// <summary>The part of <see cref="PartDue"/> was drawn.</summary>
    public void PartDrawn() => _parts++;

    /// <summary>Forgets the map drawn ahead (nothing could be fitted for it).</summary>
    public void Drop()
    {
        _parts = -1;
        StartDue = false;
        Adopt = false;
        Clear();
    }

    // Lets go of the casters, which may belong to a level that is gone.
    private void Clear()
    {
        if (_count == 0) return;
        Array.Clear(_owners, 0, _count);
        _count = 0;
    }
}
