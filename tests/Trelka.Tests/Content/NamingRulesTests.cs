/*
 * Holds the object names in the piece templates to the rules that substring searches depend on.
 * One helper reduces a name to the flags such a search would see; a table of sample names pins
 * that reading down, and the theories then walk each template's hierarchy and apply the rules to
 * the names found there. The last test widens the view to the archetype names, which must not turn
 * up inside one another or inside any piece or base armature name.
 */
using Trelka.Content;
using Trelka.Engine;
using Trelka.Mannequin;

namespace Trelka.Tests.Content;

/// <summary>
/// The names the mannequin's code finds its joints by: substrings decide what is a joint, a twist,
/// a container, a helper or a tip, so one stray substring silently changes what a piece does.
/// </summary>
[Collection("System")]
public sealed class NamingRulesTests
{
    public static TheoryData<string, DuvirerPart.BodyPart> AllPieces => Pieces.Data();

    /// <summary>What a name's substrings make of it, the way the system's searches read them.</summary>
    private static (bool joint, bool twist, bool container, bool tip, string? side) Read(string name) =>
        (name.Contains("jnt", StringComparison.Ordinal),
         name.Contains("mid", StringComparison.Ordinal),
         name.Contains("cont", StringComparison.Ordinal),
         name.Contains("tip", StringComparison.Ordinal),
         name.EndsWith(".l", StringComparison.Ordinal) ? "l" : name.EndsWith(".r", StringComparison.Ordinal) ? "r" : null);

    /// <summary>
    /// The flags are independent of each other: a container's name also reads as a joint because it
    /// contains "jnt", and the middle finger's "jnt.shell.mid.002.r" reads as a twist although it
    /// is none.
    /// </summary>
    [Theory]
    [InlineData("cont.jnt.shell.upperArm.l", true, false, true, false, "l")]
    [InlineData("jnt.shell.upperArm.mid.l", true, true, false, false, "l")]
    [InlineData("jnt.shell.att_foreArm.r", true, false, false, false, "r")]
    [InlineData("jnt.shell.mid.002.r", true, true, false, false, "r")]
    [InlineData("jnt.shell.ring.001.l", true, false, false, false, "l")]
    [InlineData("shell.heelPoint.l", false, false, false, false, "l")]
    [InlineData("geo.chest", false, false, false, false, null)]
    [InlineData("jnt_base_hand.r", true, false, false, false, "r")]
    public void Names_read_as_the_system_reads_them(string name, bool joint, bool twist, bool container, bool tip, string? side)
    {
        Assert.Equal((joint, twist, container, tip, side), Read(name));
    }

    [Theory]
    [MemberData(nameof(AllPieces))]
    public void A_side_shows_once_as_the_last_segment(string archetype, DuvirerPart.BodyPart part)
    {
        var side = Pieces.Side(part);
        foreach (var t in Pieces.Walk(Pieces.Template(archetype, part)))
        {
            var segments = t.name.Split('.');
            // Stops before the last segment, the one place where a side may stand:
            // "jnt.shell.upperArm.mid.l" splits into five, and only the fifth may be "l".
            for (int i = 0; i < segments.Length - 1; i++)
                Assert.False(segments[i] is "l" or "r", $"{t.name}: a side segment before the end");
            // An empty side means the piece belongs to neither, and then only the loop above
            // applies.
            if (side.Length > 0)
                Assert.Equal(side, segments[^1]);
        }
    }

    [Theory]
    [MemberData(nameof(AllPieces))]
    public void Only_the_container_says_cont_and_nothing_says_tip_or_the_base_prefix(string archetype, DuvirerPart.BodyPart part)
    {
        var template = Pieces.Template(archetype, part);
        Assert.Equal("cont.jnt.shell." + Pieces.Key(part), template.name);
        foreach (var t in Pieces.Walk(template))
        {
            // Comparing two booleans checks both directions: the template's root must read as a
            // container, and no object below it may.
            Assert.Equal(ReferenceEquals(t, template.transform), Read(t.name).container);
            Assert.False(Read(t.name).tip, t.name);
            // A piece hangs under a base bone, whose joint search takes every child with "jnt_".
            Assert.DoesNotContain("jnt_", t.name);
        }
    }

