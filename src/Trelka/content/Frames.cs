using System.Numerics;
using Trelka.Engine;

namespace Trelka.Content;

/// <summary>
/// The rest directions and bone frames shared by every archetype. Bones point +y toward their
/// child. The arms' and legs' x axes sit on the pole side of the hinge (behind the elbow, in front
/// of the knee) on the right, and are turned over on the left, so that every left frame is the
/// mirror image of the right one with its x negated: left geometry is right geometry with local x
/// negated, and a bend of +x curls both hands' fingers toward the palm.
/// </summary>
internal static class Frames
{
    /// <summary>Down the right arm, 15 degrees out from vertical. Written as literals, not trigonometry, so records come out bit for bit on any machine.</summary>
    public static readonly Vector3 ArmRight = Vector3.Normalize(new Vector3(0.25881904f, -0.96592583f, 0f));

    /// <summary>Down the right leg, a degree and a half out.</summary>
    public static readonly Vector3 LegRight = Vector3.Normalize(new Vector3(0.026f, -1f, 0f));

    /// <summary>Ankle to ball of the foot at foot scale 1.</summary>
    public static readonly Vector3 FootBone = new(0f, -0.054f, 0.135f);

    public static Quaternion Spine => Quaternion.Identity;

    /// <summary>Right clavicle: +y out toward the right shoulder (world +x), +x down.</summary>
    public static Quaternion ClavicleRight => FromAxes(-Vector3.UnitY, Vector3.UnitX);

    /// <summary>Right arm: +y down the arm, +x toward the back.</summary>
    public static Quaternion UpperArmRight => FromAxes(-Vector3.UnitZ, ArmRight);

    /// <summary>Right leg: +y down the leg, +x toward the front.</summary>
    public static Quaternion LegRightRotation => FromAxes(Vector3.UnitZ, LegRight);

    /// <summary>Right foot: +y from the ankle toward the ball, +z toward world +x, +x up and forward.</summary>
    public static Quaternion FootRight
    {
        get
        {
            var y = Vector3.Normalize(FootBone);
            var z = Vector3.UnitX;
            return FromAxes(Vector3.Cross(y, z), y);
        }
    }

    /// <summary>Right ball of the foot: +y forward, +x up, +z toward world +x.</summary>
    public static Quaternion BallRight => FromAxes(Vector3.UnitY, Vector3.UnitZ);

    /// <summary>The rotation with the given x and y axes (orthonormal) and z = x × y.</summary>
    public static Quaternion FromAxes(Vector3 x, Vector3 y)
    {
        var z = Vector3.Cross(x, y);
        // System.Numerics matrices are row-vector: row n is the image of basis vector n.
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            z.X, z.Y, z.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>
    /// The left-side rotation of a right-side one: mirrored in the x = 0 plane with the frame's x
    /// negated to stay a rotation, which for a quaternion negates y and z.
    /// </summary>
    public static Quaternion Mirror(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);

    /// <summary>Where the axes of a rotation point, for tests and checks.</summary>
    public static (Vector3 x, Vector3 y, Vector3 z) Axes(Quaternion q) => (Quat.Right(q), Quat.Up(q), Quat.Forward(q));
}
