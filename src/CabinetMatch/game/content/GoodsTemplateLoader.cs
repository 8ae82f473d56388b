using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Physics;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>
/// Serves "Prefabs/Goods/&lt;Name&gt;" templates from the JSON files of that folder (format in
/// Resources/Prefabs/README.md). Each file is parsed and its meshes baked once; every copy shares
/// the meshes and gets its own materials. A bad file is reported in one log line and loads nothing.
/// </summary>
public static class GoodsTemplateLoader
{
    public const string Folder = "Prefabs/Goods/";

    private static readonly DataTemplateLoader<GoodsDefinition> Loader = new(Folder, GoodsDefinition.Load, Build);

    /// <summary>Adds the loader to <see cref="Resources"/> (once; later calls do nothing).</summary>
    public static void Register() => Loader.Register();

    /// <summary>The template of a goods path, or null for other paths and for files that cannot be used.</summary>
    public static Template? Load(string path) => Loader.Load(path);

    private static Node Build(GoodsDefinition d)
    {
        var layer = LayerMask.Define(StaticData.Model);
        var root = new Node(d.Name) { Layer = layer };
        var body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        foreach (var c in d.colliders)
        {
            var collider = root.AddComponent<BoxCollider>();
            collider.center = c.center;
            collider.size = c.size;
        }

        var skinCount = 0;
        foreach (var part in d.parts)
        {
            if (part.skin) skinCount++;
        }
        var skins = new Node[skinCount];
        var k = 0;
        foreach (var part in d.parts)
        {
            var node = new Node(part.name) { Layer = layer };
            node.SetParent(root, worldPositionStays: false);
            var renderer = node.AddComponent<MeshRenderer>();
            renderer.mesh = part.mesh;
            // Picking casts rays at the goods from the first tap on; their trees are built with the level.
            MeshRaycast.Prepare(part.mesh);
            var material = new Material(ShaderKind.Lit, part.name) { finish = part.finish };
            material.SetColor(Material.ColorProperty, part.color);
            renderer.material = material;
            if (!part.skin) continue;
            skins[k++] = node;
            if (skinCount >= 2) node.AddComponent<TM_Model_Color>().disableColor = part.disableColor;
        }

        var model = root.AddComponent<TM_Model>();
        model.SkinModelObjs = skins;
        model.scale = d.scale;
        model.rotate = d.rotate;
        model.offset = d.offset;
        model.disableColor = d.disableColor;
        model.axis = d.axis;
        return root;
    }
}
