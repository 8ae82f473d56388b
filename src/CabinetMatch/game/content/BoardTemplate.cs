using System.Numerics;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>
/// The collection bar: a wooden tray (rebuilt for the level's slot count by <see cref="BarTray"/>), a <c>TM_Board</c>
/// and one <c>TM_Board_Item</c> marker per slot (<c>TM_Board</c> copies marker 0 for more), measures from <see cref="BarLayout"/>.
/// </summary>
public static class BoardTemplate
{
    public const string Path = "Prefabs/Board/Board";

    private const int SlotCount = BarLayout.SlotCount;
    private const float ItemInterval = BarLayout.ItemInterval;

    private static readonly Dictionary<int, Mesh> Trays = new();
    private static readonly object Gate = new();
    private static readonly Material TrayMaterial = new(ShaderKind.Lit, "Bar tray") { finish = SurfaceFinish.Wood };

    /// <summary>Registers the template under <see cref="Path"/>.</summary>
    public static void Register() => Resources.RegisterTemplate(Path, Build);

    public static Node Build()
    {
        var root = new Node("Board");
        var tray = new Node("Tray");
        tray.SetParent(root, worldPositionStays: false);
        var renderer = tray.AddComponent<MeshRenderer>();
        // Starts with the default seven slots; BarTray gets the method itself below, so it can ask
        // for another count.
        renderer.mesh = Tray(SlotCount);
        renderer.sharedMaterial = TrayMaterial;
        renderer.castShadows = false;
        renderer.receiveShadows = false;
        tray.AddComponent<BarTray>().meshForSlots = Tray;

        var goods = new Node("Models");
        goods.SetParent(root, worldPositionStays: false);
        var items = new Node("Items");
        items.SetParent(root, worldPositionStays: false);
        for (var k = 0; k < SlotCount; k++)
        {
            var item = new Node($"Item_{k}");
            item.SetParent(items, worldPositionStays: false);
            // Markers are centred for seven slots.
            item.LocalPosition = new Vector3(SlotX(k, SlotCount), 0, 0);
            item.AddComponent<TM_Board_Item>();
        }

        var board = root.AddComponent<TM_Board>();
        board.itemInterval = ItemInterval;
        board.compoundHeight = BarLayout.CompoundHeight;
        board.m_Model_Tra = goods;
        board.m_BoardItem_Tra = items;
        return root;
    }

    /// <summary>
    /// Centres the slots on x 0: with seven, slot 0 is at -3.45, slot 3 at 0 and slot 6 at 3.45. An
    /// even count has no slot at 0; two stand at -0.575 and 0.575.
    /// </summary>
    private static float SlotX(int k, int count) => ItemInterval * (k - (count - 1) * 0.5f);

    /// <summary>The tray mesh of a bar with <paramref name="slots"/> slots, built once per count.</summary>
    public static Mesh Tray(int slots)
    {
        // Zero or a negative count shares the one-slot tray.
        slots = Math.Max(1, slots);
        lock (Gate)
        {
            // Looked up and built under one lock, so two threads asking for the same count cannot
            // both build it.
            if (!Trays.TryGetValue(slots, out var mesh)) Trays[slots] = mesh = BuildTray(slots);
            return mesh;
        }
    }

    private static Mesh BuildTray(int slots)
    {
        var width = ItemInterval * slots + 0.2f;
        var c = new MeshCombiner();
        var wood = Color.FromBytes(176, 108, 58);
        var plate = Color.FromBytes(255, 240, 214);
        var well = Color.FromBytes(240, 214, 176);
        var lip = Color.FromBytes(150, 88, 44);
        c.Add(Primitives.RoundedBox(new Vector3(width, 0.3f, 1.5f), 0.12f, wood, 3), Matrix4x4.CreateTranslation(0, -0.17f, 0.05f));
        c.Add(Primitives.RoundedBox(new Vector3(width - 0.22f, 0.06f, 1.26f), 0.03f, plate), Matrix4x4.CreateTranslation(0, -0.03f, 0.05f));
        // A raised back lip frames the slots from the camera's side without hiding the goods.
        c.Add(Primitives.RoundedBox(new Vector3(width, 0.22f, 0.16f), 0.07f, lip, 2), Matrix4x4.CreateTranslation(0, 0.0f, 0.76f));
        var disc = Primitives.Cylinder(0.5f, 1f, well, 24);
        // Thick enough to stay a whole ring where the bar is drawn smallest (540 x 960, the largest cabinet).
        var ring = Primitives.Torus(0.46f, 0.05f, lip, 32, 5);
        for (var k = 0; k < slots; k++)
        {
            var x = SlotX(k, slots);
            c.Add(disc, Matrix4x4.CreateScale(0.98f, 0.02f, 0.98f) * Matrix4x4.CreateTranslation(x, 0.0f, 0));
            c.Add(ring, Matrix4x4.CreateScale(1f, 0.8f, 1f) * Matrix4x4.CreateTranslation(x, 0.015f, 0));
        }
        return c.Build($"Bar tray ({slots} slots)");
    }
}
