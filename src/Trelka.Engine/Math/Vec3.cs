using System.Numerics;

namespace Trelka.Engine;

/// <summary>
/// Vector rules of the engine's left-handed frame (x right, y up, z forward), on System.Numerics storage.
/// </summary>
public static class Vec3
{
    /// <summary>Below this length a vector has no direction: normalising it gives zero.</summary>
    public const float NormalizeCutoff = 1e-5f;

    public static Vector3 Right => Vector3.UnitX;
    public static Vector3 Up => Vector3.UnitY;
    public static Vector3 Forward => Vector3.UnitZ;
    public static Vector3 Left => -Vector3.UnitX;
    public static Vector3 Down => -Vector3.UnitY;
    public static Vector3 Back => -Vector3.UnitZ;
    public static Vector3 One => Vector3.One;
    public static Vector3 Zero => Vector3.Zero;

    /// <summary>Unit vector along v, or zero when v is shorter than <see cref="NormalizeCutoff"/> (never NaN).</summary>
    public static Vector3 Normalize(Vector3 v)
    {
        var length = v.Length();
        return length < NormalizeCutoff ? Vector3.Zero : v / length;
    }

    /// <summary>v with its part along n removed; n need not be unit. A degenerate normal leaves v unchanged.</summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal)
    {
        var sqr = Vector3.Dot(planeNormal, planeNormal);
        return sqr < float.Epsilon ? v : v - planeNormal * (Vector3.Dot(v, planeNormal) / sqr);
    }

    /// <summary>The part of v along onNormal (need not be unit); zero for a degenerate onNormal.</summary>
    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        var sqr = Vector3.Dot(onNormal, onNormal);
        return sqr < float.Epsilon ? Vector3.Zero : onNormal * (Vector3.Dot(v, onNormal) / sqr);
    }

    /// <summary>Mirror of v in the plane with normal n; n is expected to be unit and is used as given.</summary>
    public static Vector3 Reflect(Vector3 v, Vector3 planeNormal) =>
        v - 2f * Vector3.Dot(v, planeNormal) * planeNormal;

    /// <summary>Unsigned angle in degrees, [0, 180]; 0 when either vector is (nearly) zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        // Double precision: float lengths of tiny vectors underflow and the float cosine of a small angle is coarse.
        var denominator = Math.Sqrt(LengthSquaredD(from) * LengthSquaredD(to));
        if (denominator < 1e-15)
            return 0f;
        var cos = Math.Clamp(DotD(from, to) / denominator, -1.0, 1.0);
        return (float)(Math.Acos(cos) * (180.0 / Math.PI));
    }

    /// <summary>
    /// Angle in degrees from → to, negative when the turn is clockwise about axis (axis · (from × to) &lt; 0).
    /// A zero sign counts as positive, so parallel and opposite vectors give 0 and +180.
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis) =>
        Angle(from, to) * Mathx.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));

    /// <summary>Spherical interpolation with t clamped to [0, 1]; see <see cref="SlerpUnclamped"/>.</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t) => SlerpUnclamped(a, b, Mathx.Clamp01(t));

    /// <summary>
    /// Turns the direction of a toward b along the arc between them and blends the length linearly.
    /// Opposite vectors turn through the plane holding world up (or world right when they lie along up),
    /// so the path never depends on rounding noise. With either vector zero there is no arc: plain lerp.
    /// </summary>
    public static Vector3 SlerpUnclamped(Vector3 a, Vector3 b, float t)
    {
        var lengthA = a.Length();
        var lengthB = b.Length();
        if (lengthA < NormalizeCutoff || lengthB < NormalizeCutoff)
            return LerpUnclamped(a, b, t);

        var dirA = a / lengthA;
        var dirB = b / lengthB;
        var cos = Math.Clamp(Vector3.Dot(dirA, dirB), -1f, 1f);
        var length = lengthA + (lengthB - lengthA) * t;

        var perpendicular = dirB - dirA * cos;
        var perpendicularLength = perpendicular.Length();
        if (perpendicularLength < 1e-6f)
        {
            if (cos > 0f)
                return Normalize(LerpUnclamped(dirA, dirB, t)) * length;
            perpendicular = AnyPerpendicular(dirA);
        }
        else
        {
            perpendicular /= perpendicularLength;
        }

        // atan2 rather than acos: the float cosine of a small angle rounds to 1 and would leave t = 1 short of b.
        var angle = MathF.Atan2(perpendicularLength, cos) * t;
        return (dirA * MathF.Cos(angle) + perpendicular * MathF.Sin(angle)) * length;
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => LerpUnclamped(a, b, Mathx.Clamp01(t));

    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    /// <summary>The engine's vector equality: the squared distance is below 1e-10.</summary>
    public static bool Approximately(Vector3 a, Vector3 b) => (a - b).LengthSquared() < 1e-10f;

    /// <summary>Steps current toward target by at most maxDistanceDelta without overshooting.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var delta = target - current;
        var distance = delta.Length();
        if (distance == 0f || distance <= maxDistanceDelta)
            return target;
        return current + delta / distance * maxDistanceDelta;
    }

    /// <summary>v shortened to maxLength when longer; otherwise unchanged.</summary>
    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        var sqr = v.LengthSquared();
        return sqr > maxLength * maxLength ? v * (maxLength / MathF.Sqrt(sqr)) : v;
    }

    /// <summary>Component-wise product.</summary>
    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;

    /// <summary>
    /// A unit vector perpendicular to the unit vector dir, chosen the same way every time: world up with
    /// its part along dir removed, or world right when dir lies along up.
    /// </summary>
    internal static Vector3 AnyPerpendicular(Vector3 dir)
    {
        var candidate = Vector3.UnitY - dir * dir.Y;
        if (candidate.LengthSquared() < 1e-6f)
            candidate = Vector3.UnitX - dir * dir.X;
        return Vector3.Normalize(candidate);
    }

    private static double DotD(Vector3 a, Vector3 b) => (double)a.X * b.X + (double)a.Y * b.Y + (double)a.Z * b.Z;

    private static double LengthSquaredD(Vector3 v) => DotD(v, v);
}
