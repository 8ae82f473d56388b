using System.Numerics;
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>
/// Frames the level from its bounds: the camera backs off until the cabinet (at any turn) and the bar fit the
/// play band, the part of the letterboxed canvas between the top labels and the prop buttons, and both stand
/// in the middle of it with the bar just under the cabinet. So every level fills the screen at every window
/// shape without wide empty bands, and the bar stays clear of the prop buttons.
/// </summary>
public static class CameraFraming
{
    /// <summary>Height of the goods standing in the bar, above the tray (world units).</summary>
    public const float BarGoodsHeight = 1.15f;
    /// <summary>Share of the band's width the content may use (a little air at the sides).</summary>
    private const float WidthUse = 0.94f;
    /// <summary>Gap between the cabinet and the bar, as a share of the band's height.</summary>
    private const float GapShare = 0.025f;
    /// <summary>The camera never comes closer than this to the cabinet's rim.</summary>
    private const float MinClearance = 1.5f;
    /// <summary>
    /// A cabinet lower than this share of its width (one row of shelves) would fill only a thin strip seen from level,
    /// so the camera looks down on it by <see cref="ShortCabinetPitch"/> degrees: its turntable then fills the height.
    /// </summary>
    private const float ShortCabinetShare = 0.3f;
    public const float ShortCabinetPitch = 41f;

    /// <summary>Degrees the camera looks down on this content: 0 for cabinets of several rows.</summary>
    public static float PitchFor(in Content c) => (c.Top - c.Bottom) / MathF.Max(1e-3f, 2f * c.Radius) < ShortCabinetShare ? ShortCabinetPitch : 0f;

    /// <summary>The play band in screen pixels (origin bottom left).</summary>
    public readonly record struct Band(float Left, float Bottom, float Right, float Top)
    {
        public float Width => Right - Left;
        public float Height => Top - Bottom;
    }

    /// <summary>Measures of a level that framing needs, taken once per level.</summary>
    public readonly record struct Content(float Radius, float Bottom, float Top, float BarHalfWidth, float BarFront, float BarDepth, float BarBelow, float BarAbove);

    /// <summary>Measures the cabinet (radius about its axis, height) and the bar (tray size); false when there is no cabinet.</summary>
    public static bool Measure(Node box, Node? bar, out Content content)
    {
        content = default;
        var radius = 0f;
        var bottom = float.PositiveInfinity;
        var top = float.NegativeInfinity;
        var renderers = new List<MeshRenderer>();
        for (var i = 0; i < box.ChildCount; i++)
        {
            var row = box.GetChild(i);
            if (row.GetComponent<TM_BoxManager>() is null) continue;
            renderers.Clear();
            for (var c = 0; c < row.ChildCount; c++)
            {
                if (row.GetChild(c).GetComponent<MeshRenderer>() is { mesh: not null } r) renderers.Add(r);
            }
            foreach (var r in renderers)
            {
                // Positions in the cabinet's own space, so the radius holds at every turn.
                var toBox = r.Node.WorldMatrix * (Matrix4x4.Invert(box.WorldMatrix, out var inv) ? inv : Matrix4x4.Identity);
                foreach (var p in r.mesh!.Positions)
                {
                    var q = Vector3.Transform(p, toBox);
                    radius = MathF.Max(radius, MathF.Sqrt(q.X * q.X + q.Z * q.Z));
                    bottom = MathF.Min(bottom, q.Y);
                    top = MathF.Max(top, q.Y);
                }
            }
        }
        if (radius <= 0f) return false;
        var origin = box.Position.Y;

        float half = 0, front = 0, depth = 0, below = 0, above = BarGoodsHeight;
        var tray = bar?.GetComponentInChildren<MeshRenderer>();
        if (bar is not null && tray?.mesh is { } mesh)
        {
            var b = mesh.bounds;
            half = b.extents.X * tray.Node.LocalScale.X;
            depth = b.size.Z;
            front = bar.Position.Z + b.min.Z;
            below = -b.min.Y;
            above = b.max.Y + BarGoodsHeight;
        }
        content = new Content(radius, origin + bottom, origin + top, half, front, depth, below, above);
        return true;
    }

    /// <summary>The play band of the current screen between two canvas heights (canvas units from its bottom).</summary>
    public static Band BandBetween(float canvasBottom, float canvasTop)
    {
        var bottom = Platform.Overlay.Canvas.CanvasToScreen(new Vector2(0f, canvasBottom));
        var top = Platform.Overlay.Canvas.CanvasToScreen(new Vector2(Platform.Overlay.Canvas.ReferenceSize.X, canvasTop));
        return new Band(bottom.X, bottom.Y, top.X, top.Y);
    }

