using System.Numerics;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using Raylib_cs;
using Color = CabinetMatch.Platform.Rendering.Color;
using Image = CabinetMatch.Platform.Overlay.Image;
using RL = Raylib_cs.Raylib;

namespace CabinetMatch.Platform.Backends.Raylib;

/// <summary>
/// Draws the overlay canvases over the 3D scene in hierarchy order: images (simple, sliced, filled, rounded),
/// texts from their cached textures, with tints, group alpha and clipping, blended with premultiplied alpha.
/// The bars beside a letterboxed canvas are left to the 3D scene.
/// </summary>
internal sealed class OverlayRenderer : IDisposable
{
    private readonly List<Canvas> _canvases = new();
    private readonly ImageMesh _mesh = new();
    private readonly OverlayTextures _textures = new();
    private int _height;
    private Vector2 _offset;
    private float _scale;
    private bool _scissorOn;
    private Rect _scissor;

    /// <summary>Elements drawn in the last frame.</summary>
    public int DrawnElements { get; private set; }

    public void Draw(World world, int width, int height)
    {
        _textures.FreeReleased();
        Canvas.GetSorted(world, _canvases);
        DrawnElements = 0;
        if (_canvases.Count == 0) return;
        _height = height;
        _offset = Canvas.screenOffset;
        _scale = Canvas.scaleFactor;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        var visitor = new DrawVisitor(this);
        for (var i = 0; i < _canvases.Count; i++) OverlayTree.Walk(_canvases[i], ref visitor);
        SetScissor(false, default);
        RL.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private readonly struct DrawVisitor(OverlayRenderer renderer) : IOverlayVisitor
    {
        public void Visit(in OverlayNode node) => renderer.DrawNode(node);
    }

    private void DrawNode(in OverlayNode node)
    {
        var graphic = node.Graphic;
        if (graphic is null || !graphic.IsActiveAndEnabled || node.Alpha <= 0f) return;
        // Rows scrolled out of a masked list are skipped rather than drawn and scissored away.
        if (node.Clipped && !Overlaps(OverlayTree.Bounds(node.Rect, node.ToCanvas), node.Clip)) return;
        switch (graphic)
        {
            case Image image:
                DrawImage(image, node);
                break;
            case Text text:
                DrawText(text, node);
                break;
        }
    }

    private void DrawImage(Image image, in OverlayNode node)
    {
        var tint = image.color * image.stateTint;
        // An alpha above 1 (a fade that starts at 255) draws opaque, not brighter.
        var alpha = MathF.Min(tint.a * node.Alpha, 1f);
        if (alpha <= 0f || node.Rect.width == 0 || node.Rect.height == 0) return;

        uint id;
        var uvRect = new Rect(0, 0, 1, 1);
        var uvBorder = Vector4.Zero;
        var localBorder = Vector4.Zero;
        var aspect = 0f;
        var sprite = image.sprite;
        if (sprite is not null && !sprite.texture.IsDisposed)
        {
            var t = sprite.texture;
            id = _textures.Id(t);
            var s = sprite.rect;
            uvRect = new Rect(s.x / t.width, s.y / t.height, s.width / t.width, s.height / t.height);
            var b = sprite.border;
            uvBorder = new Vector4(b.X / t.width, b.Y / t.height, b.Z / t.width, b.W / t.height);
            localBorder = b / sprite.pixelsPerUnit;
            aspect = s.height > 0 ? s.width / s.height : 0;
        }
        else if (image.cornerRadius > 0)
        {
            var radius = MathF.Min(image.cornerRadius, MathF.Min(node.Rect.width, node.Rect.height) * 0.5f);
            var pixels = Math.Clamp((int)MathF.Ceiling(radius * _scale * Scale(node.ToCanvas)), 1, RoundedCorners.MaxRadius);
            var t = RoundedCorners.Get(pixels);
            id = _textures.Id(t);
            var u = pixels / (float)t.width;
            uvBorder = new Vector4(u, pixels / (float)t.height, u, pixels / (float)t.height);
            localBorder = new Vector4(radius);
            if (image.type == ImageType.Simple)
            {
                // Rounded flat panels are always sliced so the corners keep their shape at any size.
                _mesh.Clear();
                _mesh.Sliced(node.Rect, uvRect, uvBorder, localBorder, fillCenter: true);
                Emit(id, node, tint, alpha);
                return;
            }
        }
        else
        {
            id = Rlgl.GetTextureIdDefault();
        }
        if (id == 0) return;
        _mesh.Build(image, node.Rect, uvRect, uvBorder, localBorder, aspect, node.Mirrored);
        Emit(id, node, tint, alpha);
    }

    private void DrawText(Text text, in OverlayNode node)
    {
        var tint = text.DrawTint;
        var alpha = MathF.Min(tint.a * node.Alpha, 1f);
        if (alpha <= 0f || text.text.Length == 0) return;
        // Text grown by its node is rasterized larger to stay sharp; shrunk text reuses the full-size texture.
        var pixelScale = _scale * Quantize(MathF.Max(1f, Scale(node.ToCanvas)));
        var texture = text.GetTexture(node.Rect, pixelScale, out var area);
        if (texture is null) return;
        var id = _textures.Id(texture);
        if (id == 0) return;
        _mesh.Clear();
        _mesh.Quad(area, new Rect(0, 0, 1, 1));
        Emit(id, node, tint, alpha);
    }

    /// <summary>Sends the mesh's triangles, mapped from the element's space to window pixels (y down for raylib).</summary>
    private void Emit(uint textureId, in OverlayNode node, Color tint, float alpha)
    {
        var vertices = _mesh.Vertices;
        if (vertices.Length == 0) return;
        SetScissor(node.Clipped, node.Clip);
        var r = (byte)Math.Clamp(MathF.Round(tint.r * alpha * 255f), 0f, 255f);
        var g = (byte)Math.Clamp(MathF.Round(tint.g * alpha * 255f), 0f, 255f);
        var b = (byte)Math.Clamp(MathF.Round(tint.b * alpha * 255f), 0f, 255f);
        var a = (byte)Math.Clamp(MathF.Round(alpha * 255f), 0f, 255f);
        var m = node.ToCanvas;
        // Quads as raylib's own drawing uses them (a triangle is a quad with its last corner repeated):
        // switching the batch to another mode would drop the texture just set.
        Rlgl.CheckRenderBatchLimit(vertices.Length / 3 * 4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(r, g, b, a);
        for (var i = 0; i + 2 < vertices.Length; i += 3)
        {
            Vertex(vertices[i], m);
            Vertex(vertices[i + 1], m);
            Vertex(vertices[i + 2], m);
            Vertex(vertices[i + 2], m);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        DrawnElements++;
    }

    private void Vertex(in MeshVertex v, Matrix3x2 m)
    {
        var p = Vector2.Transform(v.Position, m) * _scale + _offset;
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(p.X, _height - p.Y);
    }

    private void SetScissor(bool on, Rect clip)
    {
        if (on == _scissorOn && (!on || clip == _scissor)) return;
        if (_scissorOn) RL.EndScissorMode();
        _scissorOn = on;
        _scissor = clip;
        if (!on) return;
        var lo = clip.min * _scale + _offset;
        var hi = clip.max * _scale + _offset;
        var x = (int)MathF.Floor(lo.X);
        var top = (int)MathF.Floor(_height - hi.Y);
        RL.BeginScissorMode(x, top, Math.Max(0, (int)MathF.Ceiling(hi.X) - x), Math.Max(0, (int)MathF.Ceiling(_height - lo.Y) - top));
    }

    private static bool Overlaps(Rect a, Rect b) => a.x <= b.xMax && b.x <= a.xMax && a.y <= b.yMax && b.y <= a.yMax;

    /// <summary>The larger axis scale of an element's map to canvas space (its drawn size per unit).</summary>
    private static float Scale(Matrix3x2 m) =>
        MathF.Max(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));

    /// <summary>Rounds a node's scale to quarter octaves so scale tweens re-rasterize text only a few times.</summary>
    private static float Quantize(float s)
    {
        if (!(s > 1f)) return 1f;
        return MathF.Min(MathF.Pow(2f, MathF.Ceiling(MathF.Log2(s) * 4f) / 4f), 4f);
    }

    public void Dispose() => _textures.Dispose();
}