    [Theory]
    [MemberData(nameof(AllPieces))]
    public void Helpers_carry_no_joint_word_and_joints_carry_the_shell_prefix(string archetype, DuvirerPart.BodyPart part)
    {
        // Skips the container itself, whose name starts with "cont." and so fits none of the kinds
        // allowed below.
        foreach (var t in Pieces.Walk(Pieces.Template(archetype, part)).Skip(1))
        {
            // Proper joints are done at this point; the stricter rules that follow are for the
            // other objects.
            if (t.name.StartsWith("jnt.shell.", StringComparison.Ordinal))
                continue;
            // An extra part is posed on its own (its icon selects it), so no joint search may take it.
            bool extra = t.GetComponent<ExtraPart>() is not null;
            // Ground contacts say "shell" so grounding counts them, and nothing else the searches read.
            bool contact = t.name.StartsWith("shell.", StringComparison.Ordinal);
            // What is left must be a mesh, a ground contact or an extra part. A contact is then
            // searched without its prefix, so "shell.heelPoint.l" is read as "heelPoint.l"; the
            // others are searched whole.
            Assert.True(t.name.StartsWith("geo.", StringComparison.Ordinal) || contact || extra, t.name);
            foreach (var word in new[] { "jnt", "shell", "mid", "tip", "cont" })
                if (!(contact && word == "shell"))
                    Assert.DoesNotContain(word, contact ? t.name["shell.".Length..] : t.name);
        }
    }

    [Theory]
    [MemberData(nameof(AllPieces))]
    public void Mid_marks_twist_joints_and_the_middle_finger_only(string archetype, DuvirerPart.BodyPart part)
    {
        foreach (var t in Pieces.Walk(Pieces.Template(archetype, part)))
        {
            if (!Read(t.name).twist)
                continue;
            var segments = t.name.Split('.');
            // The "or" alternatives form a single pattern on segment 2, so the length and the
            // "mid" are required for all three limbs. "jnt.shell.foreArm.mid.r" qualifies, with
            // "foreArm" at index 2 and "mid" at 3.
            bool twistJoint = segments.Length == 5 && segments[3] == "mid" && segments[2] is "upperArm" or "foreArm" or "upperLeg";
            // In a finger's name "mid" takes the place of the limb, as in "jnt.shell.mid.002.r".
            bool middleFinger = segments[2] == "mid";
            Assert.True(twistJoint || middleFinger, t.name);
        }
    }

    [Theory]
    [MemberData(nameof(AllPieces))]
    public void Every_object_is_untagged_on_layer_zero(string archetype, DuvirerPart.BodyPart part)
    {
        foreach (var t in Pieces.Walk(Pieces.Template(archetype, part)))
        {
            Assert.Equal(SceneObject.Untagged, t.gameObject.tag);
            Assert.Equal(0, t.gameObject.layer);
        }
    }

    [Fact]
    public void Archetype_names_are_no_substrings_of_each_other_or_of_any_object_name()
    {
        var names = ArchetypeProportions.All.Select(a => a.name).ToList();
        // Goes through the pairs in both orders, so containment is tested each way; a name is
        // excused only against itself.
        foreach (var a in names)
            foreach (var b in names)
                Assert.True(a == b || !b.Contains(a, StringComparison.Ordinal), $"{a} in {b}");
        // Inactive objects of the base armature are included, since their names count as well.
        var objectNames = Pieces.All().SelectMany(p => Pieces.Walk(Pieces.Template(p.Archetype, p.Part))).Select(t => t.name)
            .Concat(ContentLibrary.BaseArmature.transform.GetComponentsInChildren<Transform>(true).Select(t => t.name));
        // Names recur across archetypes and pieces, so Distinct spares repeated checks.
        foreach (var o in objectNames.Distinct())
            foreach (var a in names)
                Assert.DoesNotContain(a, o);
    }
}
