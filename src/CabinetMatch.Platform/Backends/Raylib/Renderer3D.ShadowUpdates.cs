using System.Numerics;
using CabinetMatch.Platform.Rendering;
using Raylib_cs;

namespace CabinetMatch.Platform.Backends.Raylib;

/// <summary>
/// The two shadow-map updates that used to redraw every caster in one frame:
/// <list type="bullet">
/// <item>A few casters leave the map at rest (a tapped item flies off its shelf): only the places they covered are
/// cleared and drawn again, from the casters that reach them. Depth keeps the nearest surface whatever the order of
/// drawing, so a patched place holds what a whole redraw would put there.</item>
/// <item>The light settles after a turn: while the cabinet rests before the light takes its own direction again,
/// the map for that direction is drawn ahead into a spare map, a band of rows a frame; on the settle it becomes the
/// static map if nothing it holds has changed meanwhile (otherwise the map is drawn whole, as before).</item>
/// </list>
/// </summary>
internal sealed partial class Renderer3D
{
    // Bands of the map drawn ahead, one a frame, in the last frames before the settle: a drag that pauses for a
    // frame or two (the cabinet turns on fixed steps) does not start drawing ahead for nothing.
    private const int SettleBands = 4;

    private int[] _patchOrder = new int[256];
    private long[] _patchKeys = new long[256];

    private readonly ShadowFit _settleFit = new();
    private Matrix4x4 _settleToFrame;
    // Bands drawn ahead so far; -1 when nothing is being drawn ahead.
    private int _settleBands = -1;
    private bool _adoptSettled;
    // The casters that will be at rest on the settle, in the order the frame lists them: the map drawn ahead holds
    // them, so it stays right only while each of them stays put and no other caster comes to rest.
    private object[] _settleOwners = new object[256];
    private int[] _settleMeshes = new int[256];
    private Matrix4x4[] _settleModels = new Matrix4x4[256];
    private int _settleCount;

    /// <summary>
    /// Fits a light volume along a direction (in the map's frame) round what the camera sees that takes shadows, and
    /// the depth of the other casters that can shade it; with <paramref name="cullCasters"/> the casters that
    /// cannot are left out of this frame's pass. What takes no shadows (the bar's goods, effects) does not sample the
    /// map, so it does not stretch the volume, and the volume does not change as goods come and go in the bar.
    /// False when nothing in view takes shadows.
    /// </summary>
    private bool FitLight(ShadowFit fit, Vector3 direction, bool cullCasters)
    {
        fit.BeginFit(direction);
        for (var k = 0; k < _visible; k++)
        {
            ref var item = ref _items[_order[k]];
            if (item.Renderer.receiveShadows) fit.IncludeVisible(item.Renderer.mesh!, item.ShadowModel);
        }
        if (fit.IsEmpty) return false;
        for (var i = 0; i < _count; i++)
        {
            ref var item = ref _items[i];
            if (!item.Renderer.castShadows || (item.Visible && item.Renderer.receiveShadows)) continue;
            if (!cullCasters) fit.IncludeCaster(item.Renderer.mesh!, item.ShadowModel);
            else if (item.CastsShadow) item.CastsShadow = fit.IncludeCaster(item.Renderer.mesh!, item.ShadowModel);
        }
        fit.EndFit();
        return true;
    }

    /// <summary>The place a caster covers in the map: its light-space box, x and y.</summary>
    private Vector4 Footprint(ref readonly DrawItem item) => Footprint(in item, _shadow.LightView);

    private static Vector4 Footprint(ref readonly DrawItem item, in Matrix4x4 lightView)
    {
        ShadowBounds.InLight(item.ShadowMesh, item.ShadowModel * lightView, out var min, out var max);
        return new Vector4(min.X, min.Y, max.X, max.Y);
    }

    private void PatchStaticMap()
    {
        RenderStats.CountShadowPatch();
        _shadow.BeginPatch();
        for (var p = 0; p < _split.PatchCount; p++)
        {
            if (!_shadow.ClearPlace(_split.Patch(p), out var cleared)) continue;
            var n = 0;
            // _casterOrder is sorted by mesh, and so is any part of it taken in order: batches stay whole.
            for (var k = 0; k < _casters; k++)
            {
                if (_split.Reaches(_items[_casterOrder[k]].ShadowIndex, cleared)) _patchOrder[n++] = _casterOrder[k];
            }
            DrawBatches(_patchOrder, 0, n, Batch.Depth);
        }
        _shadow.EndPlaces();
        var joining = 0;
        for (var k = 0; k < _casters; k++)
        {
            if (_split.IsJoining(_items[_casterOrder[k]].ShadowIndex)) _patchOrder[joining++] = _casterOrder[k];
        }
        DrawBatches(_patchOrder, 0, joining, Batch.Depth);
        _shadow.End();
    }

