using System.Numerics;
using Trelka.Engine;

namespace Trelka.Tests.Content;

/// <summary>
/// The rig's fixed turns: the rotations the posing rig rebuilds a shell joint's rest rotation from,
/// out of look rotations of the joints around it (L(f, u): +z along f, +y toward u) followed by
/// fixed quarter and half turns in the joint's own space. At rest each must give back the joint's
/// own world rotation, or the rig would snap a figure out of its rest pose on the first drag.
/// </summary>
internal static class RigTurns
{
    public static Quaternion Rx(float degrees) => Quat.AngleAxis(degrees, Vector3.UnitX);

    public static Quaternion Ry(float degrees) => Quat.AngleAxis(degrees, Vector3.UnitY);

    public static Quaternion Rz(float degrees) => Quat.AngleAxis(degrees, Vector3.UnitZ);

    /// <summary>Forearm twist joint: L(hand − twist, hand's +x) · Rz(90) · Rx(90).</summary>
    public static Quaternion ForearmTwist(Transform twist, Transform hand) =>
        Quat.LookRotation(hand.position - twist.position, hand.right) * Rz(90) * Rx(90);

    /// <summary>Upper arm or upper leg shell joint: L(child bone − joint, base bone's +z) · Rz(180) · Rx(90).</summary>
    public static Quaternion UpperLimb(Transform joint, Transform childBone, Transform baseBone) =>
        Quat.LookRotation(childBone.position - joint.position, baseBone.forward) * Rz(180) * Rx(90);

    /// <summary>Clavicle shell joint: L(upper arm − clavicle, chest +y) · Rx(90) · Ry(+90 left, −90 right).</summary>
    public static Quaternion Clavicle(Transform clavicle, Transform upperArm, Transform chest, bool left) =>
        Quat.LookRotation(upperArm.position - clavicle.position, chest.up) * Rx(90) * Ry(left ? 90 : -90);

    /// <summary>Neck shell joint: L(head − neck, −chest +z) · Rx(90).</summary>
    public static Quaternion Neck(Transform neck, Transform head, Transform chest) =>
        Quat.LookRotation(head.position - neck.position, -chest.forward) * Rx(90);

    /// <summary>Ball joint: L(the base ball bone's +z on the ground, its (+y + x) on the ground for the right foot, (+y − x) for the left).</summary>
    public static Quaternion Ball(Transform baseBall, Transform ground, bool left)
    {
        var n = ground.up;
        var forward = Vec3.ProjectOnPlane(baseBall.forward, n);
        var up = Vec3.ProjectOnPlane(left ? baseBall.up - baseBall.right : baseBall.up + baseBall.right, n);
        return Quat.LookRotation(forward, up);
    }
}
