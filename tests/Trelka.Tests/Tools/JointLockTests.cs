/*
 * Checks the two locks that zero chosen local angles or local coordinates of a joint. The Joint
 * helper makes a child under a turned parent, a test adds a lock with its axes chosen, and a host
 * step then has to undo on those axes what was written to the joint before it.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Tools;

namespace Trelka.Tests.Tools;

[Collection("System")]
public sealed class JointLockTests
{
    private readonly HeadlessHost host = new();

    private static Transform Joint(Quaternion rotation, Vector3 position)
    {
        RigFixture.SetFrameOrder();
        var parent = new SceneObject("jnt.shell.index.l").transform;
        // The parent is turned so that local and world axes differ; a lock working on world angles
        // would fail.
        parent.rotation = Quat.Euler(10, 50, -20);
        var joint = new SceneObject("jnt.shell.index.001.l").transform;
        joint.SetParent(parent, false);
        joint.localRotation = rotation;
        joint.localPosition = position;
        return joint;
    }

    [Fact]
    public void A_hinge_turned_about_a_skew_axis_ends_the_frame_turned_about_its_local_z_only()
    {
        var joint = Joint(Quaternion.Identity, Vector3.Zero);
        joint.gameObject.AddComponent<JointAxisLock>(l => (l.AxisX, l.AxisY) = (true, true));
        host.Step();
        // The skew axis gives the turn an x and a y part, which the lock has to remove in the next
        // frame while some z turn remains.
        joint.localRotation = Quat.AngleAxis(50, new Vector3(0.4f, -0.3f, 1f));
        host.Step();

        Assert.True(Vec3.Approximately(new Vector3(0, 0, 1), Quat.Forward(joint.localRotation)), "the hinge axis stays");
        var e = joint.localEulerAngles;
        Assert.Equal(0f, e.X, 3);
        Assert.Equal(0f, e.Y, 3);
        Assert.True(e.Z > 1f);
    }

    /// <summary>
    /// With x alone chosen, (20, 30, 40) becomes (0, 30, 40); with none chosen the rotation has to
    /// come back unchanged.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, true)]
    [InlineData(true, true, true)]
    public void Axis_lock_zeroes_exactly_the_chosen_angles_and_a_second_lock_changes_nothing(bool x, bool y, bool z)
    {
        var turned = Quat.Euler(20, 30, 40);
        var once = Joint(turned, Vector3.Zero);
        once.gameObject.AddComponent<JointAxisLock>(l => (l.AxisX, l.AxisY, l.AxisZ) = (x, y, z));
        var twice = Joint(turned, Vector3.Zero);
        twice.gameObject.AddComponent<JointAxisLock>(l => (l.AxisX, l.AxisY, l.AxisZ) = (x, y, z));
        twice.gameObject.AddComponent<JointAxisLock>(l => (l.AxisX, l.AxisY, l.AxisZ) = (x, y, z));
        host.Step();

        var expected = Quat.Euler(x ? 0 : 20, y ? 0 : 30, z ? 0 : 40);
        Assert.True(Quat.Approximately(expected, once.localRotation, 1e-2f), once.localEulerAngles.ToString());
        Assert.True(Quat.Approximately(once.localRotation, twice.localRotation, 1e-3f));
    }

    [Fact]
    public void Translation_lock_zeroes_the_chosen_local_coordinates_after_the_frame_moved_them()
    {
        var joint = Joint(Quaternion.Identity, new Vector3(0.1f, 0.2f, 0.3f));
        joint.gameObject.AddComponent<JointTranslationLock>(l => (l.AxisX, l.AxisZ) = (true, true));
        host.Step();
        Assert.Equal(new Vector3(0, 0.2f, 0), joint.localPosition);
        // New values after the first step show that the lock acts again in a later frame: (-1, 2,
        // 3) becomes (0, 2, 0).
        joint.localPosition = new Vector3(-1, 2, 3);
        host.Step();
        Assert.Equal(new Vector3(0, 2, 0), joint.localPosition);
    }
}