    /// <summary>Places the camera (and the bar's height) so that the content fills the band.</summary>
    public static void Frame(Camera camera, Node? bar, in Content c, in Band band)
    {
        var height = Screen.height;
        var f = height * 0.5f / MathF.Tan(camera.fieldOfView * MathUtil.Deg2Rad * 0.5f);
        var gap = band.Height * GapShare;
        var pitch = PitchFor(c);
        camera.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * MathUtil.Deg2Rad);
        if (pitch > 0f)
        {
            FrameLookingDown(camera, bar, c, band, new LookDown(pitch, f, Screen.width, height, gap));
            return;
        }

        // Distance of the camera from the cabinet's axis: the nearest at which everything fits.
        var lo = c.Radius + MinClearance;
        var hi = lo + 2000f;
        if (!Fits(hi, f, c, band, gap)) lo = hi;
        for (var i = 0; i < 48 && hi - lo > 1e-3f; i++)
        {
            var mid = (lo + hi) * 0.5f;
            if (Fits(mid, f, c, band, gap)) hi = mid;
            else lo = mid;
        }
        var d = hi;

        var cabinet = CabinetHeight(d, f, c);
        var barHeight = BarHeight(d, f, c);
        var group = cabinet + gap + barHeight;
        var groupBottom = band.Bottom + MathF.Max(0f, band.Height - group) * 0.5f;
        var cabinetMiddle = groupBottom + barHeight + gap + cabinet * 0.5f;

        // The height that puts the cabinet's projected middle where it belongs (the projection falls as the camera rises).
        float yLo = c.Bottom - 200f, yHi = c.Top + 200f;
        for (var i = 0; i < 48; i++)
        {
            var mid = (yLo + yHi) * 0.5f;
            var (b, t) = CabinetSpan(mid, d, f, c, height);
            if ((b + t) * 0.5f > cabinetMiddle) yLo = mid;
            else yHi = mid;
        }
        var cameraY = (yLo + yHi) * 0.5f;
        camera.Node.LocalPosition = new Vector3(0f, cameraY, -d);