    /// <summary>
    /// Follows the drawing ahead of the settled light's map: starts it on a still frame of a held light, drops it
    /// when one of its casters changes, and on the settle decides whether the map drawn ahead can be taken.
    /// </summary>
    private void PrepareSettle(in Matrix4x4 toFrame)
    {
        _adoptSettled = false;
        if (!_shadow.NextAvailable) return;
        if (!_shadow.HoldFit)
        {
            // The settle (or no turntable): the map drawn ahead is taken if it is the map this frame would draw.
            _adoptSettled = _settleBands == SettleBands && SettleCastersHold()
                && _settleFit.LightViewProj == _shadow.LightViewProj && _settleToFrame == toFrame;
            _settleBands = -1;
            return;
        }
        if (_frameStill == 0)
        {
            _settleBands = -1;
            return;
        }
        if (_settleBands >= 0 && !SettleCastersHold()) _settleBands = -1;
        // Too late to finish before the settle (a caster changed): that settle draws its map whole.
        if (_settleBands >= 0 || _frameStill != ShadowCasterSplit.RestFrames - SettleBands) return;

        // The fit the settle frame will make: afresh, along the light's own direction in the frame where it rests.
        _settleFit.Reset();
        if (!FitLight(_settleFit, Vector3.TransformNormal(_worldLightDirection, toFrame), cullCasters: false)) return;
        _settleToFrame = toFrame;
        _settleCount = 0;
        for (var i = 0; i < _count; i++)
        {
            ref var item = ref _items[i];
            if (!RestsOnSettle(in item)) continue;
            if (_settleCount == _settleOwners.Length)
            {
                Array.Resize(ref _settleOwners, _settleCount * 2);
                Array.Resize(ref _settleMeshes, _settleCount * 2);
                Array.Resize(ref _settleModels, _settleCount * 2);
            }
            _settleOwners[_settleCount] = item.Renderer;
            _settleMeshes[_settleCount] = item.ShadowMeshId;
            _settleModels[_settleCount] = item.ShadowModel;
            _settleCount++;
        }
        _settleBands = 0;
    }

    /// <summary>True while the casters at rest are exactly those the map drawn ahead holds, each where it was drawn.</summary>
    private bool SettleCastersHold()
    {
        var n = 0;
        for (var i = 0; i < _count; i++)
        {
            ref var item = ref _items[i];
            if (!RestsOnSettle(in item)) continue;
            if (n == _settleCount || _settleOwners[n] != item.Renderer || _settleMeshes[n] != item.ShadowMeshId
                || _settleModels[n] != item.ShadowModel) return false;
            n++;
        }
        return n == _settleCount;
    }

    /// <summary>
    /// A caster that has not moved since the turntable stopped: the settle comes when the turntable has rested as
    /// long as a caster must, so such a caster is at rest then and the settle's map holds it.
    /// </summary>
    private bool RestsOnSettle(ref readonly DrawItem item) => item.Renderer.castShadows && item.ShadowStill >= _frameStill;

    /// <summary>Draws the next band of the settled light's map: every caster at rest that reaches it, culled or not.</summary>
    private void DrawSettleBand()
    {
        if (_settleBands < 0 || _settleBands >= SettleBands || _adoptSettled) return;
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        _shadow.BeginNextBand(_settleFit, _settleBands, SettleBands, out var band);
        var n = 0;
        for (var i = 0; i < _count; i++)
        {
            ref var item = ref _items[i];
            if (!RestsOnSettle(in item)) continue;
            var f = Footprint(in item, _settleFit.LightView);
            if (f.X > band.Z || band.X > f.Z || f.Y > band.W || band.Y > f.W) continue;
            _patchOrder[n] = i;
            _patchKeys[n++] = item.ShadowMeshId;
        }
        Array.Sort(_patchKeys, _patchOrder, 0, n);
        // The depth program takes this frame's light from _lightViewProj when it is bound.
        var held = _lightViewProj;
        _lightViewProj = _settleToFrame * _settleFit.LightViewProj;
        _bound = null;
        DrawBatches(_patchOrder, 0, n, Batch.Depth);
        _lightViewProj = held;
        _bound = null;
        _shadow.EndPlaces();
        _shadow.End();
        _settleBands++;
    }

    /// <summary>The settle's map was drawn ahead: it becomes the static map, and nothing is drawn whole.</summary>
    private void AdoptSettledMap()
    {
        RenderStats.CountShadowSettleAhead();
        _shadow.AdoptNext();
        _adoptSettled = false;
    }
}
