using System.Numerics;
using CabinetMatch.Platform.Backends.Raylib.Shaders;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;
using Raylib_cs;
using Color = CabinetMatch.Platform.Rendering.Color;
using Material = CabinetMatch.Platform.Rendering.Material;
using Mesh = CabinetMatch.Platform.Rendering.Mesh;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace CabinetMatch.Platform.Backends.Raylib;

/// <summary>
/// Draws the scene's mesh renderers from the main camera: the background gradient, the shadow map of the
/// directional light (casters at rest drawn once, moving ones over a copy; see <see cref="ShadowCasterSplit"/>), the lit and unlit
/// renderers, the outlines and finally the see-through renderers back to front, all into an off-screen buffer that
/// reaches the window multisampled or through an edge-smoothing pass (<see cref="SceneTarget3D"/>). Renderers of the same mesh and
/// shader are drawn together as instances of one draw, each with its own matrix and colour, because on a software
/// GL every draw and every uniform upload costs far more than the triangles.
/// </summary>
internal sealed partial class Renderer3D : IDisposable
{
    private const int ShadowTextureUnit = 1;
    private const int CullFront = 0;
    private const int CullBack = 1;
    private const int PassLit = 0;
    private const int PassUnlit = 1;
    private const int PassTransparent = 2;
    private const int PassShift = 60; // keys stay positive so that they sort in pass order
    private const int MeshBits = 32;
    private const int SlabBits = PassShift - 1 - MeshBits;

    // Depth (world units along the view) of one slab of the near-to-far order: about a layer of goods, so that a
    // layer hides the next before that is drawn, while goods of one mesh in a layer still share a draw (thinner
    // slabs tripled the draws).
    private const float DepthSlab = 1.5f;

    // Triangles submitted between hand-offs to the rasterizer (see GlFlush): enough to keep its threads busy,
    // few enough hand-offs that reloading the tiles of the frame stays cheap.
    private const int HandOffTriangles = 8000;

    // Pixels beyond the 3D content's rows that the edge smoothing still changes (it blends background pixels
    // next to an edge too).
    private const int ContentMargin = 4;

