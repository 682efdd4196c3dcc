/*
 * Checks how transforms compose poses down a hierarchy, what reparenting keeps, which way turns go
 * and when the version number changes. The constructor makes a headless host for each test, but no
 * frame is stepped: a pose is read back directly after it is written. The expected values follow a
 * left-handed system with y up and z forward, in which a positive quarter turn about y takes +z to
 * +x. Poses are compared within a tolerance, versions and sibling order exactly.
 */
using System.Numerics;
using Trelka.Engine.Tests.Math;

namespace Trelka.Engine.Tests.Scene;

[Collection("Engine")]
public sealed class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) => MathAssert.Close(expected, actual, tol);

    public TransformTests() => _ = new HeadlessHost();

    [Fact]
    public void World_pose_composes_parent_translation_rotation_and_scale()
    {
        var parent = new SceneObject("parent").transform;
        parent.position = new Vector3(1, 2, 3);
        parent.rotation = Quat.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 0, 1);

        // +y by 90 takes local +z to world +x; scale 2 doubles the offset.
        Near(new Vector3(3, 2, 3), child.position);
        Near(Vector3.UnitX, child.forward);
        // The inverse undoes scale as well as rotation: the world offset (2, 0, 0) from the parent
        // turns back to (0, 0, 2) and halves to (0, 0, 1).
        Near(new Vector3(0, 0, 1), child.parent!.InverseTransformPoint(child.position));
        Near(new Vector3(2, 2, 2), child.lossyScale);
    }

    [Fact]
    public void SetParent_keeps_world_pose_or_local_values_as_asked()
    {
        var parent = new SceneObject("parent").transform;
        parent.position = new Vector3(5, 0, 0);
        parent.rotation = Quat.Euler(0, 0, 90);

        var kept = new SceneObject("kept").transform;
        kept.position = new Vector3(1, 1, 1);
        kept.rotation = Quat.Euler(10, 20, 30);
        var worldRot = kept.rotation;
        // With true the local values are recomputed under the moved and turned parent, so that the
        // world pose stays as it was.
        kept.SetParent(parent, true);
        Near(new Vector3(1, 1, 1), kept.position);
        Assert.True(Quat.Approximately(worldRot, kept.rotation));

        var moved = new SceneObject("moved").transform;
        moved.localPosition = new Vector3(1, 0, 0);
        moved.SetParent(parent, false);
        Near(new Vector3(1, 0, 0), moved.localPosition);
        // z by 90 takes +x to +y.
        Near(new Vector3(5, 1, 0), moved.position);

        // Detaching with true writes the world position (5, 1, 0) into the local values; with
        // false the object would jump back to (1, 0, 0).
        moved.SetParent(null, true);
        Near(new Vector3(5, 1, 0), moved.position);
        Assert.Null(moved.parent);
    }

    [Fact]
    public void Reparented_object_becomes_the_last_child_and_sibling_order_can_be_set()
    {
        var a = new SceneObject("a").transform;
        var b = new SceneObject("b").transform;
        var c1 = new SceneObject("c1").transform;
        var c2 = new SceneObject("c2").transform;
        var c3 = new SceneObject("c3").transform;
        c1.SetParent(a);
        c2.SetParent(a);
        // c3 reaches a by way of b and lands behind c2. c1 then leaves a and returns, which costs
        // it the first place: c1 c2 c3 becomes c2 c3 c1.
        c3.SetParent(b);
        c3.SetParent(a);
        c1.SetParent(b);
        c1.SetParent(a);
        Assert.Equal(new[] { "c2", "c3", "c1" }, a.Children.Select(t => t.name));

        c1.SetAsFirstSibling();
        Assert.Equal(new[] { "c1", "c2", "c3" }, a.Children.Select(t => t.name));
        Assert.Equal(2, c3.GetSiblingIndex());
        c1.SetAsLastSibling();
        Assert.Equal("c1", a.GetChild(2).name);
    }

    [Fact]
    public void Own_space_turns_multiply_on_the_right_and_world_turns_on_the_left()
    {
        var t = new SceneObject("t").transform;
        t.rotation = Quat.Euler(0, 90, 0); // forward now world +x

        t.Rotate(new Vector3(90, 0, 0), Space.Self);
        // Own x is world -z after the first turn: pitching about it takes forward (+x) to world -y.
        Near(new Vector3(0, -1, 0), t.forward);

        var w = new SceneObject("w").transform;
        w.rotation = Quat.Euler(0, 90, 0);
        w.Rotate(new Vector3(90, 0, 0), Space.World);
        // World x pitch leaves +x alone.
        Near(Vector3.UnitX, w.forward);

        var axis = new SceneObject("axis").transform;
        // A zero axis gives no direction to turn about, so the 45 degrees must leave the rotation
        // as it is and not spoil it with a division by zero length.
        axis.Rotate(Vector3.Zero, 45, Space.World);
        Assert.True(Quat.Approximately(Quaternion.Identity, axis.rotation));
    }

    [Fact]
    public void RotateAround_moves_the_position_about_the_point()
    {
        var t = new SceneObject("t").transform;
        t.position = new Vector3(2, 0, 0);
        // The offset from the point, (1, 0, 0), turns to (0, 0, -1); added to the point it gives
        // (1, 0, -1). The object itself turns by the same 90 degrees, so its forward goes from +z
        // to +x.
        t.RotateAround(new Vector3(1, 0, 0), Vector3.UnitY, 90);
        // +y turn takes +x toward -z.
        Near(new Vector3(1, 0, -1), t.position);
        Near(Vector3.UnitX, t.forward);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target_with_up_on_the_hint_side()
    {
        var t = new SceneObject("t").transform;
        t.position = new Vector3(0, 0, 0);
        t.LookAt(new Vector3(0, 0, -5));
        Near(new Vector3(0, 0, -1), t.forward);
        Near(Vector3.UnitY, t.up);
        // Facing -z with y up is a half turn about y, which takes right from +x to -x.
        Near(new Vector3(-1, 0, 0), t.right);
    }

    [Fact]
    public void Euler_setters_read_back_in_0_to_360()
    {
        var t = new SceneObject("t").transform;
        t.localEulerAngles = new Vector3(-30, -45, 370);
        // Each angle is brought into range by a full turn: -30 to 330, -45 to 315, 370 to 10. The
        // tolerance is wider because the degrees pass through a quaternion and back.
        Near(new Vector3(330, 315, 10), t.localEulerAngles, 1e-3f);
    }

    [Fact]
    public void Moving_a_parent_changes_the_child_version()
    {
        var p = new SceneObject("p").transform;
        var c = new SceneObject("c").transform;
        c.SetParent(p);
        // Reads the world pose once before the version is taken, so that the parent's move is
        // measured against a pose already worked out.
        _ = c.position;
        var before = c.version;
        p.position = new Vector3(0, 1, 0);
        Assert.NotEqual(before, c.version);
        Near(new Vector3(0, 1, 0), c.position);
    }

    /// <summary>
    /// Each case holds a label for the failure message, a change made to parent and child, and
    /// whether the child's version must differ afterwards. Only the net result counts: a 30 degree
    /// turn undone by writing the old rotation gives false, while a parent move of 0.001 gives
    /// true. The parent case reads c.position between its two moves, so the child sees the passing
    /// pose and must still come back to its old version. Dropping the parent keeps the local
    /// values, so the world pose changes.
    /// </summary>
    public static TheoryData<string, Action<Transform, Transform>, bool> VersionCases => new()
    {
        { "the world rotation of the last write written again", (p, c) => c.rotation = Quat.Euler(40f, 5f, 60f), false },
        { "the same local values set again", (p, c) => { c.localPosition = c.localPosition; c.localRotation = c.localRotation; c.localScale = c.localScale; }, false },
        { "a turn put back within the frame", (p, c) => { var r = c.localRotation; c.Rotate(Vector3.UnitX, 30f); c.localRotation = r; }, false },
        { "the parent moved and put back", (p, c) => { var at = p.position; p.position = at + Vector3.UnitY; _ = c.position; p.position = at; }, false },
        { "a turn of one degree", (p, c) => c.Rotate(Vector3.UnitX, 1f), true },
        { "a move of the parent", (p, c) => p.position += new Vector3(0f, 1e-3f, 0f), true },
        { "a new parent with the local values kept", (p, c) => c.SetParent(null, false), true },
    };

    [Theory]
    [MemberData(nameof(VersionCases))]
    public void The_version_changes_with_the_world_pose_and_not_with_writes_of_the_same_pose(string what, Action<Transform, Transform> change, bool changes)
    {
        var p = new SceneObject("p").transform;
        p.position = new Vector3(0.3f, 1.1f, -0.7f);
        p.rotation = Quat.Euler(10f, 20f, 30f);
        var c = new SceneObject("c").transform;
        c.SetParent(p, false);
        c.localPosition = new Vector3(0.1f, 0.2f, 0.3f);
        // The first case writes this same rotation again, so the two values must be kept equal.
        c.rotation = Quat.Euler(40f, 5f, 60f);
        var before = c.version;
        change(p, c);
        Assert.True(changes == (c.version != before), what);
        var settled = c.version;
        // Reading the version must not itself change it.
        Assert.Equal(settled, c.version);
    }
}
