using System.Numerics;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>Builds the one scene of the game.</summary>
public static class MainScene
{
    /// <summary>Outcome of building the scene; a failure carries a message for the player.</summary>
    public readonly record struct BootResult(bool Ok, string? Error);

    public static BootResult Build(GameHost host, CommandLine cmd)
    {
        var world = host.World;

        var cameraNode = world.CreateRoot("Main Camera");
        cameraNode.LocalPosition = new Vector3(0f, 2.6f, -12f);
        cameraNode.LocalEulerAngles = new Vector3(6f, 0f, 0f);
        var camera = cameraNode.AddComponent<Camera>();
        camera.isMainCamera = true;
        camera.fieldOfView = 40f;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 100f;
        camera.backgroundTop = Color.FromBytes(178, 214, 246);
        camera.backgroundBottom = Color.FromBytes(250, 232, 214);

        var lightNode = world.CreateRoot("Directional Light");
        lightNode.LocalEulerAngles = new Vector3(38f, 28f, 0f);
        var light = lightNode.AddComponent<Light>();
        light.color = Color.FromBytes(255, 244, 226);
        light.intensity = 1.1f;
        light.ambientSky = Color.FromBytes(170, 182, 206);
        light.ambientGround = Color.FromBytes(120, 104, 94);
        light.shadowStrength = 0.75f;
        light.shadowSoftness = 0.5f;

        BuildShowcase(world);

        world.CreateRoot("Canvas");
        return new BootResult(true, null);
    }

    /// <summary>Temporary: a small lit shelf with goods that shows the 3D renderer at work.</summary>
    private static void BuildShowcase(World world)
    {
        var showcase = world.CreateRoot("Showcase");

        var wood = Color.FromBytes(196, 140, 92);
        var darkWood = Color.FromBytes(170, 118, 78);
        var backWood = Color.FromBytes(226, 196, 160);
        var combiner = new MeshCombiner();
        var plank = Primitives.RoundedBox(new Vector3(4.2f, 0.18f, 1.6f), 0.05f, wood);
        combiner.Add(plank, Matrix4x4.CreateTranslation(0f, 0f, 0f));
        combiner.Add(plank, Matrix4x4.CreateTranslation(0f, 2.4f, 0f));
        var side = Primitives.RoundedBox(new Vector3(0.18f, 2.58f, 1.6f), 0.05f, darkWood);
        combiner.Add(side, Matrix4x4.CreateTranslation(-2.19f, 1.2f, 0f));
        combiner.Add(side, Matrix4x4.CreateTranslation(2.19f, 1.2f, 0f));
        combiner.Add(Primitives.Box(new Vector3(4.2f, 2.4f, 0.08f), backWood), Matrix4x4.CreateTranslation(0f, 1.2f, 0.76f));
        AddPart(showcase, "Shelf", combiner.Build("Showcase shelf"), Vector3.Zero, new Material(ShaderKind.Lit, "Wood"));

        var apple = AddPart(showcase, "Apple", Primitives.Sphere(0.5f, Color.FromBytes(222, 44, 48)), new Vector3(-0.9f, 0.59f, -0.1f),
            new Material(ShaderKind.Lit, "Apple"));
        apple.LocalScale = new Vector3(1f, 0.9f, 1f);
        AddPart(apple, "Stem", Primitives.Cylinder(0.04f, 0.3f, Color.FromBytes(110, 72, 40), 6), new Vector3(0f, 0.55f, 0f),
            new Material(ShaderKind.Lit, "Stem"));
        var leaf = AddPart(apple, "Leaf", Primitives.Sphere(0.12f, Color.FromBytes(90, 170, 60), 8, 6), new Vector3(0.12f, 0.6f, 0f),
            new Material(ShaderKind.Lit, "Leaf"));
        leaf.LocalScale = new Vector3(1.4f, 0.35f, 0.7f);

        var can = AddPart(showcase, "Can", Primitives.Cylinder(0.38f, 1.1f, Color.FromBytes(70, 176, 96), 16), new Vector3(0.7f, 0.64f, 0.1f),
            new Material(ShaderKind.Lit, "Can"));
        AddPart(can, "Lid", Primitives.Torus(0.33f, 0.05f, Color.FromBytes(230, 230, 222), 16, 6), new Vector3(0f, 0.55f, 0f),
            new Material(ShaderKind.Lit, "Lid"));

        var outlined = new Material(ShaderKind.Lit, "Box");
        outlined.SetFloat(Material.OutlineProperty, 0.035f);
        outlined.SetColor(Material.OutlineColorProperty, Color.FromBytes(255, 255, 255));
        var box = AddPart(showcase, "Gift", Primitives.RoundedBox(new Vector3(0.7f, 0.7f, 0.7f), 0.08f, Color.FromBytes(80, 140, 230)),
            new Vector3(0.2f, 2.85f, 0f), outlined);
        box.LocalEulerAngles = new Vector3(0f, 25f, 0f);
    }

    private static Node AddPart(Node parent, string name, Mesh mesh, Vector3 position, Material material)
    {
        var node = new Node(name);
        node.SetParent(parent, false);
        node.LocalPosition = position;
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.sharedMaterial = material;
        return node;
    }

    /// <summary>Flushes what must survive the process (profile, analytics).</summary>
    public static void Shutdown(GameHost host) { }
}