        if (bar is null) return;
        // The tray's front bottom edge sits on the group's bottom line.
        var frontDistance = c.BarFront + d;
        var edge = cameraY + (groupBottom - height * 0.5f) * frontDistance / f;
        var p = bar.Position;
        bar.Position = new Vector3(p.X, edge + c.BarBelow, p.Z);
    }

    /// <summary>The projection of a camera looking down by a pitch from (0, y, -d), in screen pixels from the bottom left.</summary>
    private readonly record struct LookDown(float Pitch, float F, float Width, float Height, float Gap)
    {
        public float Sin => MathF.Sin(Pitch * MathUtil.Deg2Rad);
        public float Cos => MathF.Cos(Pitch * MathUtil.Deg2Rad);

        public Vector2 Project(Vector3 p, float cameraY, float d)
        {
            var y = p.Y - cameraY;
            var z = p.Z + d;
            var depth = MathF.Max(1e-3f, z * Cos - y * Sin);
            var up = y * Cos + z * Sin;
            return new Vector2(Width * 0.5f + F * p.X / depth, Height * 0.5f + F * up / depth);
        }
    }

    private readonly record struct Placed(float CameraY, float BarY, Band Cabinet, Band Bar);

    /// <summary>The nearest distance at which the cabinet (at every turn) and the bar fit the band, looking down.</summary>
    private static void FrameLookingDown(Camera camera, Node? bar, in Content c, in Band band, in LookDown view)
    {
        var lo = c.Radius + MinClearance;
        var hi = lo + 2000f;
        for (var i = 0; i < 48 && hi - lo > 1e-3f; i++)
        {
            var mid = (lo + hi) * 0.5f;
            if (FitsLookingDown(Place(mid, c, band, view), band)) hi = mid;
            else lo = mid;
        }
        var placed = Place(hi, c, band, view);
        camera.Node.LocalPosition = new Vector3(0f, placed.CameraY, -hi);
        if (bar is null) return;
        var p = bar.Position;
        bar.Position = new Vector3(p.X, placed.BarY, p.Z);
    }

    private static bool FitsLookingDown(in Placed p, in Band band)
    {
        var margin = band.Width * (1f - WidthUse) * 0.5f;
        float left = band.Left + margin, right = band.Right - margin;
        return p.Cabinet.Left >= left && p.Cabinet.Right <= right && p.Bar.Left >= left && p.Bar.Right <= right
            && p.Cabinet.Top - p.Bar.Bottom <= band.Height;
    }

    /// <summary>Camera height and bar height at a distance: the cabinet and the bar stacked in the middle of the band.</summary>
    private static Placed Place(float d, in Content c, in Band band, in LookDown view)
    {
        var cameraY = (c.Bottom + c.Top) * 0.5f + d * view.Sin / view.Cos;
        var barHeight = 0f;
        Placed placed = default;
        // The bar's drawn height depends on where it goes, which depends on it: a few rounds settle it.
        for (var round = 0; round < 3; round++)
        {
            var cabinetHeight = CabinetBox(cameraY, d, c, view).Height;
            var group = cabinetHeight + view.Gap + barHeight;
            var groupBottom = band.Bottom + MathF.Max(0f, band.Height - group) * 0.5f;
            var cabinetMiddle = groupBottom + barHeight + view.Gap + cabinetHeight * 0.5f;
            // The picture falls as the camera rises.
            float yLo = c.Bottom - 200f, yHi = c.Top + 200f + d;
            for (var i = 0; i < 48; i++)
            {
                var mid = (yLo + yHi) * 0.5f;
                var box = CabinetBox(mid, d, c, view);
                if ((box.Bottom + box.Top) * 0.5f > cabinetMiddle) yLo = mid;
                else yHi = mid;
            }
            cameraY = (yLo + yHi) * 0.5f;
            // The tray's front bottom edge, the lowest point of the bar on screen, sits on the group's bottom line.
            var k = (groupBottom - view.Height * 0.5f) / view.F;
            var front = c.BarFront + d;
            var edge = cameraY + front * (k * view.Cos - view.Sin) / (view.Cos + k * view.Sin);
            var barY = edge + c.BarBelow;
            var barBox = BarBox(barY, cameraY, d, c, view);
            barHeight = barBox.Height;
            placed = new Placed(cameraY, barY, CabinetBox(cameraY, d, c, view), barBox);
        }
        return placed;
    }

    private static Band CabinetBox(float cameraY, float d, in Content c, in LookDown view)
    {
        float l = float.MaxValue, b = float.MaxValue, r = float.MinValue, t = float.MinValue;
        for (var i = 0; i < 72; i++)
        {
            var (sin, cos) = MathF.SinCos(i * MathF.Tau / 72f);
            foreach (var y in (ReadOnlySpan<float>)[c.Bottom, c.Top])
            {
                var s = view.Project(new Vector3(cos * c.Radius, y, sin * c.Radius), cameraY, d);
                l = MathF.Min(l, s.X); r = MathF.Max(r, s.X); b = MathF.Min(b, s.Y); t = MathF.Max(t, s.Y);
            }
        }
        return new Band(l, b, r, t);
    }

    private static Band BarBox(float barY, float cameraY, float d, in Content c, in LookDown view)
    {
        if (c.BarHalfWidth <= 0f) return new Band(view.Width * 0.5f, 0f, view.Width * 0.5f, 0f);
        float l = float.MaxValue, b = float.MaxValue, r = float.MinValue, t = float.MinValue;
        foreach (var x in (ReadOnlySpan<float>)[-c.BarHalfWidth, c.BarHalfWidth])
        {
            foreach (var y in (ReadOnlySpan<float>)[barY - c.BarBelow, barY + c.BarAbove])
            {
                foreach (var z in (ReadOnlySpan<float>)[c.BarFront, c.BarFront + c.BarDepth])
                {
                    var s = view.Project(new Vector3(x, y, z), cameraY, d);
                    l = MathF.Min(l, s.X); r = MathF.Max(r, s.X); b = MathF.Min(b, s.Y); t = MathF.Max(t, s.Y);
                }
            }
        }
        return new Band(l, b, r, t);
    }

    private static bool Fits(float d, float f, in Content c, in Band band, float gap)
    {
        var halfWidth = band.Width * 0.5f * WidthUse;
        if (f * c.Radius / MathF.Sqrt(d * d - c.Radius * c.Radius) > halfWidth) return false;
        var barDistance = c.BarFront + d;
        if (c.BarHalfWidth > 0f && (barDistance <= 0.5f || f * c.BarHalfWidth / barDistance > halfWidth)) return false;
        return CabinetHeight(d, f, c) + gap + BarHeight(d, f, c) <= band.Height;
    }

    // Seen from level with its middle, the rim nearest the camera spans the most.
    private static float CabinetHeight(float d, float f, in Content c) => f * (c.Top - c.Bottom) / (d - c.Radius);

    private static float BarHeight(float d, float f, in Content c)
    {
        if (c.BarHalfWidth <= 0f) return 0f;
        return f * (c.BarBelow + c.BarAbove) / MathF.Max(0.5f, c.BarFront + d);
    }

    private static (float Bottom, float Top) CabinetSpan(float cameraY, float d, float f, in Content c, float height)
    {
        float Project(float y, float z) => height * 0.5f + f * (y - cameraY) / (z + d);
        var bottom = MathF.Min(Project(c.Bottom, -c.Radius), Project(c.Bottom, c.Radius));
        var top = MathF.Max(Project(c.Top, -c.Radius), Project(c.Top, c.Radius));
        return (bottom, top);
    }
}
