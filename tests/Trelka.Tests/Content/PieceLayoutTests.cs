/*
 * Checks the piece templates that ContentLibrary registers: the names and order of their joints,
 * the marks and colliders they carry, the material they are drawn with and the bones they are
 * skinned to. Templates come from Pieces.Template, which registers the content before it loads.
 * Some tests get one case per archetype and part from AllPieces, while others loop over the
 * archetypes themselves, so that one row of expected names holds for all of them. The expectations
 * are spelled out as literal object names, so renaming or reordering joints in the builders shows
 * up here.
 */
using Trelka.Content;
using Trelka.Engine;
using Trelka.Mannequin;

namespace Trelka.Tests.Content;

/// <summary>What each piece template holds, in which order, and what it is marked with.</summary>
[Collection("System")]
public sealed class PieceLayoutTests
{
    /// <summary>
    /// Crosses the archetypes with the piece parts at run time, so a new archetype or part is
    /// covered without a change here.
    /// </summary>
    public static TheoryData<string, DuvirerPart.BodyPart> AllPieces => Pieces.Data();

    /// <summary>
    /// SelectMany keeps the three joints of a finger together before the next finger starts, giving
    /// 5 × 3 = 15 names. Fingers("l") begins "jnt.shell.thumb.l jnt.shell.thumb.001.l
    /// jnt.shell.thumb.002.l jnt.shell.index.l".
    /// </summary>
    private static string Fingers(string s) => string.Join(" ",
        new[] { "thumb", "index", "mid", "ring", "pinkie" }.SelectMany(f => new[] { $"jnt.shell.{f}.{s}", $"jnt.shell.{f}.001.{s}", $"jnt.shell.{f}.002.{s}" }));

