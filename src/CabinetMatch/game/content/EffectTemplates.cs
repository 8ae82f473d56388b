using System.Numerics;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>
/// The merge effect: a white flash, an expanding ring facing the camera and a burst of coloured sparkles in 3D,
/// played by <see cref="MergeBurst"/> and returned to the pool (or removed) by <c>Cube_DieAnim</c>. The sparkles
/// share one small mesh, so the renderer draws them as instances: three draws while it lives.
/// </summary>
public static class EffectTemplates
{
    public const string MergeBurstPath = "Prefabs/Effect/MergeBurst";

    public const float Duration = 0.5f;

    /// <summary>Sparkles of one burst.</summary>
    public const int SparkleCount = 14;

    private static readonly Color[] SparkleColors =
    [
        Color.FromBytes(255, 221, 51), Color.FromBytes(255, 120, 160), Color.FromBytes(110, 210, 255),
        Color.FromBytes(140, 230, 120), Color.FromBytes(255, 160, 60), Color.FromBytes(255, 250, 235),
    ];

    private static Mesh? _sparkle;
    private static Mesh? _ring;
    private static Mesh? _flash;

    /// <summary>Registers the templates under their paths.</summary>
    public static void Register() => Resources.RegisterTemplate(MergeBurstPath, BuildMergeBurst);

    public static Node BuildMergeBurst()
    {
        var root = new Node("MergeBurst");
        var flash = Part(root, "Flash", _flash ??= Primitives.Sphere(0.5f, null, 12, 8), Color.FromBytes(255, 252, 230));
        var ring = Part(root, "Ring", _ring ??= Primitives.Torus(0.5f, 0.06f, null, 28, 5), Color.FromBytes(255, 214, 90));
        ring.Node.LocalEulerAngles = new Vector3(90, 0, 0);
        var group = new Node("Sparkles");
        group.SetParent(root, worldPositionStays: false);
        var sparkles = new MeshRenderer[SparkleCount];
        // A four-pointed star: a diamond stretched along one axis reads as a glint at any turn.
        _sparkle ??= BuildSparkle();
        for (var i = 0; i < SparkleCount; i++) sparkles[i] = Part(group, "Sparkle", _sparkle, SparkleColors[i % SparkleColors.Length]);

        var burst = root.AddComponent<MergeBurst>();
        burst.duration = Duration;
        burst.flash = flash;
        burst.ring = ring;
        burst.sparkles = sparkles;
        root.AddComponent<Cube_DieAnim>().dieTime = Duration;
        return root;
    }

    private static MeshRenderer Part(Node root, string name, Mesh mesh, Color color)
    {
        var node = new Node(name);
        node.SetParent(root, worldPositionStays: false);
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        var material = new Material(ShaderKind.Unlit, name);
        material.SetColor(Material.ColorProperty, color);
        renderer.material = material;
        renderer.castShadows = false;
        renderer.receiveShadows = false;
        return renderer;
    }

    private static Mesh BuildSparkle()
    {
        var c = new MeshCombiner();
        c.Add(Primitives.Sphere(0.5f, null, 4, 2), Matrix4x4.CreateScale(0.55f, 1.5f, 0.55f));
        c.Add(Primitives.Sphere(0.5f, null, 4, 2), Matrix4x4.CreateScale(1.5f, 0.55f, 0.55f));
        return c.Build("Merge sparkle");
    }
}
