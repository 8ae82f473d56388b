using System.Numerics;
using CabinetMatch.Platform.Rendering;

namespace CabinetMatch.Platform.Backends.Raylib;

/// <summary>
/// Patching the static shadow map when a few casters leave it (a tapped item flies off its shelf): only the places
/// they covered are cleared and drawn again, from the casters that reach them, instead of every caster. Depth keeps
/// the nearest surface whatever the order of drawing, so a patched place holds what a whole redraw would put there.
/// </summary>
internal sealed partial class Renderer3D
{
    private int[] _patchOrder = new int[256];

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
}
