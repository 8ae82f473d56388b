using System.Numerics;
using System.Text.Json;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Physics;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>
/// Serves "Prefabs/Cabinets/&lt;Name&gt;" cabinet row templates from JSON (format in Resources/Prefabs/README.md):
/// a <c>TM_BoxManager</c> over a ring of shelves with <c>TM_Box</c>, three position markers and "Box"
/// colliders each; the wood of the whole row is one mesh, baked once. A bad file is reported in one
/// log line and loads nothing.
/// </summary>
public static class CabinetTemplateLoader
{
    public const string Folder = "Prefabs/Cabinets/";

    // Static wood never changes colour, so every row shares one material (one uniform state).
    private static readonly Material WoodMaterial = new(ShaderKind.Lit, "Cabinet wood") { finish = SurfaceFinish.Wood };
    private static readonly DataTemplateLoader<CabinetRowDefinition> Loader = new(Folder, CabinetRowDefinition.Load, Build);

    /// <summary>Adds the loader to <see cref="Resources"/> (once; later calls do nothing).</summary>
    public static void Register() => Loader.Register();

    /// <summary>The template of a cabinet path, or null for other paths and for files that cannot be used.</summary>
    public static Template? Load(string path) => Loader.Load(path);

    private static Node Build(CabinetRowDefinition d)
    {
        var root = new Node(d.Name);
        if (d.backdrop is { } backdrop) root.AddComponent<CabinetBackdrop>().colors = backdrop;
        if (d.wood is not null)
        {
            var wood = new Node("Wood");
            wood.SetParent(root, worldPositionStays: false);
            var renderer = wood.AddComponent<MeshRenderer>();
            renderer.mesh = d.wood;
            MeshRaycast.Prepare(d.wood);
            renderer.sharedMaterial = WoodMaterial;
        }

        var boxLayer = LayerMask.Define(StaticData.Box);
        var shelves = new Node[d.shelfCount];
        for (var k = 0; k < d.shelfCount; k++)
        {
            var (position, rotation) = d.ShelfPlacement(k);
            var shelf = new Node($"Box_{k}") { Layer = boxLayer };
            shelf.SetParent(root, worldPositionStays: false);
            shelf.LocalPosition = position;
            shelf.LocalRotation = rotation;
            foreach (var c in d.colliders)
            {
                var collider = shelf.AddComponent<BoxCollider>();
                collider.center = c.center;
                collider.size = c.size;
            }
            var markers = new Node("ModelPos");
            markers.SetParent(shelf, worldPositionStays: false);
            for (var m = 0; m < d.markers.Length; m++)
            {
                var marker = new Node($"Pos_{m}");
                marker.SetParent(markers, worldPositionStays: false);
                marker.LocalPosition = d.markers[m];
            }
            var goods = new Node("Models");
            goods.SetParent(shelf, worldPositionStays: false);

            var box = shelf.AddComponent<TM_Box>();
            box.m_ModelPos_Tra = markers;
            box.m_Model_Tra = goods;
            shelves[k] = shelf;
        }

        var manager = root.AddComponent<TM_BoxManager>();
        manager.m_Box_Obj_Tra = shelves;
        manager.boxCount = shelves.Length;
        return root;
    }
}
