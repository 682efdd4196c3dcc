/*
 * Pins down the axis conventions of the assembled figure: which way each bone's x, y and z point
 * at rest, and that shell joints and piece containers coincide with the base bones. It also checks
 * that the RigTurns formulas return the rest rotations when fed the rest pose. Each test builds a
 * fresh figure through Rest, finds transforms by name and compares them with Near and
 * SameRotation. Left and right bones use mirrored conventions, so most expectations depend on the
 * side.
 */
using System.Numerics;
using Trelka.Content;
using Trelka.Engine;
using Trelka.Engine.Tests.Math;
using Trelka.Mannequin;

namespace Trelka.Tests.Content;

/// <summary>
/// The frame conventions of the assembled figure at rest: where each bone's axes point, that every
/// shell joint shares its base bone's world rotation and place, and the rig's fixed turns.
/// </summary>
[Collection("System")]
public sealed class RestFrameTests
{
    /// <summary>
    /// Used both for positions and for the distance between the tips of unit axes, where 1e-4 is an
    /// angle of about 0.006 degrees.
    /// </summary>
    private const float Tolerance = 1e-4f;

    public static TheoryData<string> Archetypes => new(ArchetypeProportions.All.Select(a => a.name));

    private static (Assembly Scene, Transform Root) Rest(string archetype)
    {
        var scene = new Assembly();
        var armature = scene.BuildRest(Assembly.Archetype(archetype));
        return (scene, armature.transform);
    }

    private static void Near(Vector3 expected, Vector3 actual, string what) => MathAssert.Close(expected, actual, Tolerance, what);

    /// <summary>
    /// Compares the three turned axes instead of the quaternion components, because q and -q are
    /// the same rotation but differ in each component.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual, string what)
    {
        var e = Frames(expected);
        var a = Frames(actual);
        Assert.True(Vector3.Distance(e.x, a.x) < Tolerance && Vector3.Distance(e.y, a.y) < Tolerance && Vector3.Distance(e.z, a.z) < Tolerance,
            $"{what}: expected axes {e}, got {a}");
    }

    private static (Vector3 x, Vector3 y, Vector3 z) Frames(Quaternion q) => (Quat.Right(q), Quat.Up(q), Quat.Forward(q));

    /// <summary>
    /// The figure faces +Z with its right side towards +X.
    /// </summary>
    private static readonly Vector3 Up = Vector3.UnitY, Down = -Vector3.UnitY, Front = Vector3.UnitZ, Back = -Vector3.UnitZ, Right = Vector3.UnitX, Left = -Vector3.UnitX;

    [Theory]
    [MemberData(nameof(Archetypes))]
    public void Spine_bones_carry_the_world_axes(string archetype)
    {
        var (_, root) = Rest(archetype);
        // With identity rotations, the local axes of the spine bones can be read directly as world
        // directions.
        foreach (var name in new[] { "jnt_hip", "jnt_abs", "jnt_chest", "jnt_neck", "jnt_head" })
            SameRotation(Quaternion.Identity, Assembly.Find(root, name).rotation, name);
    }

    /// <summary>
    /// The right clavicle is the left one turned half round its z axis: x and y change sign while z
    /// stays at the front.
    /// </summary>
    [Theory]
    [MemberData(nameof(Archetypes))]
    public void Clavicles_point_out_to_the_shoulders_with_x_up_on_the_left_and_down_on_the_right(string archetype)
    {
        var (_, root) = Rest(archetype);
        var l = Assembly.Find(root, "jnt_clavicle.l");
        var r = Assembly.Find(root, "jnt_clavicle.r");
        Near(Left, l.up, "left clavicle +y");
        Near(Up, l.right, "left clavicle +x");
        Near(Front, l.forward, "left clavicle +z");
        Near(Right, r.up, "right clavicle +y");
        Near(Down, r.right, "right clavicle +x");
        Near(Front, r.forward, "right clavicle +z");
    }

