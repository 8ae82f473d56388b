using System.Numerics;
using CabinetMatch.Platform.Rendering;
using Raylib_cs;

namespace CabinetMatch.Platform.Backends.Raylib;

/// <summary>
/// The shadow-map updates that used to redraw or copy the whole map in one frame:
/// <list type="bullet">
/// <item>A few casters leave the map at rest (a tapped item flies off its shelf): only the places they covered are
/// cleared and drawn again, from the casters that reach them. Depth keeps the nearest surface whatever the order of
/// drawing, so a patched place holds what a whole redraw would put there.</item>
/// <item>The light settles after a turn: while the cabinet rests before the light takes its own direction again,
/// the map for that direction is drawn ahead into a spare map, a part of the casters a frame; on the settle it
/// becomes the static map if nothing it holds has changed meanwhile (otherwise the map is drawn whole, as before).</item>
/// <item>Moving casters are drawn over a copy of the static map: only the places they covered last time are copied
/// back before they are drawn again.</item>
/// </list>
/// </summary>
internal sealed partial class Renderer3D
{
    private int[] _patchOrder = new int[256];
    private long[] _patchKeys = new long[256];
    private readonly Vector4[] _patchPlaces = new Vector4[ShadowCasterSplit.MaxPatches];

    // Where the moving casters were drawn over the static map's copy last time (-1: too many places to follow), and
    // whether the static map changed since the copy was made.
    private readonly Vector4[] _movingPlaces = new Vector4[16];
    private int _movingPlaceCount = -1;
    private bool _movingCopyStale = true;

    private readonly ShadowFit _settleFit = new();
    private readonly ShadowSettleAhead _settle = new();
    // World to the settled light's clip space, as the map drawn ahead is drawn.
    private Matrix4x4 _settleLight;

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
    private Vector4 Footprint(ref readonly DrawItem item)
    {
        ShadowBounds.InLight(item.ShadowMesh, item.ShadowModel * _shadow.LightView, out var min, out var max);
        return new Vector4(min.X, min.Y, max.X, max.Y);
    }

    private void PatchStaticMap()
    {
        RenderStats.CountShadowPatch();
        _shadow.BeginPatch();
        var any = false;
        var union = Vector4.Zero;
        for (var p = 0; p < _split.PatchCount; p++)
        {
            if (!_shadow.ClearPlace(_split.Patch(p), out var cleared))
            {
                // Outside the map: nothing to draw again there (NaN reaches nothing).
                _patchPlaces[p] = new Vector4(float.NaN);
                continue;
            }
            _patchPlaces[p] = cleared;
            union = any ? new Vector4(MathF.Min(union.X, cleared.X), MathF.Min(union.Y, cleared.Y), MathF.Max(union.Z, cleared.Z), MathF.Max(union.W, cleared.W)) : cleared;
            any = true;
        }
        if (any)
        {
            // Each caster that reaches a cleared place is drawn once, clipped to all of them: where it lands on depth
            // that was not cleared, the map already holds it, and drawing it again leaves that depth as it was.
            _shadow.ClipTo(union);
            var n = 0;
            // _casterOrder is sorted by mesh, and so is any part of it taken in order: batches stay whole.
            for (var k = 0; k < _casters; k++)
            {
                var index = _items[_casterOrder[k]].ShadowIndex;
                for (var p = 0; p < _split.PatchCount; p++)
                {
                    if (!_split.Reaches(index, _patchPlaces[p])) continue;
                    _patchOrder[n++] = _casterOrder[k];
                    break;
                }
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
    /// Draws the moving casters over the static map's copy. Only where moving casters were drawn last time does the
    /// copy differ from the static map, so only those places are copied again, unless the static map changed.
    /// </summary>
    private void DrawMovingMap()
    {
        if (_movingCopyStale || _movingPlaceCount < 0)
        {
            _shadow.BeginMoving();
            _movingCopyStale = false;
        }
        else
        {
            for (var p = 0; p < _movingPlaceCount; p++) _shadow.RestoreMovingPlace(_movingPlaces[p]);
            _shadow.BindMoving();
        }
        DrawBatches(_movingOrder, 0, _moving, Batch.Depth);
        _shadow.End();
        _movingPlaceCount = 0;
        for (var k = 0; k < _moving; k++)
        {
            var f = Footprint(in _items[_movingOrder[k]]);
            // Too many to copy back one by one, or a place that is no place (NaN): the next redraw copies the whole map.
            if (_movingPlaceCount == _movingPlaces.Length || !(f.X <= f.Z && f.Y <= f.W))
            {
                _movingPlaceCount = -1;
                return;
            }
            _movingPlaces[_movingPlaceCount++] = f;
        }
    }

    /// <summary>
    /// Follows the drawing ahead of the settled light's map (see <see cref="ShadowSettleAhead"/>): on the frame it
    /// is due, fits the light volume the settle will have, afresh along the light's own direction in the frame
    /// where the turntable rests.
    /// </summary>
    private void PrepareSettle(in Matrix4x4 toFrame)
    {
        if (!_shadow.NextAvailable) return;
        _settle.BeginFrame(_shadow.HoldFit, _frameStill);
        for (var i = 0; i < _count; i++)
        {
            ref var item = ref _items[i];
            if (item.Renderer.castShadows) _settle.Caster(item.Renderer, item.ShadowMeshId, item.ShadowModel, item.ShadowStill);
        }
        _settle.EndFrame(_lightViewProj);
        if (!_settle.StartDue) return;
        _settleFit.Reset();
        if (!FitLight(_settleFit, Vector3.TransformNormal(_worldLightDirection, toFrame), cullCasters: false))
        {
            _settle.Drop();
            return;
        }
        _settleLight = toFrame * _settleFit.LightViewProj;
        _settle.Start(_settleLight);
    }

    /// <summary>
    /// Draws the next part of the settled light's map: every caster at rest on the settle, culled or not, split into
    /// parts of about as many triangles each; the first part clears the map.
    /// </summary>
    private void DrawSettlePart()
    {
        var part = _settle.PartDue;
        if (part < 0) return;
        var total = 0L;
        for (var i = 0; i < _count; i++)
        {
            ref var item = ref _items[i];
            if (item.Renderer.castShadows && _settle.RestsOnSettle(item.ShadowStill)) total += item.ShadowGpu.Triangles;
        }
        var from = total * part / ShadowSettleAhead.Parts;
        var to = total * (part + 1) / ShadowSettleAhead.Parts;
        var before = 0L;
        var n = 0;
        for (var i = 0; i < _count; i++)
        {
            ref var item = ref _items[i];
            if (!item.Renderer.castShadows || !_settle.RestsOnSettle(item.ShadowStill)) continue;
            var start = before;
            before += item.ShadowGpu.Triangles;
            if (start < from || start >= to) continue;
            _patchOrder[n] = i;
            _patchKeys[n++] = item.ShadowMeshId;
        }
        Array.Sort(_patchKeys, _patchOrder, 0, n);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        _shadow.BeginNext(clear: part == 0);
        // The depth program takes the frame's light from _lightViewProj when it is bound.
        var held = _lightViewProj;
        _lightViewProj = _settleLight;
        _bound = null;
        DrawBatches(_patchOrder, 0, n, Batch.Depth);
        _lightViewProj = held;
        _bound = null;
        _shadow.End();
        _settle.PartDrawn();
    }

    /// <summary>The settle's map was drawn ahead: it becomes the static map, and nothing is drawn whole.</summary>
    private void AdoptSettledMap()
    {
        RenderStats.CountShadowSettleAhead();
        _shadow.AdoptNext();
    }
}
