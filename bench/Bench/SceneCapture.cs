/*
 * Runs the game without a window, copies one frame's scene into plain arrays, and saves or reloads
 * that snapshot as a binary file. Take boots the host and calls From, which reads the camera and
 * light, turns renderers into CapturedObject entries through Object and Place, then runs
 * CullAsTheGame and collects the overlay. Object leaves each entry's source mesh and matrix in the
 * static CaptureMeshes table, which CullAsTheGame reads and then empties, so culling has to follow
 * collection. Write and Read share one untagged field order and must be changed together.
 */
using System.Numerics;
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Storage;

namespace CabinetMatch.Bench;

/// <summary>
/// What the game's window draws at a level: every visible mesh renderer with its triangles already placed in the
/// world, its colour and the camera and light. Built by the real game (headless) and written to a file, so the bare
/// program draws exactly these triangles with nothing of the engine in between.
/// </summary>
internal sealed class SceneCapture
{
    public Vector3 CameraPosition;
    public Vector3 CameraForward;
    public Vector3 CameraUp;
    public float FieldOfView;
    public Vector3 LightDirection;
    /// <summary>
    /// World to clip space, row-vector order: a point is multiplied by the view first and by the
    /// projection second. It has to stay a field, because Read assigns its elements in place, which
    /// C# rejects on a property that returns a struct.
    /// </summary>
    public Matrix4x4 ViewProj;
    /// <summary>
    /// This default and the intensity below hold when no root carries a light; the ambient and
    /// shadow values then stay zero.
    /// </summary>
    public Vector4 LightColor = Vector4.One;
    public float LightIntensity = 1f;
    public Vector4 AmbientSky;
    public Vector4 AmbientGround;
    public float ShadowStrength;
    public float ShadowSoftness;
    public Vector4 BackgroundTop;
    public Vector4 BackgroundBottom;
    public Vector4 BackgroundGlow;
    public List<CapturedObject> Objects { get; } = new();

    /// <summary>The overlay's drawn elements in draw order, as window-pixel quads (y down).</summary>
    public List<OverlayQuad> Overlay { get; } = new();

    internal sealed class OverlayQuad
    {
        /// <summary>
        /// Exactly four corners: Write stores no count for them and Read expects four.
        /// </summary>
        public Vector2[] Corners = new Vector2[4];
        public Vector4 Tint;
        public bool IsText;
    }

    /// <summary>Which floors draw an object: the naive and batched ones draw every active renderer at full detail.</summary>
    internal enum Floors : byte
    {
        /// <summary>
        /// The numeric value goes into the file as one byte, so reordering these members changes
        /// the meaning of captures already written.
        /// </summary>
        All,
        NaiveAndBatched,
        FairOnly,
    }

    internal sealed class CapturedObject
    {
        /// <summary>
        /// An object drawn at low detail appears twice in Objects, as NaiveAndBatched with the full
        /// mesh and as FairOnly with the low one; others appear once as All.
        /// </summary>
        public Floors DrawnBy;
        /// <summary>Kept by the game's view culling (the fair floor draws only these; casters go to the map anyway).</summary>
        public bool Visible = true;
        public Vector4 Color;
        public bool CastsShadow;
        public bool ReceivesShadow;
        /// <summary>
        /// Decides during capture whether the object may hide others. It is not written to the
        /// file, so after Read it holds this default.
        /// </summary>
        public bool Opaque = true;
        /// <summary>
        /// In world units: culling divides it by the model's scale before growing the local bounds.
        /// </summary>
        public float OutlineWidth;
        public Vector4 OutlineColor;
        public Vector3[] Positions = [];
        /// <summary>
        /// Parallel to Positions, like Normals and VertexColors: one entry per vertex, with Indices
        /// pointing into all four.
        /// </summary>
        public Vector3[] Hull = [];
        public Vector3[] Normals = [];
        public uint[] VertexColors = [];
        public int[] Indices = [];
    }

