/*
 * Draws a captured scene in a raylib window for a given number of frames and writes timing,
 * allocation and draw figures to a JSON file. Run picks the objects for the chosen floor, turns
 * them into lists of Draw records through PerObject or Merged, both of which build their meshes
 * with Upload and Build, and fits the light with FitLight. Each shader is wrapped in a Program,
 * whose Use has to come before its Draw calls. The window must be open before a shader, mesh or
 * texture is loaded, and the shadow map must be drawn before the frame loop samples it. The loop
 * leaves GL state such as culling, scissor and blending switched from pass to pass, so the order
 * of its steps matters.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json;
using CabinetMatch.Platform.Backends.Raylib.Shaders;
using CabinetMatch.Platform.Hosting;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CabinetMatch.Bench;

/// <summary>
/// The floor: raylib alone drawing a captured scene in the game's window size with the game's own shaders and
/// passes, timed the way the game times its frames. Every frame: the background gradient, the lit surfaces sampling
/// the shadow map, the outline hulls, the edge-smoothing copy to the window and the overlay's quads. The shadow map
/// is drawn once, as the game does while nothing moves. "naive" draws every object on its own with its own colour
/// set; "batched" merges the objects of one colour into as few draws as the 16-bit indices allow.
/// </summary>
internal static class BareProgram
{
    /// <summary>
    /// Sets the size of the depth texture and its viewport, and FitLight divides by it to get the
    /// world size of one texel, so the three stay in step.
    /// </summary>
    private const int ShadowSize = 1024;
    private const int Width = 540;
    private const int Height = 960;

    public static unsafe int Run(string capturePath, string floor, int frames, string statsPath, string? screenshot = null)
    {
        var scene = SceneCapture.Read(capturePath);
        // A floor name other than "naive" or "fair" runs as the batched floor, because only these
        // two are tested for.
        var naive = floor == "naive";
        var fair = floor == "fair";
        // The naive and batched floors draw every active renderer at full detail; the fair one replays the game's
        // own draw list: what its view culling keeps, dimmed goods from their low-detail mesh.
        var all = scene.Objects.Where(o => o.DrawnBy != SceneCapture.Floors.FairOnly).ToList();
        var drawn = fair ? scene.Objects.Where(o => o.DrawnBy != SceneCapture.Floors.NaiveAndBatched && o.Visible).ToList() : all;
        // The casters are not filtered by Visible: an object outside the view can still throw its
        // shadow into it.
        var shadowed = fair ? scene.Objects.Where(o => o.DrawnBy != SceneCapture.Floors.NaiveAndBatched).ToList() : all;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(Width, Height, "bare raylib floor");
        // Zero lifts raylib's frame cap, so the times hold the work of a frame and no waiting for
        // a target rate.
        RL.SetTargetFPS(0);

        var lit = new Program(LitShader.Vertex, LitShader.Fragment);
        var outline = new Program(OutlineShader.Vertex, OutlineShader.Fragment);
        var depth = new Program(DepthShader.Vertex, DepthShader.Fragment);
        var gradient = new Program(GradientShader.Vertex, GradientShader.Fragment);
        var smooth = new Program(EdgeSmoothShader.Vertex, EdgeSmoothShader.Fragment);

        // The constant width of 0 makes Merged group surfaces by colour alone, and tells
        // Program.Draw to leave u_params as it is.
        var surfaces = naive ? PerObject(drawn, o => true, o => (o.Color, 0f)) : Merged(drawn, o => true, o => (o.Color, 0f));
        // Casters share one look, so they merge into a single group even on the naive floor; they
        // are drawn once, outside the timed loop.
        var casters = Merged(shadowed, o => o.CastsShadow, o => (Vector4.One, 0f));
        Func<SceneCapture.CapturedObject, bool> outlined = o => o.OutlineWidth > 0f;
        var hulls = naive ? PerObject(drawn, outlined, o => (o.OutlineColor, o.OutlineWidth)) : Merged(drawn, outlined, o => (o.OutlineColor, o.OutlineWidth));
        var quad = Quad();

        var viewProj = scene.ViewProj;
        var (lightViewProj, perTexel, extent, depthRange) = FitLight(scene);
        // The fair floor brings only the rows its scene covers through the buffer and the smoothing, as the game does
        // (the content's rows widened by 4 pixels the smoothing still changes, and 4 more it reads); the other rows get
        // the background straight in the window.
        var (low, high) = (0, Height);
        if (fair)
        {
            var rows = new CabinetMatch.Platform.Rendering.ScreenRows();
            rows.Begin(viewProj, 0.01f);
            // Each mesh's box grows by its draw's width, so the rows also cover the outlines; for
            // surfaces the width is 0 and the box stays as it is.
            foreach (var d in surfaces.Concat(hulls))
            {
                var box = RL.GetMeshBoundingBox(d.Mesh);
                var b = CabinetMatch.Platform.Rendering.Bounds.FromMinMax(box.Min, box.Max);
                rows.Add(b with { extents = b.extents + new Vector3(d.Width) });
            }
            (low, high) = rows.Rows(Height, 4);
        }
        // With low 100 and high 800 the buffer is filled for rows 96 to 803; the clamp keeps the
        // range inside the window, so a low of 2 reads from 0.
        var (readLow, readHigh) = (Math.Max(0, low - 4), Math.Min(Height, high + 4));

        // The shadow map, drawn once: the floor's casters never move.
        var framebuffer = Rlgl.LoadFramebuffer();
        // The false asks for a texture instead of a renderbuffer, since the lit pass has to sample
        // it.
        var depthTexture = Rlgl.LoadTextureDepth(ShadowSize, ShadowSize, false);
        Rlgl.FramebufferAttach(framebuffer, depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, ShadowSize, ShadowSize);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        depth.Use(lightViewProj);
        foreach (var d in casters) depth.Draw(d);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();

        var target = RL.LoadRenderTexture(Width, Height);
        RL.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        var overlay = OverlayTextures(scene);

        lit.Set("u_cameraPos", scene.CameraPosition);
        // LightDirection points the way the light travels, as FitLight uses it, so the negated
        // vector points from a surface back to the light.
        lit.Set("u_lightDir", -Vector3.Normalize(scene.LightDirection));
        lit.Set("u_lightColor", Linear(scene.LightColor) * scene.LightIntensity);
        lit.Set("u_skyColor", Linear(scene.AmbientSky));
        lit.Set("u_groundColor", Linear(scene.AmbientGround));
        lit.SetMatrix("u_lightViewProj", lightViewProj);
        // Must match the texture slot that the frame loop binds depthTexture to.
        lit.SetInt("u_shadowMap", 1);
        // The blur radius in world units: three quarters of a texel plus up to 0.12 for softness.
        // With a texel of 0.01 and a softness of 0.5 it is 0.0075 + 0.06 = 0.0675.
        var radius = perTexel * 0.75f + Math.Clamp(scene.ShadowSoftness, 0f, 1f) * 0.12f;
        // Strength, then the radius as a fraction of the map's extent, then an offset in world
        // units, then one as a fraction of the depth range. With the texel and radius above, the
        // third is 0.02 + 0.03375 = 0.05375, and the fourth is 0.036875 divided by depthRange.
        lit.Set("u_shadowParams", new Vector4(Math.Clamp(scene.ShadowStrength, 0f, 1f), radius / extent, perTexel * 2f + radius * 0.5f, (perTexel * 2f + radius * 0.25f) / depthRange));
        lit.Set("u_receive", 1f);
        lit.Set("u_surface", CabinetMatch.Platform.Rendering.SurfaceFinishes.Terms(CabinetMatch.Platform.Rendering.SurfaceFinish.Satin));
        gradient.Set("u_topColor", scene.BackgroundTop);
        gradient.Set("u_bottomColor", scene.BackgroundBottom);
        gradient.Set("u_glowColor", scene.BackgroundGlow);
        smooth.Set("u_texel", new Vector2(1f / Width, 1f / Height));
        smooth.SetInt("u_scene", 0);
        smooth.SetTexture(target.Texture);

        // Sized up front so that the lists do not grow inside the loop, where growth of this one
        // would count towards a frame's allocations.
        var ms = new List<double>(frames);
        var alloc = new List<double>(frames);
        var watch = new Stopwatch();
        var clock = Stopwatch.StartNew();
        // Counted once, as the same meshes are drawn in each frame; the full-screen and overlay
        // quads are not included.
        var triangles = 0;
        foreach (var d in surfaces) triangles += d.Mesh.TriangleCount;
        foreach (var d in hulls) triangles += d.Mesh.TriangleCount;
        // Closing the window ends the loop early, so the figures below go by ms.Count and not by
        // the frames asked for.
        for (var f = 0; f < frames && !RL.WindowShouldClose(); f++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            RL.BeginDrawing();
            RL.BeginTextureMode(target);
            Rlgl.Viewport(0, 0, Width, Height);
            // The scissor also limits the clear, so only the rows that the smoothing reads are
            // cleared and drawn.
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(0, readLow, Width, readHigh - readLow);
            Rlgl.ClearScreenBuffers();
            // With the depth test off the background writes no depth, so the scene drawn next is
            // never hidden behind it. Culling is off so that the quad's winding does not matter.
            Rlgl.DisableDepthTest();
            Rlgl.DisableBackfaceCulling();
            gradient.Set("u_time", (float)clock.Elapsed.TotalSeconds);
            gradient.Use(Matrix4x4.Identity);
            gradient.Draw(new Draw(quad, Vector4.One, 0f));

            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            // In rlgl 1 culls back faces and 0 culls front faces. The surfaces are drawn with 1;
            // the hulls below use 0, so that only their far sides remain and show as a rim around
            // the object.
            Rlgl.SetCullFace(1);
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(depthTexture);
            // Slot 0 is made active again so that later texture bindings do not replace the shadow
            // map in slot 1.
            Rlgl.ActiveTextureSlot(0);
            lit.Use(viewProj);
            foreach (var d in surfaces) lit.Draw(d);
            Rlgl.SetCullFace(0);
            outline.Use(viewProj);
            foreach (var d in hulls) outline.Draw(d);
            Rlgl.SetCullFace(1);
            Rlgl.ActiveTextureSlot(1);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
            RL.EndTextureMode();

            Rlgl.DisableDepthTest();
            Rlgl.DisableBackfaceCulling();
            // Without blending the copy replaces the window's pixels whatever alpha the buffer
            // holds. The window itself is not cleared: the smoothed rows and the two background
            // strips together cover it. With low 100 and high 800 these are rows 100 to 799, 0 to
            // 99 and 800 to 959.
            Rlgl.DisableColorBlend();
            Rlgl.Scissor(0, low, Width, high - low);
            smooth.Use(Matrix4x4.Identity);
            smooth.Draw(new Draw(quad, Vector4.One, 0f));
            gradient.Use(Matrix4x4.Identity);
            if (low > 0)
            {
                Rlgl.Scissor(0, 0, Width, low);
                gradient.Draw(new Draw(quad, Vector4.One, 0f));
            }
            if (high < Height)
            {
                Rlgl.Scissor(0, high, Width, Height - high);
                gradient.Draw(new Draw(quad, Vector4.One, 0f));
            }
            Rlgl.DisableScissorTest();
            Rlgl.EnableColorBlend();
            Rlgl.DisableShader();
            // Runs while depth test and culling are still off, so the overlay lies on top of the
            // scene and its quads show whichever way they wind.
            DrawOverlay(scene, overlay);
            Rlgl.EnableBackfaceCulling();
            // Swaps the buffers, so the measured time includes presenting the frame.
            RL.EndDrawing();
            watch.Stop();
            ms.Add(watch.Elapsed.TotalMilliseconds);
            alloc.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            // The process that started this one times start-up by this line. It is printed after
            // the first frame's figures are taken, so its cost stays out of them.
            if (f == 0) Console.Out.WriteLine(GameHost.FirstFrameLine);
        }
        // Must come before CloseWindow, which destroys the GL context that the picture is read
        // from.
        if (screenshot is not null) RL.TakeScreenshot(screenshot);
        RL.CloseWindow();

        // Leaves out the first tenth of the frames as warm-up, at most 30: 1000 frames skip 30,
        // 100 skip 10, and fewer than 10 skip none.
        var skip = Math.Min(ms.Count / 10, 30);
        var steady = ms.Skip(skip).ToList();
        var steadyAlloc = alloc.Skip(skip).ToList();
        // The benchmark's parent process looks these keys up by name, so renaming one here needs
        // the same change there.
        var stats = new Dictionary<string, object>
        {
            ["frames"] = ms.Count,
            ["frameMsMedian"] = FrameStats.Percentile(steady, 0.5),
            ["frameMsP95"] = FrameStats.Percentile(steady, 0.95),
            ["allocBytesPerFrameMedian"] = FrameStats.Percentile(steadyAlloc, 0.5),
            ["allocBytesPerFrameMax"] = FrameStats.Percentile(steadyAlloc, 1.0),
            ["peakWorkingSetMB"] = Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0),
            ["drawsPerFrameMean"] = surfaces.Count + hulls.Count + 2 + scene.Overlay.Count,
            ["trianglesPerFrameMean"] = triangles,
        };
        File.WriteAllText(statsPath, JsonSerializer.Serialize(stats));
        return 0;
    }

    /// <summary>
    /// One mesh with its look. Width is the outline width, and 0 for everything that is not a hull.
    /// </summary>
    private readonly record struct Draw(Mesh Mesh, Vector4 Color, float Width);

    /// <summary>A shader of the game's with one instance slot: identity model, the draw's colour and width.</summary>
    private sealed unsafe class Program
    {
        private readonly Shader _shader;
        private Material _material;
        private readonly int _viewProj;
        private readonly int _colors;
        private readonly int _params;
        /// <summary>
        /// NaN equals nothing, itself included, so the first Draw always finds its colour and width
        /// changed.
        /// </summary>
        private Vector4 _color = new(float.NaN);
        private float _width = float.NaN;

        public Program(string vertex, string fragment)
        {
            _shader = RL.LoadShaderFromMemory(vertex, fragment);
            _material = RL.LoadMaterialDefault();
            _material.Shader = _shader;
            // A location is -1 when the shader has no such uniform; the checks for >= 0 let one
            // class serve shaders with different uniforms.
            _viewProj = RL.GetShaderLocation(_shader, "u_viewProj");
            _colors = RL.GetShaderLocation(_shader, "u_colors");
            _params = RL.GetShaderLocation(_shader, "u_params");
            var models = RL.GetShaderLocation(_shader, "u_models");
            if (models >= 0)
            {
                // The identity as four vectors: captured positions are already in world space, so
                // no draw needs a model matrix of its own.
                Vector4[] identity = [Vector4.UnitX, Vector4.UnitY, Vector4.UnitZ, Vector4.UnitW];
                fixed (Vector4* p = identity) RL.SetShaderValueV(_shader, models, p, ShaderUniformDataType.Vec4, 4);
            }
            if (_params >= 0) Set("u_params", Vector4.Zero);
        }

        /// <summary>The texture raylib binds to unit 0 for each draw.</summary>
        public void SetTexture(Texture2D texture) => _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;

        public void Use(Matrix4x4 viewProj)
        {
            Rlgl.EnableShader(_shader.Id);
            // System.Numerics keeps the translation in the fourth row and raylib in the fourth
            // column, hence the transpose.
            if (_viewProj >= 0) Rlgl.SetUniformMatrix(_viewProj, Matrix4x4.Transpose(viewProj));
        }

        public void Draw(Draw d)
        {
            // SetUniform acts on the shader that is enabled at that moment and is called only when
            // the colour differs from the last one, which favours lists sorted by colour.
            if (_colors >= 0 && d.Color != _color)
            {
                _color = d.Color;
                var c = d.Color;
                Rlgl.SetUniform(_colors, &c, (int)ShaderUniformDataType.Vec4, 1);
            }
            if (_params >= 0 && d.Width != _width && d.Width > 0f)
            {
                _width = d.Width;
                var p = new Vector4(d.Width, 0f, 0f, 0f);
                Rlgl.SetUniform(_params, &p, (int)ShaderUniformDataType.Vec4, 1);
            }
            RL.DrawMesh(d.Mesh, _material, Matrix4x4.Identity);
        }

        public void Set(string name, Vector4 v) => RL.SetShaderValue(_shader, RL.GetShaderLocation(_shader, name), v, ShaderUniformDataType.Vec4);

        public void Set(string name, Vector3 v) => RL.SetShaderValue(_shader, RL.GetShaderLocation(_shader, name), v, ShaderUniformDataType.Vec3);

        public void Set(string name, Vector2 v) => RL.SetShaderValue(_shader, RL.GetShaderLocation(_shader, name), v, ShaderUniformDataType.Vec2);

        public void Set(string name, float v) => RL.SetShaderValue(_shader, RL.GetShaderLocation(_shader, name), v, ShaderUniformDataType.Float);

        public void SetInt(string name, int v) => RL.SetShaderValue(_shader, RL.GetShaderLocation(_shader, name), v, ShaderUniformDataType.Int);

        public void SetMatrix(string name, Matrix4x4 m)
        {
            // SetShaderValue enables the shader by itself, but rlgl's SetUniformMatrix does not,
            // so it is done here.
            Rlgl.EnableShader(_shader.Id);
            Rlgl.SetUniformMatrix(RL.GetShaderLocation(_shader, name), Matrix4x4.Transpose(m));
        }
    }

    /// <summary>The light's orthographic volume around every object, fitted as the game fits it.</summary>
    private static (Matrix4x4 ViewProj, float PerTexel, float Extent, float DepthRange) FitLight(SceneCapture scene)
    {
        var forward = Vector3.Normalize(scene.LightDirection);
        // For a light that is nearly vertical the Y axis would give a cross product close to zero,
        // which cannot be normalised. With forward (0, -1, 0) the Z axis gives right (1, 0, 0) and
        // up (0, 0, 1).
        var up = MathF.Abs(forward.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        up = Vector3.Cross(forward, right);
        // The axes stand in the columns, so a point turns into its distances along right, up and
        // forward. There is no translation; the projection below does the centring.
        var lightView = new Matrix4x4(right.X, up.X, forward.X, 0, right.Y, up.Y, forward.Y, 0, right.Z, up.Z, forward.Z, 0, 0, 0, 0, 1);
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        // Goes over the whole capture, not the floor's own selection, so the floors get the same
        // light volume.
        foreach (var o in scene.Objects)
        {
            foreach (var p in o.Positions)
            {
                var l = Vector3.Transform(p, lightView);
                min = Vector3.Min(min, l);
                max = Vector3.Max(max, l);
            }
        }
        // The margin also keeps the size above zero for flat scenes: at least 0.5 across and 2 in
        // depth.
        min -= new Vector3(0.25f, 0.25f, 1f);
        max += new Vector3(0.25f, 0.25f, 1f);
        var size = max - min;
        // Maps min to -1 and max to 1 on each axis. For X from -2 to 6 the scale is 0.25 and the
        // offset -0.5, so -2 gives -1 and 6 gives 1.
        var ortho = new Matrix4x4(
            2f / size.X, 0, 0, 0,
            0, 2f / size.Y, 0, 0,
            0, 0, 2f / size.Z, 0,
            -(max.X + min.X) / size.X, -(max.Y + min.Y) / size.Y, -(max.Z + min.Z) / size.Z, 1);
        var extent = MathF.Max(size.X, size.Y);
        return (lightView * ortho, extent / ShadowSize, extent, size.Z);
    }

    /// <summary>One texture per overlay element: a white one for images, a text-sized one for each text.</summary>
    private static uint[] OverlayTextures(SceneCapture scene)
    {
        // Indexed like scene.Overlay; DrawOverlay relies on the two matching.
        var ids = new uint[scene.Overlay.Count];
        for (var i = 0; i < ids.Length; i++)
        {
            var q = scene.Overlay[i];
            if (!q.IsText)
            {
                ids[i] = Rlgl.GetTextureIdDefault();
                continue;
            }
            // Corners 1 to 2 span the width and 0 to 1 the height. Sizes round up to at least one
            // pixel, so 120.3 by 0 becomes 121 by 1.
            var w = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(q.Corners[1], q.Corners[2])));
            var h = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(q.Corners[0], q.Corners[1])));
            var image = RL.GenImageColor(w, h, new Color(255, 255, 255, 160));
            var texture = RL.LoadTextureFromImage(image);
            RL.UnloadImage(image);
            ids[i] = texture.Id;
        }
        return ids;
    }

    private static void DrawOverlay(SceneCapture scene, uint[] textures)
    {
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (var i = 0; i < textures.Length; i++)
        {
            var q = scene.Overlay[i];
            var t = q.Tint;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(textures[i]);
            Rlgl.Begin((int)DrawMode.Quads);
            // Premultiplied blending expects colours already multiplied by alpha: a tint of (1,
            // 0.5, 0, 0.5) is sent as 127, 63, 0, 127.
            Rlgl.Color4ub((byte)(t.X * t.W * 255f), (byte)(t.Y * t.W * 255f), (byte)(t.Z * t.W * 255f), (byte)(t.W * 255f));
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(q.Corners[0].X, q.Corners[0].Y);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(q.Corners[1].X, q.Corners[1].Y);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(q.Corners[2].X, q.Corners[2].Y);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(q.Corners[3].X, q.Corners[3].Y);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        RL.EndBlendMode();
        // rlgl queues the quads, so they are flushed here, before Run turns culling back on.
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Turns display colours into linear light with a power of 2.2 and drops alpha; 0.5 becomes
    /// about 0.218.
    /// </summary>
    private static Vector3 Linear(Vector4 c) => new(MathF.Pow(c.X, 2.2f), MathF.Pow(c.Y, 2.2f), MathF.Pow(c.Z, 2.2f));

    private static List<Draw> PerObject(List<SceneCapture.CapturedObject> objects, Func<SceneCapture.CapturedObject, bool> keep, Func<SceneCapture.CapturedObject, (Vector4, float)> look)
    {
        var list = new List<Draw>();
        foreach (var o in objects.Where(keep))
        {
            var (color, width) = look(o);
            foreach (var mesh in Upload([o])) list.Add(new Draw(mesh, color, width));
        }
        return list;
    }

    /// <summary>
    /// Objects merge only when colour and width are exactly equal. Three red objects of 100
    /// vertices become one draw of 300, where PerObject makes three.
    /// </summary>
    private static List<Draw> Merged(List<SceneCapture.CapturedObject> objects, Func<SceneCapture.CapturedObject, bool> keep, Func<SceneCapture.CapturedObject, (Vector4, float)> look)
    {
        var list = new List<Draw>();
        foreach (var group in objects.Where(keep).GroupBy(look))
        {
            foreach (var mesh in Upload(group.ToList())) list.Add(new Draw(mesh, group.Key.Item1, group.Key.Item2));
        }
        return list;
    }

    /// <summary>The full-screen quad of the background and smoothing passes (clip-space corners).</summary>
    private static unsafe Mesh Quad()
    {
        var mesh = new Mesh(4, 2);
        mesh.AllocVertices();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        v[0] = new(-1, -1, 0); v[1] = new(1, -1, 0); v[2] = new(1, 1, 0); v[3] = new(-1, 1, 0);
        var ix = mesh.IndicesAs<ushort>();
        ix[0] = 0; ix[1] = 1; ix[2] = 2; ix[3] = 0; ix[4] = 2; ix[5] = 3;
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>The objects' triangles as raylib meshes, split where 16-bit indices run out.</summary>
    private static List<Mesh> Upload(List<SceneCapture.CapturedObject> objects)
    {
        var meshes = new List<Mesh>();
        var chunk = new List<SceneCapture.CapturedObject>();
        var vertices = 0;
        // The null at the end is a marker that closes the last chunk, so no second flush is needed
        // after the loop.
        foreach (var o in objects.Append(null))
        {
            // Objects of 40,000, 20,000 and 10,000 vertices give two meshes: the first two fit in
            // 60,000, and the third would pass 65,535. An object is never split, so each must fit
            // the limit by itself.
            if (o is null || vertices + o.Positions.Length > ushort.MaxValue)
            {
                if (chunk.Count > 0) meshes.Add(Build(chunk));
                chunk.Clear();
                vertices = 0;
                if (o is null) break;
            }
            chunk.Add(o);
            vertices += o.Positions.Length;
        }
        return meshes;
    }

    private static unsafe Mesh Build(List<SceneCapture.CapturedObject> chunk)
    {
        var vertexCount = chunk.Sum(o => o.Positions.Length);
        var indexCount = chunk.Sum(o => o.Indices.Length);
        var mesh = new Mesh(vertexCount, indexCount / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        // The tangent slot carries no tangents but each vertex's Hull vector, filled in below with
        // a w of 1.
        mesh.Tangents = (float*)NativeMemory.Alloc((nuint)(vertexCount * 4 * sizeof(float)));
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var t = new Span<Vector4>(mesh.Tangents, vertexCount);
        var c = mesh.ColorsAs<uint>();
        var ix = mesh.IndicesAs<ushort>();
        int vi = 0, ii = 0;
        foreach (var o in chunk)
        {
            // Indices are written before the vertices because vi must still be the object's first
            // vertex here. After an object of 100 vertices, index 0 of the next becomes 100.
            for (var i = 0; i < o.Indices.Length; i++) ix[ii++] = (ushort)(o.Indices[i] + vi);
            for (var i = 0; i < o.Positions.Length; i++)
            {
                v[vi] = o.Positions[i];
                n[vi] = o.Normals[i];
                t[vi] = new Vector4(o.Hull[i], 1f);
                c[vi] = o.VertexColors[i];
                vi++;
            }
        }
        // Passed by reference because the upload stores the GL buffer ids in the mesh, which
        // drawing needs.
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }
}
