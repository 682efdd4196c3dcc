/*
 * Exercises DuvirerPart.GetDirectChildJoints on small hierarchies built by hand. The tests name a
 * few scene objects, call the method themselves and compare directChildJoints with the expected
 * joints, order included. The isBaseArmature flag decides where joints are looked for: a shell
 * piece searches below its first child, a base part among its own children.
 */
using Trelka.Engine;
using Trelka.Mannequin;

namespace Trelka.Tests.Mannequin;

[Collection("System")]
public sealed class DuvirerPartTests
{
    private readonly HeadlessHost host = new();

    private static Transform Child(Transform parent, string name)
    {
        var t = new SceneObject(name).transform;
        t.SetParent(parent, false);
        return t;
    }

    [Fact]
    public void Shell_piece_lists_the_jnt_joints_below_its_first_child_without_twist_or_middle_joints()
    {
        var piece = new SceneObject("cont.jnt.shell.upperArm.l");
        var part = piece.AddComponent<DuvirerPart>(p => p.isBaseArmature = false);
        var c = Child(piece.transform, "jnt.shell.upperArm.l");
        // The middle joint is left out, yet the search goes on through it: its child att_foreArm
        // is listed, ahead of jnt.extra.
        var twist = Child(c, "jnt.shell.upperArm.mid.l");
        var below = Child(twist, "jnt.shell.att_foreArm.l");
        Child(c, "geo.upperArm.l");
        var second = Child(c, "jnt.extra");
        Child(piece.transform, "jnt.not.below.first.child");
        var hidden = Child(c, "jnt.hidden");
        // An inactive joint stays out of the list even though its name fits.
        hidden.gameObject.SetActive(false);

        part.GetDirectChildJoints();
        Assert.Equal(new[] { below, second }, part.directChildJoints);
    }

    [Fact]
    public void Shell_piece_without_children_lists_nothing_and_base_part_lists_only_jnt_underscore_children()
    {
        var bare = new SceneObject("cont.jnt.shell.head").AddComponent<DuvirerPart>(p => p.isBaseArmature = false);
        bare.GetDirectChildJoints();
        Assert.Empty(bare.directChildJoints);

        var bone = new SceneObject("jnt_hip");
        var basePart = bone.AddComponent<DuvirerPart>();
        var abs = Child(bone.transform, "jnt_abs");
        Child(bone.transform, "cont.jnt.shell.hip");
        var leg = Child(bone.transform, "jnt_upperLeg.l");
        basePart.GetDirectChildJoints();
        Assert.Equal(new[] { abs, leg }, basePart.directChildJoints);
    }

    [Fact]
    public void A_destroyed_child_joint_leaves_the_list_at_the_end_of_that_frame_in_order()
    {
        var bone = new SceneObject("jnt_chest");
        var part = bone.AddComponent<DuvirerPart>();
        var a = Child(bone.transform, "jnt_a");
        var b = Child(bone.transform, "jnt_b");
        var c = Child(bone.transform, "jnt_c");
        host.Step();
        // Destroy takes effect at the end of the frame, so the list is gathered while jnt_b is
        // still a child; the step after it has to take the joint out without a second call.
        EngineObject.Destroy(b.gameObject);
        part.GetDirectChildJoints();
        host.Step();
        Assert.Equal(new[] { a, c }, part.directChildJoints);
    }
}
