/*
 * Checks who owns a material or mesh: when renderers and filters share one object, when they get a
 * private copy, and what a cloned object inherits. Reading material, materials or mesh makes a
 * private copy and puts it in the slot, while the shared variants only show what the slot holds.
 * The tests therefore depend on the order of reads, since one read of material changes what later
 * reads and Instantiate see. They tell copies apart by reference and then change a colour or
 * vertex to prove that nothing leaks to the other side.
 */
namespace Trelka.Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class MaterialTests
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// The order of the arguments is the slot order, so the first one is what material and
    /// sharedMaterial refer to.
    /// </summary>
    private static MeshRenderer MakeRenderer(string name, params Material?[] shared)
    {
        var go = new SceneObject(name);
        go.AddComponent<MeshFilter>();
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterials = shared;
        return r;
    }

    [Fact]
    public void Material_properties_are_kept_by_name_and_every_change_raises_the_version()
    {
        var texture = new Texture2D(2, 2);
        var m = new Material("Lit");
        long version = m.version;

        m.SetTexture(Material.BaseMap, texture);
        // Arguments are evaluated left to right: the old version is read first, then the
        // assignment stores the new one for the next check. Swapping the two would compare the new
        // value with itself.
        Assert.NotEqual(version, version = m.version);
        m.SetColor("_EmissionColor", new Color(0.5f, 0, 0, 0.25f));
        Assert.NotEqual(version, version = m.version);
        m.SetFloat(Material.Metallic, 0.7f);
        Assert.NotEqual(version, version = m.version);
        m.color = Color.Red;
        Assert.NotEqual(version, m.version);

        // Values set through the constants or the color property are read back by plain name,
        // which pins the names those shortcuts stand for.
        Assert.Same(texture, m.GetTexture("_BaseMap"));
        Assert.Same(texture, m.mainTexture);
        Assert.False(m.HasTexture(Material.BumpMap));
        Assert.Null(m.GetTexture(Material.BumpMap));
        Assert.Equal(new Color(0.5f, 0, 0, 0.25f), m.GetColor("_EmissionColor"));
        Assert.Equal(Color.Red, m.GetColor("_BaseColor"));
        Assert.Equal(0.7f, m.GetFloat("_Metallic"));
        Assert.True(m.HasFloat("_Metallic"));
        Assert.False(m.HasFloat("_Smoothness"));
        Assert.True(m.HasProperty("_EmissionColor"));
        Assert.False(m.HasProperty("_Nothing"));

        // A destroyed texture counts as absent, even though the material was never told to drop
        // it.
        EngineObject.DestroyImmediate(texture);
        Assert.False(m.HasTexture(Material.BaseMap));
    }

    [Fact]
    public void A_copied_material_shares_nothing_that_changes_with_its_source()
    {
        var source = new Material("Lit") { name = "skin" };
        source.SetFloat(Material.Metallic, 0.2f);
        source.color = Color.Blue;

        // Each side is changed after the copy, metallic on the copy and colour on the source, so a
        // leak in either direction shows up.
        var copy = new Material(source);
        copy.SetFloat(Material.Metallic, 0.9f);
        source.color = Color.Green;

        Assert.Equal("skin", copy.name);
        Assert.Equal("Lit", copy.shader);
        Assert.Equal(0.2f, source.GetFloat(Material.Metallic));
        Assert.Equal(0.9f, copy.GetFloat(Material.Metallic));
        Assert.Equal(Color.Blue, copy.color);
    }

    [Fact]
    public void Reading_material_gives_this_renderer_its_own_copy_and_leaves_the_shared_one_alone()
    {
        var shared = new Material("Lit") { name = "plastic" };
        var first = MakeRenderer("first", shared);
        var second = MakeRenderer("second", shared);

        // This read clones the shared material into slot 0. Later reads return the same clone,
        // also through sharedMaterial, and the second renderer keeps the shared one.
        var own = first.material;
        own.color = Color.Red;

        Assert.NotSame(shared, own);
        Assert.Same(own, first.material);
        Assert.Same(own, first.sharedMaterial);
        Assert.Same(own, first.GetSharedMaterial(0));
        Assert.Same(shared, second.sharedMaterial);
        Assert.Equal(Color.White, shared.color);
        Assert.Equal("plastic (Instance)", own.name);

        // Assigning a shared material ends the ownership of the old clone, so the next read of
        // material makes a new one.
        first.sharedMaterial = shared;
        Assert.Same(shared, first.GetSharedMaterial(0));
        Assert.NotSame(own, first.material);
    }

    [Fact]
    public void Materials_copies_every_slot_once_and_shared_materials_hands_out_copies_of_the_array()
    {
        var a = new Material("Lit") { name = "a" };
        var b = new Material("Lit") { name = "b" };
        var r = MakeRenderer("two slots", a, b);

        var slots = r.sharedMaterials;
        // Writes to the returned array do not reach the renderer; a slot changes only when the
        // array is assigned back.
        slots[0] = b;
        Assert.Same(a, r.sharedMaterials[0]);

        var own = r.materials;
        Assert.Equal(2, own.Length);
        Assert.NotSame(a, own[0]);
        Assert.NotSame(b, own[1]);
        // Assert.Equal compares arrays element by element, so this shows that the second read
        // makes no further clones, whether or not the array is the same.
        Assert.Equal(own, r.materials);
        Assert.Equal(own, r.sharedMaterials);
        Assert.Equal(2, r.materialCount);
    }

    [Fact]
    public void An_instantiated_renderer_gets_its_own_copies_of_the_originals_owned_materials_and_shares_the_rest()
    {
        var body = new Material("Lit") { name = "body" };
        var trim = new Material("Lit") { name = "trim" };
        var original = MakeRenderer("figure", body, trim);
        // Reading material here makes slot 0 owned before the clone, while trim in slot 1 stays
        // shared. The two slots then behave differently under Instantiate.
        original.material.color = Color.Red;

        var copy = EngineObject.Instantiate(original.gameObject).GetComponent<MeshRenderer>()!;

        var originalOwn = original.GetSharedMaterial(0)!;
        var copyOwn = copy.GetSharedMaterial(0)!;
        Assert.NotSame(originalOwn, copyOwn);
        Assert.Equal(Color.Red, copyOwn.color);
        Assert.Same(trim, copy.GetSharedMaterial(1));

        // The clone already owns its slot 0, so reading material must not copy it a second time.
        Assert.Same(copyOwn, copy.material);
        copy.material.color = Color.Green;
        original.material.color = Color.Blue;
        Assert.Equal(Color.Green, copy.GetSharedMaterial(0)!.color);
        Assert.Equal(Color.Blue, original.GetSharedMaterial(0)!.color);
        Assert.Equal(Color.White, body.color);
    }

    [Fact]
    public void A_renderer_copied_before_any_instance_shares_the_material_until_either_asks_for_its_own()
    {
        var body = new Material("Lit");
        var original = MakeRenderer("figure", body);

        var copy = EngineObject.Instantiate(original.gameObject).GetComponent<MeshRenderer>()!;

        Assert.Same(body, copy.sharedMaterial);
        // Only the renderer that asks gets a clone; the original still holds body, whose colour
        // stays at the default white.
        copy.material.color = Color.Red;
        Assert.Same(body, original.sharedMaterial);
        Assert.Equal(Color.White, body.color);
    }

    [Fact]
    public void Mesh_filter_mesh_is_an_own_copy_and_a_copied_filter_gets_another()
    {
        var shared = new Mesh("cube") { vertices = [new(1, 2, 3)] };
        var go = new SceneObject("box");
        var filter = go.AddComponent<MeshFilter>(f => f.sharedMesh = shared);

        // Reading mesh swaps a private copy into the filter. It happens before Instantiate, so the
        // clone is made from a filter that owns its mesh and carries the vertex (9, 9, 9), not (1,
        // 2, 3).
        var own = filter.mesh;
        own.vertices = [new(9, 9, 9)];
        var copy = EngineObject.Instantiate(go).GetComponent<MeshFilter>()!;

        Assert.NotSame(shared, own);
        Assert.Same(own, filter.sharedMesh);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), shared.vertices[0]);
        Assert.NotSame(own, copy.sharedMesh);
        Assert.Equal(own.vertices, copy.sharedMesh!.vertices);
        Assert.Same(copy.sharedMesh, copy.mesh);
    }
}