    private static readonly RlColor NoCameraColor = new(24, 26, 32, 255);
    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.6f));

    private readonly MeshCache3D _meshes = new();
    private readonly ShadowMap3D _shadow = new();
    private readonly ShadowCasterSplit _split = new();
    private readonly ShadowCasterCulling _casterCulling = new();
    // World to the light's clip space for this frame: the map's frame, then the map's own projection.
    private Matrix4x4 _lightViewProj = Matrix4x4.Identity;
    private Node? _turnFrame;
    private Matrix4x4 _turnFrameAt;
    private int _frameStill;
    private bool _frameLightSet;
    private Vector3 _frameLightDirection;
    private Vector3 _worldLightDirection;
    private readonly SceneTarget3D _target;
    private readonly ViewCulling _culling = new();
    private readonly ScreenRows _rows = new();
    private float _backgroundTime;
    private ShaderProgram3D _lit = null!;
    private ShaderProgram3D _litWood = null!;
    private ShaderProgram3D _unlit = null!;
    private ShaderProgram3D _outline = null!;
    private ShaderProgram3D _depth = null!;
    private ShaderProgram3D _gradient = null!;
    private GpuMesh3D? _screenQuad;
    private bool _ready;

    private readonly Vector4[] _batchModels = new Vector4[ShaderLimits.MaxInstances * 4];
    private readonly Vector4[] _batchColors = new Vector4[ShaderLimits.MaxInstances];
    private readonly Vector4[] _batchParams = new Vector4[ShaderLimits.MaxInstances];

    private DrawItem[] _items = new DrawItem[256];
    private long[] _keys = new long[256];
    private int[] _order = new int[256];
    private long[] _casterKeys = new long[256];
    private int[] _casterOrder = new int[256];
    private long[] _movingKeys = new long[256];
    private int[] _movingOrder = new int[256];
    private long[] _outlineKeys = new long[256];
    private int[] _outlineOrder = new int[256];
    private int _count;
    private int _visible;
    private int _casters;
    private int _moving;
    private int _outlines;

    private bool _shadowsOn;

    private bool _litParamsClear;
    private ShaderProgram3D? _bound;
    private int _sinceHandOff;
    private FrameUniforms _frame;

    public Renderer3D(int samples) => _target = new SceneTarget3D(samples);

    public void Draw(World world, int width, int height)
    {
        RenderStats.BeginFrame();
        EnsureReady();
        Rlgl.DrawRenderBatchActive();

        var camera = Camera.FindMain(world);
        if (camera is null)
        {
            RL.ClearBackground(NoCameraColor);
            RenderStats.EndFrame();
            return;
        }

        var aspect = width / (float)Math.Max(1, height);
        var view = camera.worldToCameraMatrix;
        var proj = Camera.Perspective(camera.fieldOfView, aspect, camera.nearClipPlane, camera.farClipPlane);
        var viewProj = view * proj;
        var cameraPos = camera.Node.Position;
        var cameraForward = camera.Node.Forward;
        _culling.Begin(viewProj, cameraPos, camera.nearClipPlane, aspect);
        _rows.Begin(viewProj, camera.nearClipPlane);
        // Wall-clock time: the lights keep drifting while the game is paused, as a living screen should.
        _backgroundTime = (float)(Time.realtimeSinceStartup % 3600.0);

        Collect(world, cameraPos, cameraForward, camera.farClipPlane);

        var light = Light.FindMain(world);
        PrepareFrame(light, viewProj, cameraPos);
        if (_shadowsOn) DrawShadowMap();

        var (low, high) = _rows.Rows(height, ContentMargin);
        var buffered = _target.Begin(width, height, low, high);
        Rlgl.Viewport(0, 0, width, height);
        ClearTarget(camera);
        DrawScene(camera);
        if (buffered && _screenQuad is not null)
        {
            (low, high) = _target.End(_screenQuad);
            DrawBackgroundAround(camera, low, high, width, height);
        }
        RestoreState();
        // The last part of the scene rasterizes while the overlay is submitted.
        GlFlush.Now();
        _sinceHandOff = 0;

        _meshes.SweepIfDue();
        RenderStats.EndFrame();
    }

    private void EnsureReady()
    {
        if (_ready) return;
        _ready = true;
        _lit = ShaderProgram3D.Load("lit", LitShader.Vertex, LitShader.Fragment);
        _litWood = ShaderProgram3D.Load("lit wood", LitShader.WoodVertex, LitShader.WoodFragment);
        _unlit = ShaderProgram3D.Load("unlit", UnlitShader.Vertex, UnlitShader.Fragment);
        _outline = ShaderProgram3D.Load("outline", OutlineShader.Vertex, OutlineShader.Fragment);
        _depth = ShaderProgram3D.Load("shadow depth", DepthShader.Vertex, DepthShader.Fragment);
        _gradient = ShaderProgram3D.Load("background", GradientShader.Vertex, GradientShader.Fragment);
        _screenQuad = GpuMesh3D.Upload(Primitives.Quad(2f, 2f));
        if (!_lit.IsFallback && !_depth.IsFallback) _shadow.Create();
    }

    /// <summary>
    /// Gathers the enabled renderers: visible ones get a sort key; those outside the view or hidden behind an
    /// occluder are kept only as shadow casters.
    /// </summary>
    private void Collect(World world, Vector3 cameraPos, Vector3 cameraForward, float far)
    {
        _count = 0;
        _visible = 0;
        _outlines = 0;
        var renderers = world.Set<MeshRenderer>().Items;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled) continue;
            var mesh = r.mesh;
            var material = r.sharedMaterial;
            if (mesh is null || material is null) continue;
            var model = r.Node.WorldMatrix;
            // Shadows are soft and seen from afar: casters always draw their low-detail mesh into the map.
            var shadowMesh = mesh.lowDetail ?? mesh;
            if (r.DrawsLowDetail(cameraPos, model)) mesh = mesh.lowDetail!;
            var gpu = _meshes.Get(mesh);
            if (gpu is null) continue;
            var shadowGpu = shadowMesh == mesh ? gpu : _meshes.Get(shadowMesh) ?? gpu;
            if (shadowGpu == gpu) shadowMesh = mesh;

            var bounds = mesh.bounds.Transform(model);
            var visible = _culling.InFrustum(bounds);
            if (!visible)
            {
                RenderStats.CountCulled();
                if (!r.castShadows) continue;
            }
            else if (mesh.occluders.Length > 0 && material.MainColor.a >= 0.999f)
            {
                _culling.AddOccluders(mesh, model);
            }

            if (_count == _items.Length) Grow();
            _items[_count] = new DrawItem
            {
                Renderer = r,
                Material = material,
                Gpu = gpu,
                Mesh = mesh,
                MeshId = mesh.Id,
                ShadowGpu = shadowGpu,
                ShadowMesh = shadowMesh,
                ShadowMeshId = shadowMesh.Id,
                Model = model,
                Bounds = bounds,
                Visible = visible,
                CastsShadow = r.castShadows,
            };
            _count++;
        }

        for (var i = 0; i < _count; i++)
        {
            ref var item = ref _items[i];
            if (!item.Visible) continue;
            var material = item.Material;
            // The outline hull reaches past the mesh by its width (in world units).
            var local = item.Mesh.bounds;
            if (material.OutlineWidth > 0f) local = local with { extents = local.extents + new Vector3(material.OutlineWidth / SmallestScale(item.Model)) };
            if (_culling.IsHidden(local, item.Model))
            {
                item.Visible = false;
                RenderStats.CountOccluded();
                continue;
            }
            _rows.Add(material.OutlineWidth > 0f ? item.Bounds with { extents = item.Bounds.extents + new Vector3(material.OutlineWidth) } : item.Bounds);
            _order[_visible] = i;
            _keys[_visible] = SortKey(material, item.Renderer.receiveShadows, item.MeshId, Vector3.Dot(item.Bounds.center - cameraPos, cameraForward), far);
            _visible++;
            if (material.OutlineWidth > 0f)
            {
                _outlineOrder[_outlines] = i;
                _outlineKeys[_outlines] = item.MeshId;
                _outlines++;
            }
        }
        Array.Sort(_keys, _order, 0, _visible);
        Array.Sort(_outlineKeys, _outlineOrder, 0, _outlines);
    }

    /// <summary>
    /// Lit before unlit before see-through. Opaque renderers go near to far in slabs of depth, so that the depth
    /// test rejects the pixels of what is drawn behind them before they are shaded; inside a slab renderers of one
    /// mesh sit together so that they become one instanced draw. See-through renderers go far to near.
    /// </summary>
    private static long SortKey(Material material, bool receive, int meshId, float depth, float far)
    {
        var c = material.MainColor;
        var nearness = Math.Clamp(1f - depth / MathF.Max(far, 1e-3f), 0f, 1f);
        if (c.a < 0.999f) return ((long)PassTransparent << PassShift) | (long)(nearness * (1L << 40));
        var pass = material.shader == ShaderKind.Unlit ? PassUnlit : PassLit;
        var slab = (long)Math.Min(MathF.Max(depth, 0f) / DepthSlab, (1L << SlabBits) - 1);
        return ((long)pass << PassShift) | ((receive ? 1L : 0L) << (PassShift - 1)) | (slab << MeshBits) | (meshId & ((1L << MeshBits) - 1));
    }

    private void PrepareFrame(Light? light, in Matrix4x4 viewProj, Vector3 cameraPos)
    {
        var direction = light is null ? DefaultLightDirection : light.direction;
        var lightColor = light is null ? Color.white : light.color;
        var intensity = light?.intensity ?? 1f;
        _frame = new FrameUniforms
        {
            ViewProj = viewProj,
            CameraPos = cameraPos,
            ToLight = -Vector3.Normalize(direction),
            LightColor = Linear(lightColor) * MathF.Max(0f, intensity),
            Sky = Linear(light?.ambientSky ?? Color.FromBytes(150, 162, 186)),
            Ground = Linear(light?.ambientGround ?? Color.FromBytes(104, 92, 84)),
        };

        _shadowsOn = light is not null && light.shadowStrength > 0f && _shadow.Available && _visible > 0;
        if (!_shadowsOn)
        {
            _frame.ShadowParams = Vector4.Zero;
            return;
        }

        var toFrame = FollowTurnFrame(light!, direction, out var frameDirection);
        for (var i = 0; i < _count; i++)
        {
            ref var item = ref _items[i];
            item.ShadowModel = item.Model * toFrame;
        }
        if (!FitLight(_shadow, frameDirection, cullCasters: true))
        {
            // Nothing in view takes shadows.
            _shadowsOn = false;
            _frame.ShadowParams = Vector4.Zero;
            return;
        }
        CullHiddenCasters();

        _split.Begin(_shadow.LightViewProj);
        for (var i = 0; i < _count; i++)
        {
            ref var item = ref _items[i];
            if (item.Renderer.castShadows) item.ShadowStill = _split.Add(item.Renderer, item.ShadowMeshId, item.ShadowModel, item.CastsShadow, Footprint(in item));
        }
        _split.End();
        _lightViewProj = toFrame * _shadow.LightViewProj;
        PrepareSettle(toFrame);
        _casters = 0;
        _moving = 0;
        var added = 0;
        for (var i = 0; i < _count; i++)
        {
            ref var item = ref _items[i];
            if (!item.CastsShadow) continue;
            item.ShadowIndex = added;
            if (_split.IsStatic(added++))
            {
                _casterOrder[_casters] = i;
                _casterKeys[_casters++] = item.ShadowMeshId;
            }
            else
            {
                _movingOrder[_moving] = i;
                _movingKeys[_moving++] = item.ShadowMeshId;
            }
        }
        Array.Sort(_casterKeys, _casterOrder, 0, _casters);
        Array.Sort(_movingKeys, _movingOrder, 0, _moving);
        _shadow.Sample(_split.HasMoving);

        var softness = Math.Clamp(light!.shadowSoftness, 0f, 1f);
        var extent = MathF.Max(_shadow.Extent.X, _shadow.Extent.Y);
        // The blur keeps the width it had when the map was 2048 texels wide (one and a half of those texels).
        var radiusWorld = _shadow.WorldPerTexel * 0.75f + softness * 0.12f;
        _frame.ShadowParams = new Vector4(
            Math.Clamp(light.shadowStrength, 0f, 1f),
            radiusWorld / extent,
            _shadow.WorldPerTexel * 2f + radiusWorld * 0.5f,
            (_shadow.WorldPerTexel * 2f + radiusWorld * 0.25f) / _shadow.DepthRange);
        _frame.LightViewProj = _lightViewProj;
        _frame.ShadowsReady = true;
    }

    /// <summary>
    /// The shadow map lives in the frame of the light's turntable (<see cref="Light.turnFrame"/>): while the frame
    /// turns, the light keeps the direction it had in that frame when the turn began, so what the frame carries keeps
    /// its place in the map and only what moves against it is drawn again. Once the frame has rested for as long as a
    /// caster must, the light takes its own direction again (one redraw). Returns world-to-frame.
    /// </summary>
    private Matrix4x4 FollowTurnFrame(Light light, Vector3 direction, out Vector3 frameDirection)
    {
        var frame = light.turnFrame;
        if (frame is null || frame.IsDestroyed || !Matrix4x4.Invert(frame.WorldMatrix, out var toFrame))
        {
            _shadow.HoldFit = false;
            _frameStill = 0;
            frameDirection = direction;
            return Matrix4x4.Identity;
        }
        var at = frame.WorldMatrix;
        if (frame != _turnFrame || at != _turnFrameAt)
        {
            _turnFrame = frame;
            _turnFrameAt = at;
            _frameStill = 0;
        }
        else if (_frameStill < int.MaxValue) _frameStill++;
        var settled = _frameStill >= ShadowCasterSplit.RestFrames || !_frameLightSet;
        if (settled || direction != _worldLightDirection)
        {
            _frameLightDirection = Vector3.TransformNormal(direction, toFrame);
            _worldLightDirection = direction;
            _frameLightSet = true;
        }
        _shadow.HoldFit = !settled;
        frameDirection = _frameLightDirection;
        return toFrame;
    }

    /// <summary>Leaves out of the shadow pass the casters that lie wholly behind solid boxes of other casters, seen from the light.</summary>
    private void CullHiddenCasters()
    {
        _casterCulling.Begin(_shadow.LightView, _shadow.LightMin, _shadow.LightMax);
        for (var i = 0; i < _count; i++)
        {
            ref var item = ref _items[i];
            if (item.CastsShadow && item.Renderer.mesh!.occluders.Length > 0) _casterCulling.AddOccluders(item.Renderer.mesh, item.ShadowModel);
        }
        _casterCulling.EndOccluders();
        for (var i = 0; i < _count; i++)
        {
            ref var item = ref _items[i];
            var mesh = item.Renderer.mesh!;
            if (item.CastsShadow && mesh.occluders.Length == 0 && _casterCulling.IsHidden(mesh.bounds, item.ShadowModel)) item.CastsShadow = false;
        }
    }

    /// <summary>Draws what changed of the shadow map: the static casters, the moving ones over a copy, or nothing.</summary>
    private void DrawShadowMap()
    {
        DrawSettlePart();
        if (!_split.RebuildStatic && !_split.RedrawMoving) return;
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        if (_split.PatchOnly)
        {
            PatchStaticMap();
        }
        else if (_split.RebuildStatic && _settle.Adopt)
        {
            AdoptSettledMap();
        }
        else if (_split.RebuildStatic)
        {
            RenderStats.CountShadowRebuild();
            _shadow.BeginStatic();
            DrawBatches(_casterOrder, 0, _casters, Batch.Depth);
            _shadow.End();
        }
        if (_split.RebuildStatic) _movingCopyStale = true;
        if (_split.RedrawMoving) DrawMovingMap();
        _bound = null;
    }

    private void ClearTarget(Camera camera)
    {
        var bottom = camera.backgroundBottom;
        Rlgl.ClearColor(ToByte(bottom.r), ToByte(bottom.g), ToByte(bottom.b), 255);
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>
    /// The background gradient, drawn after the opaque scene at the far plane with the depth test on, so that it
    /// shades only the pixels nothing covers.
    /// </summary>
    private void DrawBackground(Camera camera)
    {
        if (_gradient.IsFallback || _screenQuad is null) return;
        Rlgl.EnableDepthTest();
        DrawGradient(camera);
    }

    /// <summary>
    /// The background straight into the window in the rows outside [low, high), which the scene buffer did not bring:
    /// nothing but the background is there.
    /// </summary>
    private void DrawBackgroundAround(Camera camera, int low, int high, int width, int height)
    {
        if (low <= 0 && high >= height) return;
        Rlgl.DisableDepthTest();
        Rlgl.EnableScissorTest();
        if (low > 0) BackgroundRows(camera, 0, low, width);
        if (high < height) BackgroundRows(camera, high, height, width);
        Rlgl.DisableScissorTest();
    }

    private void BackgroundRows(Camera camera, int low, int high, int width)
    {
        Rlgl.Scissor(0, low, width, high - low);
        if (!_gradient.IsFallback && _screenQuad is not null)
        {
            DrawGradient(camera);
            return;
        }
        var bottom = camera.backgroundBottom;
        Rlgl.ClearColor(ToByte(bottom.r), ToByte(bottom.g), ToByte(bottom.b), 255);
        Rlgl.ClearScreenBuffers();
    }

    private void DrawGradient(Camera camera)
    {
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _gradient.Use();
        _gradient.Set(Uniform3D.TopColor, camera.backgroundTop);
        _gradient.Set(Uniform3D.BottomColor, camera.backgroundBottom);
        _gradient.Set(Uniform3D.GlowColor, camera.backgroundGlow);
        _gradient.Set(Uniform3D.Time, _backgroundTime);
        _screenQuad!.Draw();
        RenderStats.CountDraw(_screenQuad.Triangles, shadow: false);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        _bound = null;
    }

    private void DrawScene(Camera camera)
    {
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.ActiveTextureSlot(ShadowTextureUnit);
        Rlgl.EnableTexture(_frame.ShadowsReady ? _shadow.DepthTexture : Rlgl.GetTextureIdDefault());
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(Rlgl.GetTextureIdDefault());

        var firstTransparent = _visible;
        for (var k = 0; k < _visible; k++)
        {
            if ((_keys[k] >> PassShift) != PassTransparent) continue;
            firstTransparent = k;
            break;
        }
        DrawBatches(_order, 0, firstTransparent, Batch.Surface);

        if (_outlines > 0 && !_outline.IsFallback)
        {
            Rlgl.SetCullFace(CullFront);
            DrawBatches(_outlineOrder, 0, _outlines, Batch.Outline);
            Rlgl.SetCullFace(CullBack);
        }

        DrawBackground(camera);

        if (firstTransparent < _visible)
        {
            Rlgl.DisableDepthMask();
            DrawBatches(_order, firstTransparent, _visible, Batch.Surface);
            Rlgl.EnableDepthMask();
        }
    }

    /// <summary>Draws a sorted run of renderers, one draw per stretch of the same mesh and shader state.</summary>
    private void DrawBatches(int[] order, int start, int end, Batch kind)
    {
        var k = start;
        while (k < end)
        {
            ref var first = ref _items[order[k]];
            var program = ProgramFor(kind, first.Material);
            var receive = first.Renderer.receiveShadows;
            var n = 1;
            while (k + n < end && n < ShaderLimits.MaxInstances)
            {
                ref var next = ref _items[order[k + n]];
                if ((kind == Batch.Depth ? next.ShadowGpu != first.ShadowGpu : next.Gpu != first.Gpu) || ProgramFor(kind, next.Material) != program) break;
                if (kind == Batch.Surface && next.Renderer.receiveShadows != receive) break;
                // The finish is one uniform per batch; a dimmed item's is flat, so it does not share a batch with a lit one.
                if (kind == Batch.Surface && !SameSurface(next.Material, first.Material)) break;
                n++;
            }
            Bind(program);
            if (program.IsFallback) DrawEach(program, order, k, n, kind);
            else DrawInstances(program, order, k, n, kind, receive);
            k += n;
        }
    }

    private ShaderProgram3D ProgramFor(Batch kind, Material material) => kind switch
    {
        Batch.Depth => _depth,
        Batch.Outline => _outline,
        _ => material.shader == ShaderKind.Unlit ? _unlit
            : material.finish == SurfaceFinish.Wood && !_litWood.IsFallback ? _litWood : _lit,
    };

    private bool IsLit(ShaderProgram3D program) => program == _lit || program == _litWood;

    private static bool SameSurface(Material a, Material b) => a.finish == b.finish && (a.Desaturate > 0f) == (b.Desaturate > 0f);

    private static Vector4 SurfaceTerms(Material m) => SurfaceFinishes.Of(m);

    private void DrawInstances(ShaderProgram3D program, int[] order, int start, int n, Batch kind, bool receive)
    {
        for (var j = 0; j < n; j++)
        {
            ref var item = ref _items[order[start + j]];
            ref readonly var m = ref item.Model;
            _batchModels[j * 4] = new Vector4(m.M11, m.M12, m.M13, m.M14);
            _batchModels[j * 4 + 1] = new Vector4(m.M21, m.M22, m.M23, m.M24);
            _batchModels[j * 4 + 2] = new Vector4(m.M31, m.M32, m.M33, m.M34);
            _batchModels[j * 4 + 3] = new Vector4(m.M41, m.M42, m.M43, m.M44);
            var c = kind == Batch.Outline ? item.Material.OutlineColor : item.Material.MainColor;
            _batchColors[j] = new Vector4(c.r, c.g, c.b, c.a);
            if (kind == Batch.Outline) _batchParams[j] = new Vector4(item.Material.OutlineWidth, 0f, 0f, 0f);
        }
        if (IsLit(program))
        {
            program.Set(Uniform3D.Receive, receive ? 1f : 0f);
            program.Set(Uniform3D.Surface, SurfaceTerms(_items[order[start]].Material));
            SetLitParams(program, order, start, n);
        }
        program.SetArray(Uniform3D.Models, _batchModels.AsSpan(0, n * 4));
        if (kind != Batch.Depth) program.SetArray(Uniform3D.Colors, _batchColors.AsSpan(0, n));
        if (kind == Batch.Outline) program.SetArray(Uniform3D.Params, _batchParams.AsSpan(0, n));
        var gpu = kind == Batch.Depth ? _items[order[start]].ShadowGpu : _items[order[start]].Gpu;
        gpu.DrawInstanced(n);
        RenderStats.CountDraw(gpu.Triangles * n, kind == Batch.Depth);
        if (kind != Batch.Depth) HandOff(gpu.Triangles * n);
    }

    /// <summary>
    /// The lit shader's per-instance desaturation. Almost every batch has none, so a run of zeros is sent once
    /// and kept until a batch with dimmed goods overwrites it.
    /// </summary>
    private void SetLitParams(ShaderProgram3D program, int[] order, int start, int n)
    {
        var any = false;
        for (var j = 0; j < n; j++)
        {
            var d = _items[order[start + j]].Material.Desaturate;
            _batchParams[j] = new Vector4(d, 0f, 0f, 0f);
            any |= d > 0f;
        }
        if (any)
        {
            program.SetArray(Uniform3D.Params, _batchParams.AsSpan(0, n));
            _litParamsClear = false;
        }
        else if (!_litParamsClear)
        {
            Array.Clear(_batchParams);
            program.SetArray(Uniform3D.Params, _batchParams);
            _litParamsClear = true;
        }
    }

    /// <summary>Flushes once enough triangles have piled up since the last flush.</summary>
    private void HandOff(int triangles)
    {
        _sinceHandOff += triangles;
        if (_sinceHandOff < HandOffTriangles) return;
        _sinceHandOff = 0;
        GlFlush.Now();
    }

    /// <summary>raylib's default shader standing in for a program that did not build: one plain draw per renderer.</summary>
    private void DrawEach(ShaderProgram3D program, int[] order, int start, int n, Batch kind)
    {
        if (kind != Batch.Surface) return;
        for (var j = 0; j < n; j++)
        {
            ref var item = ref _items[order[start + j]];
            program.Set(Uniform3D.Mvp, item.Model * _frame.ViewProj);
            program.Set(Uniform3D.Color, item.Material.MainColor);
            item.Gpu.Draw();
            RenderStats.CountDraw(item.Gpu.Triangles, shadow: false);
        }
    }

    /// <summary>Binds a program and brings its per-frame uniforms up to date (unchanged values are not sent).</summary>
    private void Bind(ShaderProgram3D program)
    {
        if (_bound == program) return;
        _bound = program;
        program.Use();
        program.Set(Uniform3D.ViewProj, program == _depth ? _lightViewProj : _frame.ViewProj);
        if (!IsLit(program)) return;
        program.Set(Uniform3D.CameraPos, _frame.CameraPos);
        program.Set(Uniform3D.LightDir, _frame.ToLight);
        program.Set(Uniform3D.LightColor, _frame.LightColor);
        program.Set(Uniform3D.SkyColor, _frame.Sky);
        program.Set(Uniform3D.GroundColor, _frame.Ground);
        program.Set(Uniform3D.ShadowParams, _frame.ShadowsReady ? _frame.ShadowParams : Vector4.Zero);
        if (_frame.ShadowsReady) program.Set(Uniform3D.LightViewProj, _frame.LightViewProj);
        program.SetSampler(Uniform3D.ShadowMap, ShadowTextureUnit);
    }

    /// <summary>Leaves raylib's 2D state as it expects it for the overlay.</summary>
    private void RestoreState()
    {
        Rlgl.ActiveTextureSlot(ShadowTextureUnit);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
        Rlgl.DisableScissorTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableColorBlend();
        _bound = null;
        _frame.ShadowsReady = false;
    }

    private void Grow()
    {
        var size = _items.Length * 2;
        Array.Resize(ref _items, size);
        Array.Resize(ref _keys, size);
        Array.Resize(ref _order, size);
        Array.Resize(ref _casterKeys, size);
        Array.Resize(ref _casterOrder, size);
        Array.Resize(ref _movingKeys, size);
        Array.Resize(ref _movingOrder, size);
        Array.Resize(ref _patchOrder, size);
        Array.Resize(ref _patchKeys, size);
        Array.Resize(ref _outlineKeys, size);
        Array.Resize(ref _outlineOrder, size);
    }

    private static float SmallestScale(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        var y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        var z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Max(MathF.Sqrt(MathF.Min(x, MathF.Min(y, z))), 1e-6f);
    }

    private static Vector3 Linear(Color c) => new(MathF.Pow(c.r, 2.2f), MathF.Pow(c.g, 2.2f), MathF.Pow(c.b, 2.2f));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        if (!_ready) return;
        _meshes.Clear();
        _screenQuad?.Unload();
        _shadow.Unload();
        _target.Unload();
        _lit.Unload();
        _litWood.Unload();
        _unlit.Unload();
        _outline.Unload();
        _depth.Unload();
        _gradient.Unload();
        _ready = false;
    }

    private enum Batch
    {
        Surface,
        Outline,
        Depth,
    }

    private struct DrawItem
    {
        public MeshRenderer Renderer;
        public Material Material;
        public GpuMesh3D Gpu;
        public Mesh Mesh;
        public int MeshId;
        /// <summary>What the item draws into the shadow map (its low-detail mesh when it has one).</summary>
        public GpuMesh3D ShadowGpu;
        public Mesh ShadowMesh;
        public int ShadowMeshId;
        /// <summary>The item's place among this frame's casters in the shadow split.</summary>
        public int ShadowIndex;
        /// <summary>Frames the caster has stood still in the shadow map's frame.</summary>
        public int ShadowStill;
        public Matrix4x4 Model;
        /// <summary>The model matrix in the shadow map's frame (see FollowTurnFrame).</summary>
        public Matrix4x4 ShadowModel;
        public Bounds Bounds;
        public bool Visible;
        public bool CastsShadow;
    }

    private struct FrameUniforms
    {
        public Matrix4x4 ViewProj;
        public Vector3 CameraPos;
        public Vector3 ToLight;
        public Vector3 LightColor;
        public Vector3 Sky;
        public Vector3 Ground;
        public Vector4 ShadowParams;
        public Matrix4x4 LightViewProj;
        public bool ShadowsReady;
    }
}
