using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using CabinetMatch.Platform.Hosting;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CabinetMatch.Bench;

/// <summary>
/// The floor: raylib alone drawing a captured scene in the game's window size, timed the way the game times its
/// frames. "naive" draws every object on its own with its own colour set; "batched" merges the objects of one colour
/// into as few draws as the 16-bit indices allow. Both use one lit shader (directional light and ambient).
/// </summary>
internal static class BareProgram
{
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 normal;
        out vec4 color;
        void main() {
            normal = vertexNormal;
            color = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec3 normal;
        in vec4 color;
        uniform vec4 tint;
        uniform vec3 lightDir;
        out vec4 finalColor;
        void main() {
            float lit = max(dot(normalize(normal), -lightDir), 0.0);
            vec3 base = color.rgb * tint.rgb;
            finalColor = vec4(base * (0.45 + 0.75 * lit), 1.0);
        }
        """;

    public static int Run(string capturePath, bool naive, int frames, string statsPath)
    {
        var scene = SceneCapture.Read(capturePath);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(540, 960, "bare raylib floor");
        RL.SetTargetFPS(0);
        var shader = RL.LoadShaderFromMemory(VertexShader, FragmentShader);
        var tint = RL.GetShaderLocation(shader, "tint");
        var lightLoc = RL.GetShaderLocation(shader, "lightDir");
        var material = RL.LoadMaterialDefault();
        material.Shader = shader;
        var draws = naive ? PerObject(scene) : PerColour(scene);
        var camera = new Camera3D(scene.CameraPosition, scene.CameraPosition + scene.CameraForward, scene.CameraUp, scene.FieldOfView, CameraProjection.Perspective);
        var light = scene.LightDirection;

        var ms = new List<double>(frames);
        var alloc = new List<double>(frames);
        var watch = new Stopwatch();
        var triangles = 0;
        foreach (var d in draws) triangles += d.Mesh.TriangleCount;
        for (var f = 0; f < frames && !RL.WindowShouldClose(); f++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(200, 220, 240, 255));
            RL.BeginMode3D(camera);
            RL.SetShaderValue(shader, lightLoc, light, ShaderUniformDataType.Vec3);
            foreach (var d in draws)
            {
                RL.SetShaderValue(shader, tint, d.Tint, ShaderUniformDataType.Vec4);
                RL.DrawMesh(d.Mesh, material, Matrix4x4.Identity);
            }
            RL.EndMode3D();
            RL.EndDrawing();
            watch.Stop();
            ms.Add(watch.Elapsed.TotalMilliseconds);
            alloc.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            if (f == 0) Console.Out.WriteLine(GameHost.FirstFrameLine);
        }
        RL.CloseWindow();

        var skip = Math.Min(ms.Count / 10, 30);
        var steady = ms.Skip(skip).ToList();
        var steadyAlloc = alloc.Skip(skip).ToList();
        var stats = new Dictionary<string, object>
        {
            ["frames"] = ms.Count,
            ["frameMsMedian"] = FrameStats.Percentile(steady, 0.5),
            ["frameMsP95"] = FrameStats.Percentile(steady, 0.95),
            ["allocBytesPerFrameMedian"] = FrameStats.Percentile(steadyAlloc, 0.5),
            ["allocBytesPerFrameMax"] = FrameStats.Percentile(steadyAlloc, 1.0),
            ["peakWorkingSetMB"] = Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0),
            ["drawsPerFrameMean"] = draws.Count,
            ["trianglesPerFrameMean"] = triangles,
        };
        File.WriteAllText(statsPath, JsonSerializer.Serialize(stats));
        return 0;
    }

    private readonly record struct Draw(Mesh Mesh, Vector4 Tint);

    private static List<Draw> PerObject(SceneCapture scene)
    {
        var list = new List<Draw>();
        foreach (var o in scene.Objects)
        {
            foreach (var mesh in Upload([o])) list.Add(new Draw(mesh, o.Color));
        }
        return list;
    }

    private static List<Draw> PerColour(SceneCapture scene)
    {
        var list = new List<Draw>();
        foreach (var group in scene.Objects.GroupBy(o => o.Color))
        {
            foreach (var mesh in Upload(group.ToList())) list.Add(new Draw(mesh, group.Key));
        }
        return list;
    }

    /// <summary>The objects' triangles as raylib meshes, split where 16-bit indices run out.</summary>
    private static unsafe List<Mesh> Upload(List<SceneCapture.CapturedObject> objects)
    {
        var meshes = new List<Mesh>();
        var chunk = new List<SceneCapture.CapturedObject>();
        var vertices = 0;
        foreach (var o in objects.Append(null))
        {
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
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var c = mesh.ColorsAs<uint>();
        var ix = mesh.IndicesAs<ushort>();
        int vi = 0, ii = 0;
        foreach (var o in chunk)
        {
            for (var i = 0; i < o.Indices.Length; i++) ix[ii++] = (ushort)(o.Indices[i] + vi);
            for (var i = 0; i < o.Positions.Length; i++)
            {
                v[vi] = o.Positions[i];
                n[vi] = o.Normals[i];
                c[vi] = o.VertexColors[i];
                vi++;
            }
        }
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }
}
