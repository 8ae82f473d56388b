using System.Numerics;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>
/// The merge effect: a white flash, an expanding ring and a spray of coloured sparks in the plane
/// facing the camera, grown and faded by <see cref="MergeBurst"/> and removed by <c>Cube_DieAnim</c>.
/// Three draws while it lives.
/// </summary>
public static class EffectTemplates
{
    public const string MergeBurstPath = "Prefabs/Effect/MergeBurst";

    public const float Duration = 0.5f;

    private static Mesh? _sparks;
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
        var sparks = Part(root, "Sparks", _sparks ??= BuildSparks(), Color.white);

        var burst = root.AddComponent<MergeBurst>();
        burst.duration = Duration;
        burst.flash = flash;
        burst.ring = ring;
        burst.sparks = sparks;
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

    /// <summary>Ten small diamonds on a circle in the XY plane, alternating bright colours.</summary>
    private static Mesh BuildSparks()
    {
        var c = new MeshCombiner();
        Span<Color> colors = [Color.FromBytes(255, 221, 51), Color.FromBytes(255, 120, 160), Color.FromBytes(110, 210, 255), Color.FromBytes(140, 230, 120), Color.FromBytes(255, 160, 60)];
        var diamond = Primitives.Sphere(0.5f, null, 4, 2);
        const int count = 10;
        for (var i = 0; i < count; i++)
        {
            var a = MathF.Tau * i / count;
            var r = i % 2 == 0 ? 0.8f : 0.62f;
            var s = i % 2 == 0 ? 0.22f : 0.16f;
            var m = Matrix4x4.CreateScale(s, s * 1.8f, s * 0.6f) * Matrix4x4.CreateRotationZ(a - MathF.PI / 2) *
                    Matrix4x4.CreateTranslation(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
            c.Add(diamond, m, colors[i % colors.Length]);
        }
        return c.Build("Merge sparks");
    }
}