    /// <summary>Boots the game headless at <paramref name="level"/>, opens its play screen and takes what is shown.</summary>
    public static SceneCapture Take(int level)
    {
        // Declared before the try, so the host is still alive while the finally block runs and is
        // disposed after it.
        using var host = new HeadlessHost();
        var data = Directory.CreateTempSubdirectory("cm-bench-capture-");
        try
        {
            // The temporary data folder gives the run its own storage, and the seed is the same
            // for every capture. The level is formatted with the invariant culture so the parser
            // gets plain digits whatever the machine's locale.
            var cmd = CommandLine.Parse(["--data-dir", data.FullName, "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "3"], out _)!;
            var boot = MainScene.Build(host.Host, cmd);
            if (!boot.Ok) throw new InvalidOperationException(boot.Error);
            host.Step(2);
            UIManager.CloseAllUI();
            UIManager.OpenUI(UIID.UI_Play, UIID.UI_None);
            host.Step(30);
            // From copies the geometry into its own arrays, so the result outlives the host and
            // the folder removed below.
            return From(host);
        }
        finally
        {
            // Runs on failure too, and lets go of the preferences before their folder is deleted.
            PlayerPrefs.Unbind();
            data.Delete(recursive: true);
        }
    }

    private static SceneCapture From(HeadlessHost host)
    {
        var capture = new SceneCapture();
        var camera = Camera.main ?? throw new InvalidOperationException("no main camera");
        // The camera node's own world matrix, not its inverse: the translation is the eye
        // position, and the local +Z and +Y axes turned by it give forward and up.
        var view = camera.Node.WorldMatrix;
        capture.CameraPosition = view.Translation;
        capture.CameraForward = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, view));
        capture.CameraUp = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, view));
        capture.FieldOfView = camera.fieldOfView;
        // The cast to float matters: as integers, 720 / 1280 would give an aspect of 0.
        capture.ViewProj = camera.worldToCameraMatrix * Camera.Perspective(camera.fieldOfView, Screen.width / (float)Screen.height, camera.nearClipPlane, camera.farClipPlane);
        capture.BackgroundTop = V(camera.backgroundTop);
        capture.BackgroundBottom = V(camera.backgroundBottom);
        capture.BackgroundGlow = V(camera.backgroundGlow);
        // Fallback direction, replaced by any light found on a root; with several, the last root
        // visited wins.
        capture.LightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.6f));
        foreach (var root in host.World.Roots)
        {
            if (root.GetComponent<Light>() is { } light)
            {
                capture.LightDirection = Vector3.Normalize(light.direction);
                capture.LightColor = V(light.color);
                capture.LightIntensity = light.intensity;
                capture.AmbientSky = V(light.ambientSky);
                capture.AmbientGround = V(light.ambientGround);
                capture.ShadowStrength = light.shadowStrength;
                capture.ShadowSoftness = light.shadowSoftness;
            }
            foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
            {
                if (!r.IsActiveAndEnabled || r.mesh is not { } mesh || r.sharedMaterial is not { } material) continue;
                // The game draws dimmed goods and goods turned away from their low-detail mesh: the fair floor does too.
                var low = r.DrawsLowDetail(camera.Node.Position, r.Node.WorldMatrix) ? mesh.lowDetail : null;
                // A renderer flagged for low detail whose mesh has no low version falls back to a
                // single All entry with the full mesh.
                capture.Objects.Add(Object(r, mesh, material, low is null ? Floors.All : Floors.NaiveAndBatched));
                if (low is not null) capture.Objects.Add(Object(r, low, material, Floors.FairOnly));
            }
        }
        // Needs every object collected first, because any of them may hide any other.
        CullAsTheGame(capture, camera);
        OverlayCapture.Take(host.World, capture.Overlay);
        return capture;
    }

    private static CapturedObject Object(MeshRenderer r, Mesh mesh, Material material, Floors floors)
    {
        var o = Place(mesh, r.Node.WorldMatrix, material.MainColor);
        o.DrawnBy = floors;
        o.CastsShadow = r.castShadows;
        o.ReceivesShadow = r.receiveShadows;
        o.OutlineWidth = material.OutlineWidth;
        o.OutlineColor = V(material.OutlineColor);
        // Tolerates rounding in the alpha: 0.9995 still counts as opaque, 0.99 does not.
        o.Opaque = material.MainColor.a >= 0.999f;
        // The entry itself keeps only world-space vertices, while culling needs the mesh's local
        // bounds and occluder boxes together with the matrix.
        CaptureMeshes.Add(o, (mesh, r.Node.WorldMatrix));
        return o;
    }

    /// <summary>
    /// Keyed by object identity, as CapturedObject defines no equality of its own. Filled by
    /// Object, emptied at the end of CullAsTheGame.
    /// </summary>
    private static readonly Dictionary<CapturedObject, (Mesh Mesh, Matrix4x4 Model)> CaptureMeshes = new();

    /// <summary>
    /// The game's view culling on the captured frame: outside the view, or hidden behind the solid boxes of opaque
    /// renderers in front (as the renderer collects them), an object is left out of the fair floor's colour pass.
    /// </summary>
    private static void CullAsTheGame(SceneCapture capture, Camera camera)
    {
        var aspect = Screen.width / (float)Screen.height;
        var culling = new ViewCulling();
        culling.Begin(capture.ViewProj, camera.Node.Position, camera.nearClipPlane, aspect);
        // Entries for the naive and batched floors only are skipped and keep Visible at true.
        var fair = capture.Objects.Where(o => o.DrawnBy != Floors.NaiveAndBatched).ToList();
        // First pass: test against the view and register all occluders, so the hidden test below
        // does not depend on the order of objects.
        foreach (var o in fair)
        {
            var (mesh, model) = CaptureMeshes[o];
            o.Visible = culling.InFrustum(mesh.bounds.Transform(model));
            if (o.Visible && o.Opaque && mesh.occluders.Length > 0) culling.AddOccluders(mesh, model);
        }
        foreach (var o in fair)
        {
            if (!o.Visible) continue;
            var (mesh, model) = CaptureMeshes[o];
            var local = mesh.bounds;
            // The outline reaches beyond the mesh, so the local box grows by its width over the
            // smallest axis scale. With width 0.02 and scales 2, 1 and 0.5 it grows by 0.04
            // locally, which is 0.08, 0.04 and 0.02 in the world: at least the width on each axis.
            if (o.OutlineWidth > 0f) local = local with { extents = local.extents + new Vector3(o.OutlineWidth / SmallestScale(model)) };
            if (culling.IsHidden(local, model)) o.Visible = false;
        }
        CaptureMeshes.Clear();
    }

    /// <summary>
    /// The matrix's first three rows are the model's axes, and their lengths its scales. The floor
    /// of 1e-6 keeps the caller's division finite for a flattened model.
    /// </summary>
    private static float SmallestScale(in Matrix4x4 m) =>
        MathF.Max(1e-6f, MathF.Min(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Min(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length())));

    private static Vector4 V(Color c) => new(c.r, c.g, c.b, c.a);

    private static CapturedObject Place(Mesh mesh, Matrix4x4 world, Color color)
    {
        var o = new CapturedObject
        {
            Color = new Vector4(color.r, color.g, color.b, color.a),
            Positions = new Vector3[mesh.VertexCount],
            Normals = new Vector3[mesh.VertexCount],
            Hull = new Vector3[mesh.VertexCount],
            VertexColors = new uint[mesh.VertexCount],
            Indices = mesh.Indices.ToArray(),
        };
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            o.Positions[i] = Vector3.Transform(mesh.Positions[i], world);
            // TransformNormal ignores translation; normalising removes the length that scale adds.
            o.Normals[i] = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], world));
            // Vertices past the end of the mesh's colour array become white, so a mesh without
            // colours is left untinted.
            var c = mesh.Colors.Length > i ? mesh.Colors[i] : Color.white;
            o.VertexColors[i] = Pack(c);
        }
        SmoothHull(o);
        return o;
    }

    /// <summary>Normals averaged over vertices that share a position: the outline hull's directions.</summary>
    private static void SmoothHull(CapturedObject o)
    {
        var sums = new Dictionary<(int, int, int), Vector3>();
        var keys = new (int, int, int)[o.Positions.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            var p = o.Positions[i] * 1e4f;
            // Rounding to 1/10000 of a unit joins vertices split for hard edges: 0.50001 and
            // 0.50004 both give 5000.
            keys[i] = ((int)MathF.Round(p.X), (int)MathF.Round(p.Y), (int)MathF.Round(p.Z));
            sums[keys[i]] = sums.GetValueOrDefault(keys[i]) + o.Normals[i];
        }
        for (var i = 0; i < keys.Length; i++)
        {
            var s = sums[keys[i]];
            // At a cube corner, normals along X, Y and Z sum to (1, 1, 1) and give about 0.577 on
            // each axis, so the hull stays closed there. Opposite normals cancel to nearly zero,
            // which cannot be normalised, so the vertex keeps its own.
            o.Hull[i] = s.LengthSquared() > 1e-12f ? Vector3.Normalize(s) : o.Normals[i];
        }
    }

    /// <summary>
    /// Red sits in the lowest byte and alpha in the highest, with fractions cut off: (1, 0.5, 0, 1)
    /// gives 255, 127, 0, 255, or 0xFF007FFF.
    /// </summary>
    private static uint Pack(Color c) =>
        (uint)(Math.Clamp(c.r, 0f, 1f) * 255f) | (uint)(Math.Clamp(c.g, 0f, 1f) * 255f) << 8
        | (uint)(Math.Clamp(c.b, 0f, 1f) * 255f) << 16 | (uint)(Math.Clamp(c.a, 0f, 1f) * 255f) << 24;

    /// <summary>
    /// Replaces an existing file at the path. Lists are preceded by their counts; nothing else
    /// marks where a field begins, so one changed field shifts all that follow.
    /// </summary>
    public void Write(string path)
    {
        using var w = new BinaryWriter(File.Create(path));
        Write(w, CameraPosition);
        Write(w, CameraForward);
        Write(w, CameraUp);
        w.Write(FieldOfView);
        Write(w, LightDirection);
        // Row by row: i = 6 is row 1, column 2, counted from zero.
        for (var i = 0; i < 16; i++) w.Write(ViewProj[i / 4, i % 4]);
        foreach (var v in new[] { LightColor, AmbientSky, AmbientGround, BackgroundTop, BackgroundBottom, BackgroundGlow }) Write(w, v);
        w.Write(LightIntensity);
        w.Write(ShadowStrength);
        w.Write(ShadowSoftness);
        w.Write(Overlay.Count);
        foreach (var q in Overlay)
        {
            foreach (var c in q.Corners) { w.Write(c.X); w.Write(c.Y); }
            Write(w, q.Tint);
            w.Write(q.IsText);
        }
        w.Write(Objects.Count);
        foreach (var o in Objects)
        {
            w.Write((byte)o.DrawnBy);
            w.Write(o.Visible);
            Write(w, o.Color);
            w.Write(o.CastsShadow);
            w.Write(o.ReceivesShadow);
            w.Write(o.OutlineWidth);
            Write(w, o.OutlineColor);
            // This one count also covers Normals, Hull and VertexColors, which must be as long as
            // Positions.
            w.Write(o.Positions.Length);
            foreach (var p in o.Positions) Write(w, p);
            foreach (var n in o.Normals) Write(w, n);
            foreach (var n in o.Hull) Write(w, n);
            foreach (var c in o.VertexColors) w.Write(c);
            w.Write(o.Indices.Length);
            foreach (var i in o.Indices) w.Write(i);
        }
    }

    public static SceneCapture Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        // Initialisers run in the order written, so these lines must stay in the file's order; the
        // same holds for the object initialiser below.
        var c = new SceneCapture
        {
            CameraPosition = Read(r),
            CameraForward = Read(r),
            CameraUp = Read(r),
            FieldOfView = r.ReadSingle(),
            LightDirection = Read(r),
        };
        for (var i = 0; i < 16; i++) c.ViewProj[i / 4, i % 4] = r.ReadSingle();
        c.LightColor = Read4(r);
        c.AmbientSky = Read4(r);
        c.AmbientGround = Read4(r);
        c.BackgroundTop = Read4(r);
        c.BackgroundBottom = Read4(r);
        c.BackgroundGlow = Read4(r);
        c.LightIntensity = r.ReadSingle();
        c.ShadowStrength = r.ReadSingle();
        c.ShadowSoftness = r.ReadSingle();
        var quads = r.ReadInt32();
        for (var k = 0; k < quads; k++)
        {
            var q = new OverlayQuad();
            for (var i = 0; i < 4; i++) q.Corners[i] = new Vector2(r.ReadSingle(), r.ReadSingle());
            q.Tint = Read4(r);
            q.IsText = r.ReadBoolean();
            c.Overlay.Add(q);
        }
        var count = r.ReadInt32();
        for (var k = 0; k < count; k++)
        {
            var o = new CapturedObject
            {
                DrawnBy = (Floors)r.ReadByte(),
                Visible = r.ReadBoolean(),
                Color = Read4(r),
                CastsShadow = r.ReadBoolean(),
                ReceivesShadow = r.ReadBoolean(),
                OutlineWidth = r.ReadSingle(),
                OutlineColor = Read4(r),
            };
            var n = r.ReadInt32();
            o.Positions = new Vector3[n];
            o.Normals = new Vector3[n];
            o.Hull = new Vector3[n];
            o.VertexColors = new uint[n];
            for (var i = 0; i < n; i++) o.Positions[i] = Read(r);
            for (var i = 0; i < n; i++) o.Normals[i] = Read(r);
            for (var i = 0; i < n; i++) o.Hull[i] = Read(r);
            for (var i = 0; i < n; i++) o.VertexColors[i] = r.ReadUInt32();
            o.Indices = new int[r.ReadInt32()];
            for (var i = 0; i < o.Indices.Length; i++) o.Indices[i] = r.ReadInt32();
            c.Objects.Add(o);
        }
        return c;
    }

    private static void Write(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X); w.Write(v.Y); w.Write(v.Z);
    }

    private static void Write(BinaryWriter w, Vector4 v)
    {
        w.Write(v.X); w.Write(v.Y); w.Write(v.Z); w.Write(v.W);
    }

    private static Vector4 Read4(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    private static Vector3 Read(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
}