    /// <summary>
    /// Everything below C, parents first: the order the joint search and the record writer walk
    /// (leaving out the ground contacts other than the heel and ball, whose number follows the carving).
    /// </summary>
    public static TheoryData<DuvirerPart.BodyPart, string> Layouts => new()
    {
        { DuvirerPart.BodyPart.hip, "jnt.shell.att_abs jnt.shell.att_upperLeg.l jnt.shell.att_upperLeg.r" },
        { DuvirerPart.BodyPart.abs, "jnt.shell.att_chest" },
        { DuvirerPart.BodyPart.chest, "jnt.shell.clavicle.l jnt.shell.clavicle.r jnt.shell.neck jnt.shell.head jnt.shell.att_upperArm.l jnt.shell.att_upperArm.r" },
        { DuvirerPart.BodyPart.head, "jaw" },
        { DuvirerPart.BodyPart.upperArmL, "jnt.shell.upperArm.mid.l jnt.shell.att_foreArm.l" },
        { DuvirerPart.BodyPart.foreArmR, "jnt.shell.foreArm.mid.r jnt.shell.att_hand.r" },
        { DuvirerPart.BodyPart.handL, Fingers("l") },
        { DuvirerPart.BodyPart.handR, Fingers("r") },
        { DuvirerPart.BodyPart.upperLegR, "jnt.shell.upperLeg.mid.r jnt.shell.att_shin.r" },
        { DuvirerPart.BodyPart.shinL, "jnt.shell.att_foot.l" },
        { DuvirerPart.BodyPart.footL, "jnt.shell.ball.l toes.l shell.heelPoint.l shell.ballPoint.l" },
        { DuvirerPart.BodyPart.footR, "jnt.shell.ball.r toes.r shell.heelPoint.r shell.ballPoint.r" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Each_piece_holds_its_joints_in_order_then_its_geometry(DuvirerPart.BodyPart part, string below)
    {
        // The expected string has no archetype in it: proportions may differ between figures, but
        // the joint names and their order may not.
        foreach (var archetype in ArchetypeProportions.All)
        {
            var template = Pieces.Template(archetype.name, part);
            var key = Pieces.Key(part);
            // The comparison is exact, so a third child or a swapped pair fails. The order matters
            // because the joint is fetched as GetChild(0), here and in the skinning tests.
            var children = template.transform.Children.Select(c => c.name).ToList();
            Assert.Equal(new[] { "jnt.shell." + key, "geo." + key }, children);
            var c = template.transform.GetChild(0);
            // Skip(1) drops the piece's own joint, which comes first in the walk. The filter
            // touches names that start with "shell.": "shell.heelPoint.l" stays because it
            // contains "Point", other ground contacts go, and "jnt.shell.ball.l" passes because it
            // starts with "jnt.".
            var walk = c.GetComponentsInChildren<Transform>(true).Skip(1).Select(t => t.name)
                .Where(n => !n.StartsWith("shell.", StringComparison.Ordinal) || n.Contains("Point", StringComparison.Ordinal));
            Assert.Equal(below, string.Join(" ", walk));
        }
    }

    [Theory]
    [MemberData(nameof(AllPieces))]
    public void The_container_carries_the_shell_part_of_its_archetype(string archetype, DuvirerPart.BodyPart part)
    {
        var template = Pieces.Template(archetype, part);
        var shell = template.GetComponent<DuvirerPart>()!;
        Assert.False(shell.isBaseArmature);
        Assert.Equal(part, shell.bodyPart);
        Assert.Equal(archetype, shell.mannequinName);
        Assert.True(shell.toEditSymmetrically);
        // With the doubled comparison below, this ensures that a depth search starting at the
        // container meets the container's own part before any part on a joint inside it, such as
        // the chest's clavicles.
        Assert.Equal(System.Numerics.Vector3.One, shell.scale);
        // The archive picks a template by the first part it finds in it.
        Assert.Same(shell, template.GetComponentInChildren<DuvirerPart>(true));
    }

    [Theory]
    [MemberData(nameof(AllPieces))]
    public void The_container_collides_as_its_own_carving_and_only_fingers_add_colliders(string archetype, DuvirerPart.BodyPart part)
    {
        var template = Pieces.Template(archetype, part);
        // Single fails on no collider as well as on two, and IsType accepts MeshCollider itself
        // but no subclass.
        var surface = Assert.IsType<MeshCollider>(Assert.Single(template.GetComponents<Collider>()));
        Assert.False(surface.isTrigger);
        var drawn = template.GetComponentInChildren<SkinnedMeshRenderer>()!.sharedMesh!;
        // The hands are the one case where the collision mesh differs from the drawn mesh;
        // elsewhere both must be the same Mesh instance, not an equal copy.
        bool hand = part is DuvirerPart.BodyPart.handL or DuvirerPart.BodyPart.handR;
        // The hand collides as its palm; its fingers bend, so each finger joint takes a capsule.
        if (hand)
            Assert.True(surface.sharedMesh!.vertexCount < drawn.vertexCount);
        else
            Assert.Same(drawn, surface.sharedMesh);
        // Skip(1) leaves out the container, whose collider was checked above. Objects with an
        // ExtraPart are left out too, since their colliders follow the separate sphere rule that
        // comes next.
        var others = Pieces.Walk(template).Skip(1).Where(t => t.GetComponent<Collider>() is not null && t.GetComponent<ExtraPart>() is null).ToList();
        // An extra part's tap target is a ball of its own (the part switches it on only while its body part is selected).
        Assert.All(Pieces.Walk(template).Select(t => t.GetComponent<ExtraPart>()).OfType<ExtraPart>(),
            e => Assert.IsType<SphereCollider>(e.GetComponent<Collider>()));
        if (hand)
        {
            // Five fingers of three joints each, the same 15 that Fingers lists.
            Assert.Equal(15, others.Count);
            Assert.All(others, t => Assert.IsType<CapsuleCollider>(t.GetComponent<Collider>()));
            Assert.All(others, t => Assert.StartsWith("jnt.shell.", t.name));
        }
        else
            Assert.Empty(others);
    }

    [Fact]
    public void The_chest_marks_its_clavicles_neck_and_head_and_none_of_them_takes_a_collider()
    {
        foreach (var archetype in ArchetypeProportions.All)
        {
            var chest = Pieces.Template(archetype.name, DuvirerPart.BodyPart.chest).transform;
            // These joints live inside the chest piece yet carry their own body part, so a lookup
            // by part can tell them from the chest. The flag in each row is the expected presence
            // of a collider, compared with the real one below.
            foreach (var (name, part, collides) in new[]
                     {
                         ("jnt.shell.clavicle.l", DuvirerPart.BodyPart.clavicleL, false),
                         ("jnt.shell.clavicle.r", DuvirerPart.BodyPart.clavicleR, false),
                         ("jnt.shell.neck", DuvirerPart.BodyPart.neck, false),
                         ("jnt.shell.head", DuvirerPart.BodyPart.head, false),
                     })
            {
                var joint = Assembly.Find(chest, name);
                var shell = joint.GetComponent<DuvirerPart>();
                Assert.NotNull(shell);
                Assert.False(shell.isBaseArmature);
                Assert.Equal(part, shell.bodyPart);
                Assert.Equal(archetype.name, shell.mannequinName);
                Assert.Equal(collides, joint.GetComponent<Collider>() is not null);
            }
        }
    }

    [Theory]
    [MemberData(nameof(AllPieces))]
    public void The_geometry_is_one_skinned_mesh_in_the_archetypes_wood(string archetype, DuvirerPart.BodyPart part)
    {
        var template = Pieces.Template(archetype, part);
        var renderers = template.GetComponentsInChildren<SkinnedMeshRenderer>(true);
        // Inactive objects are searched as well, so a hidden second renderer would also fail.
        var renderer = Assert.Single(renderers);
        Assert.Equal("geo." + Pieces.Key(part), renderer.gameObject.name);
        // The root bone is the container's first child, the piece's own joint, which ties this
        // test to the child order checked above.
        Assert.Same(template.transform.GetChild(0), renderer.rootBone);
        var material = renderer.sharedMaterial!;
        // Identity, not equality: each piece of an archetype has to share the one material that
        // ContentLibrary hands out for it.
        Assert.Same(ContentLibrary.WoodMaterial(archetype), material);
        var albedo = Assert.IsType<Texture2D>(material.GetTexture(Material.BaseMap));
        Assert.Equal((512, 512), (albedo.width, albedo.height));
        var normal = material.GetTexture(Material.BumpMap);
        Assert.Equal(archetype + "_normal", normal!.name);
        // A matching name alone could belong to another texture, so the instance is compared with
        // the one loaded by its resource path.
        Assert.Same(Resources.Load<Texture>("Textures/" + archetype + "_normal"), normal);
        Assert.Equal(Color.White, material.GetColor(Material.BaseColor));
        Assert.Equal(0f, material.GetFloat(Material.Metallic));
        // The value check above expects 0, which would not by itself tell a stored zero from a
        // missing entry, so the presence of the property is checked too.
        Assert.True(material.HasFloat(Material.Metallic));
    }

    [Theory]
    [MemberData(nameof(AllPieces))]
    public void A_piece_is_skinned_to_its_own_joints(string archetype, DuvirerPart.BodyPart part)
    {
        var template = Pieces.Template(archetype, part);
        var renderer = template.GetComponentInChildren<SkinnedMeshRenderer>(true)!;
        var key = Pieces.Key(part);
        // Joints that a piece holds but is not skinned to are left out: the chest lists no head
        // joint, and no attachment joint appears in any row. Limbs with a twist get their second
        // name by replacing the dot, so "upperArm.l" gives "upperArm.mid.l". Hands take each
        // "jnt." joint below their own in walk order, and hip, abs and shins fall through to a
        // single bone.
        var expected = part switch
        {
            DuvirerPart.BodyPart.chest => new[] { "jnt.shell.chest", "jnt.shell.clavicle.l", "jnt.shell.clavicle.r", "jnt.shell.neck" },
            DuvirerPart.BodyPart.upperArmL or DuvirerPart.BodyPart.upperArmR or DuvirerPart.BodyPart.foreArmL or DuvirerPart.BodyPart.foreArmR
                or DuvirerPart.BodyPart.upperLegL or DuvirerPart.BodyPart.upperLegR =>
                new[] { "jnt.shell." + key, "jnt.shell." + key.Replace(".", ".mid.", StringComparison.Ordinal) },
            DuvirerPart.BodyPart.footL or DuvirerPart.BodyPart.footR => new[] { "jnt.shell." + key, "jnt.shell.ball." + Pieces.Side(part), "toes." + Pieces.Side(part) },
            DuvirerPart.BodyPart.handL or DuvirerPart.BodyPart.handR =>
                new[] { "jnt.shell." + key }.Concat(template.transform.GetChild(0).GetComponentsInChildren<Transform>(true).Skip(1)
                    .Select(t => t.name).Where(n => n.StartsWith("jnt.", StringComparison.Ordinal))).ToArray(),
            DuvirerPart.BodyPart.head => new[] { "jnt.shell.head", "jaw" },
            _ => new[] { "jnt.shell." + key },
        };
        // Order counts here, because the bone weights of a mesh refer to bones by their index in
        // this array.
        Assert.Equal(expected, renderer.bones.Select(b => b!.name));
        Assert.All(renderer.bones, b => Assert.True(b!.IsChildOf(template.transform)));
        // Bind poses are paired with bones by index, so the two arrays must be equally long.
        Assert.Equal(renderer.bones.Length, renderer.sharedMesh!.bindposes.Length);
    }
}
