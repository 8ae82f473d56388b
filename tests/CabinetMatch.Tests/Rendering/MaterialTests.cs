/*
 * Checks material properties, the split between shared and per-renderer materials, and which
 * renderers the world lists. The property test needs no world, while the other two attach
 * renderers to nodes of a headless host. Reading a renderer's material is not a plain read: it can
 * give the renderer a copy of its own, which later reads return again.
 */
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Rendering;
using Xunit;

namespace CabinetMatch.Tests.Rendering;

[Collection("World")]
public sealed class MaterialTests
{
    private static readonly Color Green = new(0.2f, 0.8f, 0.3f);

    [Fact]
    public void Materials_offer_the_goods_properties_and_keep_what_is_set()
    {
        var m = new Material();
        Assert.True(m.HasProperty("_Color") && m.HasProperty("_Outline") && m.HasProperty("_OutlineColor"));
        Assert.False(m.HasProperty("_Glow"));
        Assert.Equal(Color.white, m.GetColor("_Color"));
        Assert.Equal(0f, m.GetFloat("_Outline"));
        // Reading a property that was never set gives a default instead of throwing: clear for a
        // colour. Setting it below is enough to make HasProperty report it.
        Assert.Equal(Color.clear, m.GetColor("_Glow"));

        m.SetColor("_Color", Green);
        m.SetFloat("_Outline", 0.03f);
        m.SetColor("_OutlineColor", Color.white);
        m.SetFloat("_Glow", 2f);
        Assert.Equal(Green, m.color);
        Assert.Equal(0.03f, m.GetFloat("_Outline"));
        Assert.Equal(Color.white, m.GetColor("_OutlineColor"));
        Assert.True(m.HasProperty("_Glow"));
        Assert.Equal(2f, m.GetFloat("_Glow"));

        // A width that cannot be drawn means no outline rather than a broken hull.
        m.SetFloat("_Outline", -1f);
        Assert.Equal(0f, m.GetFloat("_Outline"));
        m.SetFloat("_Outline", float.NaN);
        Assert.Equal(0f, m.GetFloat("_Outline"));
    }

    [Fact]
    public void A_renderer_changing_its_material_leaves_the_shared_one_alone()
    {
        using var host = new HeadlessHost();
        var shared = new Material(ShaderKind.Lit, "Apple");
        shared.color = Green;
        shared.SetFloat("_Glow", 1f);
        var a = host.World.CreateRoot("A").AddComponent<MeshRenderer>();
        var b = host.World.CreateRoot("B").AddComponent<MeshRenderer>();
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;

        // The first read of material replaces the shared one with a private copy for this
        // renderer. The copy carries over the colour and also properties outside the built-in set,
        // such as _Glow.
        var own = a.material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.material);
        Assert.Same(own, a.materials[0]);
        Assert.Equal(Green, own.color);
        Assert.Equal(1f, own.GetFloat("_Glow"));

        own.SetColor("_Color", Color.gray);
        own.SetFloat("_Glow", 5f);
        Assert.Equal(Green, shared.color);
        Assert.Equal(1f, shared.GetFloat("_Glow"));
        Assert.Same(shared, b.sharedMaterial);

        var assigned = new Material(ShaderKind.Unlit);
        // A material assigned through this property is already the renderer's own, so reading it
        // back returns the same object and makes no copy.
        b.material = assigned;
        Assert.Same(assigned, b.material);
    }

    [Fact]
    public void Renderers_are_listed_while_enabled_on_active_nodes_in_the_world()
    {
        using var host = new HeadlessHost();
        // The set is fetched once and read after each change below, so it must be a live view and
        // not a snapshot.
        var set = host.World.Set<MeshRenderer>();
        var parent = host.World.CreateRoot("Row");
        // The node starts outside the world, so its renderer can be listed only because the parent
        // it joined belongs to one.
        var node = new CabinetMatch.Platform.Scene.Node("Goods");
        node.SetParent(parent, false);
        var renderer = node.AddComponent<MeshRenderer>();
        Assert.Contains(renderer, set.Items);

        renderer.enabled = false;
        Assert.DoesNotContain(renderer, set.Items);
        renderer.enabled = true;
        parent.SetActive(false);
        Assert.DoesNotContain(renderer, set.Items);
        parent.SetActive(true);
        Assert.Contains(renderer, set.Items);

        // Without a parent the node is in no world, so its renderer leaves the list although it is
        // still enabled and its node active.
        node.SetParent(null);
        Assert.DoesNotContain(renderer, set.Items);

        node.SetParent(parent, false);
        Assert.Contains(renderer, set.Items);
        parent.Destroy();
        // The list is checked after a full frame, so the test does not depend on whether Destroy
        // takes effect at once or during the step.
        host.Step();
        Assert.Empty(set.Items);
    }
}
