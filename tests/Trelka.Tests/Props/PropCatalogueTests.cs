/*
 * Holds the prop templates to the structure the prop system depends on, reading them straight from
 * the catalogue without setting up a stage. One test looks at the set as a whole: its size, its
 * names and the kinds of prop in it. The two theories then run once per template name, which Names
 * supplies, and look the template up again by that name. The first of them checks components,
 * tags, layers, part names and the preview picture; the second compares collider boxes with the
 * drawn meshes. The templates are shared by all these cases, so a check must not alter them.
 */
using System.Numerics;
using Trelka.Content;
using Trelka.Engine;
using Trelka.Props;

namespace Trelka.Tests.Props;

/// <summary>The rules every catalogue template must meet for the prop system to work with it.</summary>
[Collection("System")]
public sealed class PropCatalogueTests
{
    /// <summary>
    /// Static because Names, which the theories read as member data, has no test instance to work
    /// from.
    /// </summary>
    private static readonly SceneObject[] Catalogue = PropCatalogue.Templates;

    /// <summary>Name parts the mannequin's own lookups react to; a prop or part carrying one would be taken for a body part.</summary>
    private static readonly string[] MannequinWords = { "jnt", "mid", "shell", "cont", "geo.", "ball", "tip", "head", "hand", "hip", "abs", "chest", "upper", "Arm", "Light" };

    [Fact]
    public void The_catalogue_has_every_kind_of_prop_under_unique_names()
    {
        // The null-forgiving mark checks nothing: a template without a Prop_logic leaves a null in
        // this list, and the flag checks below then throw.
        var logics = Catalogue.Select(t => t.GetComponent<Prop_logic>()!).ToList();
        Assert.True(Catalogue.Length >= 12);
        // A name is the key to a template: both theories find theirs with Single, which throws on
        // a duplicate.
        Assert.Equal(Catalogue.Length, Catalogue.Select(t => t.name).Distinct().Count());
        Assert.Contains(logics, l => !l.overrideProp && !l.flexProp && !l.metaProp);
        Assert.Contains(logics, l => l.overrideProp);
        Assert.Contains(logics, l => l.flexProp);
        Assert.Contains(logics, l => l.metaProp);
        // Not implied by the checks above, which two different templates could satisfy, one with
        // each flag.
        Assert.Contains(logics, l => l.flexProp && l.metaProp);
        Assert.Contains(logics, l => l.locationForWorld);
        // Makes sure the trigger-collider rule in the structure theory has at least one
        // magnet-layer prop to apply to.
        Assert.Contains(Catalogue, t => t.layer == Prop_logic.MagnetLayer);
        foreach (var name in new[] { "Chair", "Stool", "Box", "Sword", "Staff", "Ball", "Cup", "Hat", "Book", "Bar", "Ladder", "DeskLamp" })
            Assert.Contains(Catalogue, t => t.name == name);
    }