    [Theory]
    [InlineData("Adam", "l")]
    [InlineData("Adam", "r")]
    [InlineData("Eira", "l")]
    [InlineData("Bruno", "r")]
    public void Arm_bones_hang_fifteen_degrees_out_with_x_on_the_elbows_pole_side(string archetype, string side)
    {
        var (_, root) = Rest(archetype);
        var outward = side == "l" ? Left : Right;
        // The right arm's +x is the back, where the elbow points; the left one's is turned over.
        var x = side == "l" ? Front : Back;
        foreach (var name in new[] { "jnt_upperArm.", "jnt_foreArm.", "jnt_base_hand." })
        {
            var t = Assembly.Find(root, name + side);
            Near(x, t.right, name + side + " +x");
            // The angle alone would also accept an arm tilted inwards or forwards by 15 degrees,
            // so the next check asks for the outward direction; sin 15° is about 0.26, just above
            // its limit of 0.2.
            Assert.Equal(15f, Vec3.Angle(Down, t.up), 2);
            Assert.True(Vector3.Dot(t.up, outward) > 0.2f, $"{name}{side} hangs outward");
            // Fixes the handedness of the frame. On the left, front × down gives right, so +z
            // points in towards the body, and on the right arm it points in as well.
            Near(Vector3.Cross(t.right, t.up), t.forward, name + side + " z = x × y");
        }
    }

    [Theory]
    [InlineData("Adam", "l")]
    [InlineData("Adam", "r")]
    [InlineData("Eira", "r")]
    [InlineData("Bruno", "l")]
    public void Leg_bones_point_down_with_x_on_the_knees_pole_side(string archetype, string side)
    {
        var (_, root) = Rest(archetype);
        // The sides are the reverse of the arms': the left leg's +x is the back and the right
        // leg's is the front.
        var x = side == "l" ? Back : Front;
        foreach (var name in new[] { "jnt_upperLeg.", "jnt_shin." })
        {
            var t = Assembly.Find(root, name + side);
            Near(x, t.right, name + side + " +x");
            // A dot product above 0.999 allows a lean of about 2.5 degrees, so the legs need not
            // be exactly vertical.
            Assert.True(Vector3.Dot(t.up, Down) > 0.999f, $"{name}{side} points down");
            Near(Vector3.Cross(t.right, t.up), t.forward, name + side + " z = x × y");
        }
    }

    [Theory]
    [MemberData(nameof(Archetypes))]
    public void Feet_point_forward_and_the_ball_bones_lie_flat(string archetype)
    {
        var (_, root) = Rest(archetype);
        // xUp is the sign of the bone's +x along world up, which lets both sides share the same
        // checks: on the left foot +x points down, and the -1 turns its negative dot product
        // positive.
        foreach (var (side, outward, xUp) in new[] { ("l", Left, -1f), ("r", Right, 1f) })
        {
            var foot = Assembly.Find(root, "jnt_foot." + side);
            Near(outward, foot.forward, "foot." + side + " +z");
            // The foot bone slopes, so its y axis is only bounded: within about 26 degrees of the
            // front, and below the horizontal by the next check. The ball bone lies flat and is
            // compared exactly, within the tolerance.
            Assert.True(Vector3.Dot(foot.up, Front) > 0.9f, $"foot.{side} +y runs forward");
            Assert.True(Vector3.Dot(foot.up, Down) > 0f, $"foot.{side} +y runs from the ankle down to the ball");
            Assert.True(Vector3.Dot(foot.right, Up) * xUp > 0.9f, $"foot.{side} +x is up on the right, down on the left");

            var ball = Assembly.Find(root, "jnt_ball." + side);
            Near(Front, ball.up, "ball." + side + " +y");
            Near(Up * xUp, ball.right, "ball." + side + " +x");
            Near(outward, ball.forward, "ball." + side + " +z");
        }
    }

    [Theory]
    [MemberData(nameof(Archetypes))]
    public void Every_shell_joint_sits_on_its_base_bone_with_the_same_world_rotation(string archetype)
    {
        var (_, root) = Rest(archetype);
        // Bones are keyed by Stem, and ToDictionary throws on a repeated key, so no two "jnt_"
        // bones may reduce to the same stem.
        var bones = root.GetComponentsInChildren<Transform>().Where(t => t.name.StartsWith("jnt_", StringComparison.Ordinal))
            .ToDictionary(t => Stem(t.name));
        // Counting the matches keeps the test from passing when a rename leaves joints without a
        // counterpart, since those are skipped in silence.
        int matched = 0;
        foreach (var t in root.GetComponentsInChildren<Transform>())
        {
            // Joints without a base bone, such as the fingers and the mid joints, are passed over.
            // "jnt.shell.att_shin.r" is not: its stem "shin.r" finds "jnt_shin.r".
            if (!t.name.StartsWith("jnt.shell.", StringComparison.Ordinal) || !bones.TryGetValue(Stem(t.name), out var bone))
                continue;
            Near(bone.position, t.position, t.name + " position");
            SameRotation(bone.rotation, t.rotation, t.name + " rotation");
            matched++;
        }
        // Pieces' own joints (16), the chest's clavicles, neck and head (4), and every attachment (16).
        Assert.Equal(36, matched);
    }

