using System.Numerics;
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
    public List<CapturedObject> Objects { get; } = new();

    internal sealed class CapturedObject
    {
        public Vector4 Color;
        public Vector3[] Positions = [];
        public Vector3[] Normals = [];
        public uint[] VertexColors = [];
        public int[] Indices = [];
    }

    /// <summary>Boots the game headless at <paramref name="level"/>, opens its play screen and takes what is shown.</summary>
    public static SceneCapture Take(int level)
    {
        using var host = new HeadlessHost();
        var data = Directory.CreateTempSubdirectory("cm-bench-capture-");
        try
        {
            var cmd = CommandLine.Parse(["--data-dir", data.FullName, "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "3"], out _)!;
            var boot = MainScene.Build(host.Host, cmd);
            if (!boot.Ok) throw new InvalidOperationException(boot.Error);
            host.Step(2);
            UIManager.CloseAllUI();
            UIManager.OpenUI(UIID.UI_Play, UIID.UI_None);
            host.Step(30);
            return From(host);
        }
        finally
        {
            PlayerPrefs.Unbind();
            data.Delete(recursive: true);
        }
    }

    private static SceneCapture From(HeadlessHost host)
    {
        var capture = new SceneCapture();
        var camera = Camera.main ?? throw new InvalidOperationException("no main camera");
        var view = camera.Node.WorldMatrix;
        capture.CameraPosition = view.Translation;
        capture.CameraForward = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, view));
        capture.CameraUp = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, view));
        capture.FieldOfView = camera.fieldOfView;
        capture.LightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.6f));
        foreach (var root in host.World.Roots)
        {
            if (root.GetComponent<Light>() is { } light) capture.LightDirection = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, light.Node.WorldMatrix));
            foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
            {
                if (!r.enabled || r.mesh is not { } mesh || r.sharedMaterial is not { } material) continue;
                capture.Objects.Add(Place(mesh, r.Node.WorldMatrix, material.color));
            }
        }
        return capture;
    }

    private static CapturedObject Place(Mesh mesh, Matrix4x4 world, Color color)
    {
        var o = new CapturedObject
        {
            Color = new Vector4(color.r, color.g, color.b, color.a),
            Positions = new Vector3[mesh.VertexCount],
            Normals = new Vector3[mesh.VertexCount],
            VertexColors = new uint[mesh.VertexCount],
            Indices = mesh.Indices.ToArray(),
        };
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            o.Positions[i] = Vector3.Transform(mesh.Positions[i], world);
            o.Normals[i] = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], world));
            var c = mesh.Colors.Length > i ? mesh.Colors[i] : Color.white;
            o.VertexColors[i] = Pack(c);
        }
        return o;
    }

    private static uint Pack(Color c) =>
        (uint)(Math.Clamp(c.r, 0f, 1f) * 255f) | (uint)(Math.Clamp(c.g, 0f, 1f) * 255f) << 8
        | (uint)(Math.Clamp(c.b, 0f, 1f) * 255f) << 16 | (uint)(Math.Clamp(c.a, 0f, 1f) * 255f) << 24;

    public void Write(string path)
    {
        using var w = new BinaryWriter(File.Create(path));
        Write(w, CameraPosition);
        Write(w, CameraForward);
        Write(w, CameraUp);
        w.Write(FieldOfView);
        Write(w, LightDirection);
        w.Write(Objects.Count);
        foreach (var o in Objects)
        {
            w.Write(o.Color.X); w.Write(o.Color.Y); w.Write(o.Color.Z); w.Write(o.Color.W);
            w.Write(o.Positions.Length);
            foreach (var p in o.Positions) Write(w, p);
            foreach (var n in o.Normals) Write(w, n);
            foreach (var c in o.VertexColors) w.Write(c);
            w.Write(o.Indices.Length);
            foreach (var i in o.Indices) w.Write(i);
        }
    }

    public static SceneCapture Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        var c = new SceneCapture
        {
            CameraPosition = Read(r),
            CameraForward = Read(r),
            CameraUp = Read(r),
            FieldOfView = r.ReadSingle(),
            LightDirection = Read(r),
        };
        var count = r.ReadInt32();
        for (var k = 0; k < count; k++)
        {
            var o = new CapturedObject { Color = new Vector4(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle()) };
            var n = r.ReadInt32();
            o.Positions = new Vector3[n];
            o.Normals = new Vector3[n];
            o.VertexColors = new uint[n];
            for (var i = 0; i < n; i++) o.Positions[i] = Read(r);
            for (var i = 0; i < n; i++) o.Normals[i] = Read(r);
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

    private static Vector3 Read(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
}
