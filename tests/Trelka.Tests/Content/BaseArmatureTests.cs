/*
 * Checks the shared skeleton held by ContentLibrary: its place in the resources, the order of its
 * bones, the body part each bone carries, and its match with the shell pieces. The tests read the
 * template itself through Root and look bones up by name with Assembly.Find, which fails on a
 * missing or doubled name. Only the test over the pieces builds a scene, because it instantiates
 * pieces. Child order matters throughout: names and joint lists are compared as sequences, so
 * reordering bones fails tests here even when the set of bones is unchanged.
 */
using Trelka.Content;
using Trelka.Engine;
using Trelka.Mannequin;

namespace Trelka.Tests.Content;

/// <summary>The bare skeleton template every mannequin is assembled on.</summary>
[Collection("System")]
public sealed class BaseArmatureTests
{
    private static Transform Root => ContentLibrary.BaseArmature.transform;

    [Fact]
    public void It_is_a_template_registered_as_the_base_armature()
    {
        ContentLibrary.RegisterAll();
        Assert.True(ContentLibrary.BaseArmature.IsTemplate);
        Assert.Same(ContentLibrary.BaseArmature, Resources.Load<SceneObject>(ContentLibrary.BaseArmaturePath));
        Assert.Equal("BaseArmature", ContentLibrary.BaseArmature.name);
        Assert.NotNull(ContentLibrary.BaseArmature.GetComponent<DuvirerBaseArmature>());
        Assert.Equal("jnt_hip", Root.GetChild(0).name);
    }

    [Theory]
    [InlineData("BaseArmature", "jnt_hip")]
    [InlineData("jnt_hip", "jnt_abs jnt_upperLeg.l jnt_upperLeg.r")]
    [InlineData("jnt_abs", "jnt_chest")]
    [InlineData("jnt_chest", "jnt_clavicle.l jnt_clavicle.r jnt_neck jnt_head jnt_upperArm.l jnt_upperArm.r")]
    [InlineData("jnt_upperArm.l", "jnt_foreArm.l")]
    [InlineData("jnt_foreArm.r", "jnt_base_hand.r")]
    [InlineData("jnt_base_hand.l", "")]
    [InlineData("jnt_upperLeg.r", "jnt_shin.r")]
    [InlineData("jnt_shin.l", "jnt_foot.l")]
    [InlineData("jnt_foot.r", "jnt_ball.r")]
    [InlineData("jnt_ball.l", "")]
    [InlineData("jnt_clavicle.r", "")]
    [InlineData("jnt_head", "")]
    public void Bones_have_their_children_in_order(string bone, string children)
    {
        var t = bone == "BaseArmature" ? Root : Assembly.Find(Root, bone);
        Assert.Equal(children, string.Join(" ", t.Children.Select(c => c.name)));
    }

    [Fact]
    public void Every_bone_but_the_balls_is_a_base_part_of_adam_listing_its_bone_children()
    {
        // The search lists the root before its descendants, so skipping one leaves just the bones.
        var bones = Root.GetComponentsInChildren<Transform>(true).Skip(1).ToList();
        Assert.Equal(21, bones.Count);
        var parts = new HashSet<DuvirerPart.BodyPart>();
        foreach (var t in bones)
        {
            var part = t.GetComponent<DuvirerPart>();
            if (t.name.StartsWith("jnt_ball.", StringComparison.Ordinal))
            {
                // The balls carry no part of their own, yet each still appears in its foot's joint
                // list, because that list is checked by name.
                Assert.Null(part);
                continue;
            }
            Assert.NotNull(part);
            Assert.True(part.isBaseArmature);
            Assert.Equal("Adam", part.mannequinName);
            Assert.True(parts.Add(part.bodyPart), $"{part.bodyPart} twice");
            Assert.Equal(t.Children.Where(c => c.name.Contains("jnt_")), part.directChildJoints);
        }
        // The set refused repeats above, so equal counts mean each body part has exactly one bone:
        // 21 bones less the two balls.
        Assert.Equal(Enum.GetValues<DuvirerPart.BodyPart>().Length, parts.Count);
    }

    [Theory]
    [InlineData("jnt_hip", DuvirerPart.BodyPart.hip)]
    [InlineData("jnt_clavicle.l", DuvirerPart.BodyPart.clavicleL)]
    [InlineData("jnt_neck", DuvirerPart.BodyPart.neck)]
    [InlineData("jnt_head", DuvirerPart.BodyPart.head)]
    [InlineData("jnt_base_hand.r", DuvirerPart.BodyPart.handR)]
    [InlineData("jnt_foreArm.l", DuvirerPart.BodyPart.foreArmL)]
    [InlineData("jnt_foot.l", DuvirerPart.BodyPart.footL)]
    [InlineData("jnt_shin.r", DuvirerPart.BodyPart.shinR)]
    public void Bones_are_named_for_their_body_part(string bone, DuvirerPart.BodyPart part)
    {
        Assert.Equal(part, Assembly.Find(Root, bone).GetComponent<DuvirerPart>()!.bodyPart);
    }

    [Theory]
    [MemberData(nameof(PieceParts))]
    public void Each_pieces_attachments_match_its_bones_children_one_for_one(DuvirerPart.BodyPart part)
    {
        // Constructing the scene registers the content and fills the archive before any piece is
        // instantiated.
        var scene = new Assembly();
        var bone = ContentLibrary.BaseArmature.GetComponentsInChildren<DuvirerPart>(true).Single(p => p.bodyPart == part).transform;
        foreach (var archetype in ArchetypeProportions.All)
        {
            var piece = EngineObject.Instantiate(Pieces.Template(archetype.name, part));
            var shell = piece.GetComponent<DuvirerPart>()!;
            // The joint list is filled by this call, so it has to run before the list is read.
            shell.GetDirectChildJoints();
            var attachments = shell.directChildJoints.Select(t => Stem(t.name)).ToList();
            var children = bone.Children.Where(c => c.name.Contains("jnt_")).Select(c => Stem(c.name)).ToList();
            if (part is DuvirerPart.BodyPart.handL or DuvirerPart.BodyPart.handR)
            {
                // The fit never touches the hands: their joints are the fingers, which have no bones,
                // and the search drops the middle finger for its "mid".
                Assert.Empty(children);
                // Four fingers of three joints each make the twelve.
                Assert.Equal(12, attachments.Count);
                continue;
            }
            // Compared in order, since the nth attachment has to belong to the nth bone child.
            Assert.Equal(children, attachments);
        }
        // Keeps the scene and its host reachable until the loop has finished with the pieces.
        GC.KeepAlive(scene);
    }

    public static TheoryData<DuvirerPart.BodyPart> PieceParts => new(NativeMannequins.PieceParts);

    /// <summary>
    /// Strips the prefixes that differ between skeleton and shell, leaving the shared name:
    /// "jnt_base_hand.r" becomes "hand.r".
    /// </summary>
    private static string Stem(string name) => name
        .Replace("jnt.shell.", "", StringComparison.Ordinal)
        .Replace("att_", "", StringComparison.Ordinal)
        .Replace("jnt_", "", StringComparison.Ordinal)
        .Replace("base_", "", StringComparison.Ordinal);
}