    [Theory]
    [MemberData(nameof(Archetypes))]
    public void Piece_containers_hang_exactly_on_their_bones(string archetype)
    {
        var (_, root) = Rest(archetype);
        var containers = root.GetComponentsInChildren<Transform>().Where(t => t.name.StartsWith("cont.", StringComparison.Ordinal)).ToList();
        // Without the count, a changed "cont." prefix would leave an empty list and the loop would
        // check nothing.
        Assert.Equal(16, containers.Count);
        foreach (var c in containers)
        {
            Near(Vector3.Zero, c.localPosition, c.name + " local position");
            SameRotation(Quaternion.Identity, c.localRotation, c.name + " local rotation");
            // The container's first child is the piece's own joint, so it must sit at the bone's
            // origin too, to four decimals.
            Assert.Equal(0, c.GetChild(0).localPosition.Length(), 4);
        }
    }

    /// <summary>
    /// At rest each turn must be neutral: given the joint and the bones it follows, it has to
    /// return the rotation the joint already has. An offset in one of these formulas would twist
    /// the shell as soon as the rig ran on an unposed figure.
    /// </summary>
    [Theory]
    [MemberData(nameof(Archetypes))]
    public void The_rigs_fixed_turns_give_back_every_rest_rotation(string archetype)
    {
        var (_, root) = Rest(archetype);
        Transform F(string name) => Assembly.Find(root, name);
        // Ball takes the ground as a reference, so the scene must hold an object of that name by
        // the time Rest returns.
        var ground = SceneObject.Find("ground")!.transform;
        foreach (var s in new[] { "l", "r" })
        {
            var twist = F("jnt.shell.foreArm.mid." + s);
            SameRotation(twist.rotation, RigTurns.ForearmTwist(twist, F("jnt_base_hand." + s)), "forearm twist " + s);

            var upperArm = F("jnt.shell.upperArm." + s);
            SameRotation(upperArm.rotation, RigTurns.UpperLimb(upperArm, F("jnt_foreArm." + s), F("jnt_upperArm." + s)), "upper arm " + s);

            var upperLeg = F("jnt.shell.upperLeg." + s);
            SameRotation(upperLeg.rotation, RigTurns.UpperLimb(upperLeg, F("jnt_shin." + s), F("jnt_upperLeg." + s)), "upper leg " + s);

            var clavicle = F("jnt.shell.clavicle." + s);
            SameRotation(clavicle.rotation, RigTurns.Clavicle(clavicle, F("jnt_upperArm." + s), F("jnt_chest"), s == "l"), "clavicle " + s);

            var ball = F("jnt.shell.ball." + s);
            // Unlike the turns above, Ball is not given the shell joint itself: its result comes
            // from the base ball bone, the ground and the side.
            SameRotation(ball.rotation, RigTurns.Ball(F("jnt_ball." + s), ground, s == "l"), "ball " + s);
        }
        var neck = F("jnt.shell.neck");
        SameRotation(neck.rotation, RigTurns.Neck(neck, F("jnt_head"), F("jnt_chest")), "neck");
    }

    [Fact]
    public void Assembling_adam_leaves_the_base_skeleton_where_the_template_has_it()
    {
        var (_, root) = Rest("Adam");
        var template = ContentLibrary.BaseArmature.transform;
        var hip = Assembly.Find(root, "jnt_hip");
        var templateHip = Assembly.Find(template, "jnt_hip");
        // Walks the template's bones, so each one of them must be found again in the built figure.
        foreach (var t in template.GetComponentsInChildren<Transform>().Where(t => t.name.StartsWith("jnt_", StringComparison.Ordinal)))
        {
            var built = Assembly.Find(root, t.name);
            // Positions are taken relative to the hip, which lets the assembled figure stand
            // elsewhere than the template. Only places are compared here, not rotations.
            Near(t.position - templateHip.position, built.position - hip.position, t.name);
        }
    }

    /// <summary>The joint a name stands for: "jnt_base_hand.l" and "jnt.shell.att_hand.l" are both "hand.l".</summary>
    private static string Stem(string name) => name
        .Replace("jnt.shell.", "", StringComparison.Ordinal)
        .Replace("jnt_", "", StringComparison.Ordinal)
        .Replace("att_", "", StringComparison.Ordinal)
        .Replace("base_", "", StringComparison.Ordinal);
}
