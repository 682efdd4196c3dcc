using System.Numerics;

namespace Trelka.Engine;

/// <summary>
/// Rotation rules of the engine's left-handed frame on System.Numerics quaternions.
/// <para>
/// <c>a * b</c> applies b first, then a: a turn in an object's own space multiplies on the right
/// (<c>rotation * turn</c>), a turn about a world axis on the left (<c>turn * rotation</c>).
/// A positive turn about +y takes +z toward +x; about +x takes +y toward +z; about +z takes +x toward +y.
/// </para>
/// <para>
/// Euler angles are degrees applied z, then x, then y, each about the fixed parent axes: qY * qX * qZ.
/// </para>
/// </summary>
public static class Quat
{
    /// <summary>Below this cos(x) the x angle is taken to sit on a pole (±90°), where z and y turn about the same line.</summary>
    private const double PoleCutoff = 1e-6;

    /// <summary>The rotation that applies z, then x, then y degrees about the fixed parent axes.</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        AngleAxis(y, Vector3.UnitY) * AngleAxis(x, Vector3.UnitX) * AngleAxis(z, Vector3.UnitZ);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>
    /// Euler degrees of q, each in [0, 360), such that <see cref="Euler(Vector3)"/> gives q back.
    /// x is read in the range [-90, 90] before wrapping. On the x pole z is 0 and y carries the whole turn
    /// about the vertical, since there z and y are the same line.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Normalize(q);
        double x = q.X, y = q.Y, z = q.Z, w = q.W;

        // Matrix entries (column vectors): right = column 0, up = column 1, forward = column 2.
        var r00 = 1 - 2 * (y * y + z * z);
        var r10 = 2 * (x * y + w * z);
        var r20 = 2 * (x * z - w * y);
        var r11 = 1 - 2 * (x * x + z * z);
        var r02 = 2 * (x * z + w * y);
        var r12 = 2 * (y * z - w * x);
        var r22 = 1 - 2 * (x * x + y * y);

        // forward = (sin y cos x, −sin x, cos y cos x); right.y = cos x sin z; up.y = cos x cos z.
        var cosX = Math.Sqrt(r10 * r10 + r11 * r11);
        double angleX, angleY, angleZ;
        if (cosX < PoleCutoff)
        {
            // Snapped so that a pose typed as 90 reads back as 90, not 89.99999.
            angleX = -r12 > 0 ? Math.PI / 2 : -Math.PI / 2;
            angleZ = 0;
            angleY = Math.Atan2(-r20, r00);
        }
        else
        {
            angleX = Math.Atan2(-r12, cosX);
            angleZ = Math.Atan2(r10, r11);
            angleY = Math.Atan2(r02, r22);
        }

