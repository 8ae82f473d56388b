using System.Numerics;

namespace CabinetMatch.Platform.Rendering;

/// <summary>
/// The band of window rows a frame's 3D content covers: the union of the screen extents of world boxes. Passes that
/// would otherwise run over the whole window (edge smoothing, the multisample resolve) run over these rows only;
/// the rest of the window shows nothing but the background.
/// </summary>
public sealed class ScreenRows
{
    private Matrix4x4 _viewProj;
    private float _near;
    private float _low;
    private float _high;
    private bool _any;
    private bool _all;

    /// <summary>Starts a frame with the camera's view-projection (row vectors) and the distance of its near plane.</summary>
    public void Begin(in Matrix4x4 viewProj, float near)
    {
        _viewProj = viewProj;
        _near = near;
        _low = float.MaxValue;
        _high = float.MinValue;
        _any = false;
        _all = false;
    }

    /// <summary>Adds a box in world space.</summary>
    public void Add(in Bounds world)
    {
        if (_all) return;
        var c = world.center;
        var e = world.extents;
        for (var i = 0; i < 8; i++)
        {
            var p = c + new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z);
            var clip = Vector4.Transform(new Vector4(p, 1f), _viewProj);
            // A box that reaches the camera's plane can cover any row.
            if (clip.W <= _near * 0.5f || !float.IsFinite(clip.Y / clip.W))
            {
                _all = true;
                return;
            }
            var y = clip.Y / clip.W;
            _low = MathF.Min(_low, y);
            _high = MathF.Max(_high, y);
        }
        _any = true;
    }

    /// <summary>
    /// The rows covered, widened by <paramref name="margin"/> pixels on each side, as [low, high) counted from the
    /// bottom of a window <paramref name="height"/> pixels tall (GL's order). Empty (low == high) when nothing was added.
    /// </summary>
    public (int Low, int High) Rows(int height, int margin)
    {
        if (height <= 0) return (0, 0);
        if (_all) return (0, height);
        if (!_any) return (0, 0);
        var low = (int)MathF.Floor((Math.Clamp(_low, -1f, 1f) * 0.5f + 0.5f) * height) - margin;
        var high = (int)MathF.Ceiling((Math.Clamp(_high, -1f, 1f) * 0.5f + 0.5f) * height) + margin;
        low = Math.Clamp(low, 0, height);
        high = Math.Clamp(high, low, height);
        return (low, high);
    }
}