    public static TheoryData<string> Names() => new(Catalogue.Select(t => t.name));

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_template_is_built_the_way_the_prop_system_expects(string name)
    {
        var root = Catalogue.Single(t => t.name == name);
        var logic = root.GetComponent<Prop_logic>()!;
        var colliders = PropColliders.InOrder(root.transform, true);
        Assert.NotEmpty(colliders);
        // Order matters here: the main collider has to be the first one that PropColliders yields.
        Assert.True(logic.propMainCollider == colliders[0]);
        var first = root.GetComponentInChildren<Renderer>(true)!;
        Assert.Equal(Prop_logic.PropTag, first.gameObject.tag);
        Assert.True(first.sharedMaterial!.HasColor(Material.BaseColor));
        foreach (var c in colliders)
        {
            Assert.Equal(Prop_logic.PropTag, c.gameObject.tag);
            Assert.Equal(root.layer, c.gameObject.layer);
            // Contacts are seen only through trigger colliders: magnet-layer props need them.
            Assert.Equal(root.layer == Prop_logic.MagnetLayer, c.isTrigger);
        }
        foreach (var t in root.GetComponentsInChildren<Transform>(true))
        {
            // The match is ordinal, so case counts: "DeskLamp" passes, while a part called
            // "Lamp_Light" or "Lamp_tip" would fail.
            Assert.DoesNotContain(MannequinWords, w => t.name.Contains(w, StringComparison.Ordinal));
            Assert.False(t.name.EndsWith(".l", StringComparison.Ordinal) || t.name.EndsWith(".r", StringComparison.Ordinal));
        }
        foreach (var part in root.GetComponentsInChildren<MetaPropPart>(true))
        {
            Assert.NotNull(part.GetComponent<Collider>());
            // Parts rest at a zero local pose, so turning a part's local rotation back to identity
            // returns it to the pose it was built in.
            Assert.Equal(Vector3.Zero, part.transform.localPosition);
            Assert.Equal(Quaternion.Identity, part.transform.localRotation);
        }
        // Flag and parts must agree both ways: a flagged prop without parts fails, and so does a
        // part under an unflagged prop.
        Assert.Equal(logic.metaProp, root.GetComponentsInChildren<MetaPropPart>(true).Count > 0);
        var animator = root.GetComponent<PropAnimator>();
        Assert.Equal(logic.flexProp, animator is not null);
        if (animator is not null)
            Assert.Contains(animator.clips, c => c.name == animator.currentState);
        Assert.Empty(root.GetComponentsInChildren<Light>(true));

        var preview = logic.preview!;
        // Compared to two decimals, so the width divided by the height must round to 0.56; 90 by
        // 160 passes.
        Assert.Equal(9f / 16f, preview.rect.width / preview.rect.height, 2);
        var pixels = preview.texture.GetPixels32();
        // Rejects a preview that is blank or filled to the edges: of 10,000 pixels, between 50 and
        // 9,500 must have some opacity.
        Assert.InRange(pixels.Count(p => p.a > 0) / (float)pixels.Length, 0.005f, 0.95f);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_collider_covers_its_drawn_shape_without_much_room(string name)
    {
        var root = Catalogue.Single(t => t.name == name);
        var colliders = PropColliders.InOrder(root.transform, true);
        var world = Matrix4x4.Identity;
        Matrix4x4.Invert(root.transform.localToWorldMatrix, out world);
        // Every drawn vertex lies in or close to some collider's box, and the colliders' boxes are not much larger than what they cover.
        foreach (var f in root.GetComponentsInChildren<MeshFilter>(true))
        {
            var toWorld = f.transform.localToWorldMatrix;
            foreach (var v in f.sharedMesh!.vertices)
            {
                // Collider bounds are in world space, so each mesh vertex is brought there before
                // the comparison.
                var p = Vector3.Transform(v, toWorld);
                Assert.True(colliders.Any(c => Inside(c.bounds, p, 0.03f)), $"{f.gameObject.name} {p} outside {string.Join(", ", colliders.Select(c => c.bounds.min + ".." + c.bounds.max))}");
            }
        }
        var drawn = root.GetComponentsInChildren<Renderer>(true).Select(r => r.bounds).ToList();
        // Joins the drawn boxes into one. The huge seeds lose to the first real box: minimum X
        // values of -0.4 and 0.1 give -0.4.
        var minD = drawn.Aggregate(Vector3.One * 1e9f, (m, b) => Vector3.Min(m, b.min));
        var maxD = drawn.Aggregate(Vector3.One * -1e9f, (m, b) => Vector3.Max(m, b.max));
        // Each collider is measured against the whole drawn prop, not the piece it belongs to.
        // With drawn X starting at -0.5, a collider may start at -0.55 but no lower.
        foreach (var c in colliders)
        {
            Assert.True(c.bounds.min.X >= minD.X - 0.05f && c.bounds.min.Y >= minD.Y - 0.05f && c.bounds.min.Z >= minD.Z - 0.05f, $"{c.gameObject.name} reaches below what is drawn");
            Assert.True(c.bounds.max.X <= maxD.X + 0.05f && c.bounds.max.Y <= maxD.Y + 0.05f && c.bounds.max.Z <= maxD.Z + 0.05f, $"{c.gameObject.name} reaches beyond what is drawn");
        }
    }

    /// <summary>
    /// Grows the box by the slack on all six sides. For a box from 0 to 1 and a slack of 0.03, 1.02
    /// is inside and 1.04 is not.
    /// </summary>
    private static bool Inside(Bounds b, Vector3 p, float slack) =>
        p.X >= b.min.X - slack && p.Y >= b.min.Y - slack && p.Z >= b.min.Z - slack && p.X <= b.max.X + slack && p.Y <= b.max.Y + slack && p.Z <= b.max.Z + slack;
}