        return new Vector3(WrapDegrees(angleX), WrapDegrees(angleY), WrapDegrees(angleZ));
    }

    /// <summary>A turn of degrees about axis (need not be unit). An axis shorter than 1e-5 gives no turn.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        var length = axis.Length();
        if (length < Vec3.NormalizeCutoff)
            return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(axis / length, degrees * Mathx.Deg2Rad);
    }

    /// <summary>
    /// The shorter of the two angle-axis forms of q: degrees in [0, 180], unit axis.
    /// No turn reads back as 0 degrees about +x.
    /// </summary>
    public static void ToAngleAxis(Quaternion q, out float degrees, out Vector3 axis)
    {
        q = Normalize(q);
        if (q.W < 0f)
            q = Quaternion.Negate(q);
        var vector = new Vector3(q.X, q.Y, q.Z);
        var sinHalf = vector.Length();
        if (sinHalf < 1e-7f)
        {
            degrees = 0f;
            axis = Vector3.UnitX;
            return;
        }
        degrees = (float)(2.0 * Math.Atan2(sinHalf, q.W) * (180.0 / Math.PI));
        axis = vector / sinHalf;
    }

    /// <summary>The rotation whose +z is forward and whose +y leans toward world up.</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>
    /// The rotation whose +z points along forward and whose +y lies in the plane of forward and up, on up's side
    /// (right = normalize(up × forward)). A zero forward gives no turn. When up is parallel to forward (or zero)
    /// the result is <c>FromToRotation(+z, forward)</c>, the smallest turn that aims +z.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vec3.Normalize(forward);
        if (f == Vector3.Zero)
            return Quaternion.Identity;
        var right = Vec3.Normalize(Vector3.Cross(Vec3.Normalize(up), f));
        if (right == Vector3.Zero)
            return FromToRotation(Vector3.UnitZ, f);
        var u = Vector3.Cross(f, right);
        return FromBasis(right, u, f);
    }

    /// <summary>
    /// The smallest turn taking the direction of from to the direction of to. Opposite directions turn 180°
    /// about world up with its part along from removed (world right when from lies along up).
    /// Either vector zero gives no turn.
    /// </summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = Vec3.Normalize(from);
        var b = Vec3.Normalize(to);
        if (a == Vector3.Zero || b == Vector3.Zero)
            return Quaternion.Identity;
        var w = 1f + Vector3.Dot(a, b);
        if (w < 1e-6f)
        {
            var axis = Vec3.AnyPerpendicular(a);
            return new Quaternion(axis, 0f);
        }
        var cross = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(cross, w));
    }

    /// <summary>Shortest-path spherical interpolation with t clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathx.Clamp01(t));

    /// <summary>Shortest-path spherical interpolation; t outside [0, 1] keeps turning along the same great arc.</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        a = Normalize(a);
        b = Normalize(b);
        var dot = (double)Quaternion.Dot(a, b);
        if (dot < 0)
        {
            b = Quaternion.Negate(b);
            dot = -dot;
        }
        if (dot > 0.9999)
            return Normalize(new Quaternion(
                a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t));

        var theta = Math.Acos(dot);
        var sin = Math.Sin(theta);
        var wa = (float)(Math.Sin((1 - t) * theta) / sin);
        var wb = (float)(Math.Sin(t * theta) / sin);
        return Normalize(new Quaternion(
            a.X * wa + b.X * wb, a.Y * wa + b.Y * wb, a.Z * wa + b.Z * wb, a.W * wa + b.W * wb));
    }

    /// <summary>Shortest-path linear blend, normalised, with t clamped to [0, 1]. Cheaper than Slerp; not constant speed.</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        t = Mathx.Clamp01(t);
        if (Quaternion.Dot(a, b) < 0f)
            b = Quaternion.Negate(b);
        return Normalize(new Quaternion(
            a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t));
    }

    /// <summary>The opposite turn. The input is normalised first, so a zero quaternion gives identity, not NaN.</summary>
    public static Quaternion Inverse(Quaternion q) => Quaternion.Conjugate(Normalize(q));

    /// <summary>The angle in degrees, [0, 180], of the turn between two rotations; q and −q are the same rotation.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // From the relative turn rather than acos(dot): acos loses all precision for the small angles
        // that equality tests care about.
        var d = Quaternion.Conjugate(Normalize(a)) * Normalize(b);
        var sinHalf = Math.Sqrt((double)d.X * d.X + (double)d.Y * d.Y + (double)d.Z * d.Z);
        return (float)(2.0 * Math.Atan2(sinHalf, Math.Abs((double)d.W)) * (180.0 / Math.PI));
    }

    /// <summary>Turns from toward to by at most maxDegrees, never past to. A negative maxDegrees turns away.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = Angle(from, to);
        if (angle == 0f)
            return Normalize(to);
        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>Unit quaternion along q; a (nearly) zero quaternion gives identity.</summary>
    public static Quaternion Normalize(Quaternion q)
    {
        var length = q.Length();
        return length < Vec3.NormalizeCutoff ? Quaternion.Identity : q * (1f / length);
    }

    public static float Dot(Quaternion a, Quaternion b) => Quaternion.Dot(a, b);

    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    /// <summary>The rotated object's right: its local +x.</summary>
    public static Vector3 Right(Quaternion q) => Vector3.Transform(Vector3.UnitX, q);

    /// <summary>The rotated object's up: its local +y.</summary>
    public static Vector3 Up(Quaternion q) => Vector3.Transform(Vector3.UnitY, q);

    /// <summary>The rotated object's forward: its local +z.</summary>
    public static Vector3 Forward(Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);

    /// <summary>True when a and b are the same rotation within the given angle in degrees (q and −q are equal).</summary>
    public static bool Approximately(Quaternion a, Quaternion b, float degrees = 1e-3f) => Angle(a, b) <= degrees;

    /// <summary>The rotation taking +x, +y, +z to the given orthonormal right, up, forward.</summary>
    private static Quaternion FromBasis(Vector3 right, Vector3 up, Vector3 forward)
    {
        // System.Numerics matrices are row-vector: row n is the image of basis vector n.
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            up.X, up.Y, up.Z, 0f,
            forward.X, forward.Y, forward.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    private static float WrapDegrees(double radians)
    {
        var degrees = radians * (180.0 / Math.PI) % 360.0;
        if (degrees < 0)
            degrees += 360.0;
        var single = (float)degrees;
        // Both a rounding up to 360 and a negative zero read back as a plain 0.
        return single >= 360f || single == 0f ? 0f : single;
    }
}
