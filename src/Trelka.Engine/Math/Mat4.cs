using System.Numerics;

namespace Trelka.Engine;

/// <summary>
/// Affine transforms in the engine's frame, in the System.Numerics row-vector layout: a point maps as
/// v' = v * M, so <c>A * B</c> applies A first, then B (the reverse of quaternion products), and the
/// translation sits in the fourth row.
/// </summary>
public static class Mat4
{
    /// <summary>Scale, then rotate, then translate: the pose of an object with this local position, rotation and scale.</summary>
    public static Matrix4x4 TRS(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var q = Quat.Normalize(rotation);
        var right = Quat.Right(q) * scale.X;
        var up = Quat.Up(q) * scale.Y;
        var forward = Quat.Forward(q) * scale.Z;
        return new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            up.X, up.Y, up.Z, 0f,
            forward.X, forward.Y, forward.Z, 0f,
            position.X, position.Y, position.Z, 1f);
    }

    /// <summary>Maps a point, dividing by w when the matrix is projective (w = 0 is left undivided).</summary>
    public static Vector3 MultiplyPoint(in Matrix4x4 m, Vector3 p)
    {
        var x = p.X * m.M11 + p.Y * m.M21 + p.Z * m.M31 + m.M41;
        var y = p.X * m.M12 + p.Y * m.M22 + p.Z * m.M32 + m.M42;
        var z = p.X * m.M13 + p.Y * m.M23 + p.Z * m.M33 + m.M43;
        var w = p.X * m.M14 + p.Y * m.M24 + p.Z * m.M34 + m.M44;
        if (w != 1f && w != 0f)
        {
            var inv = 1f / w;
            return new Vector3(x * inv, y * inv, z * inv);
        }
        return new Vector3(x, y, z);
    }

    /// <summary>Maps a point by an affine matrix (the fourth column is ignored): the fast path for poses and skinning.</summary>
    public static Vector3 MultiplyPointAffine(in Matrix4x4 m, Vector3 p) => Vector3.Transform(p, m);

    /// <summary>Maps a direction or offset: rotation and scale, no translation.</summary>
    public static Vector3 MultiplyVector(in Matrix4x4 m, Vector3 v) => Vector3.TransformNormal(v, m);

    /// <summary>
    /// The inverse of m, or identity when m is singular (for instance a pose with a zero scale), so a caller
    /// mapping points through it gets them back unchanged instead of NaN.
    /// </summary>
    public static Matrix4x4 Inverse(in Matrix4x4 m) => Matrix4x4.Invert(m, out var inverse) ? inverse : Matrix4x4.Identity;

    /// <summary>The translation of an affine matrix.</summary>
    public static Vector3 GetPosition(in Matrix4x4 m) => new(m.M41, m.M42, m.M43);

    /// <summary>
    /// Splits a TRS matrix into position, rotation and scale, the reverse of <see cref="TRS"/> for matrices
    /// it built. A mirroring matrix (negative determinant) reads back with a negative x scale. Returns false,
    /// with identity rotation, when an axis has (nearly) zero scale and no rotation can be read.
    /// Shear, which TRS cannot build, is not recovered.
    /// </summary>
    public static bool Decompose(in Matrix4x4 m, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        position = GetPosition(m);
        var right = new Vector3(m.M11, m.M12, m.M13);
        var up = new Vector3(m.M21, m.M22, m.M23);
        var forward = new Vector3(m.M31, m.M32, m.M33);
        scale = new Vector3(right.Length(), up.Length(), forward.Length());
        if (Vector3.Dot(Vector3.Cross(right, up), forward) < 0f)
            scale.X = -scale.X;
        if (MathF.Abs(scale.X) < 1e-8f || scale.Y < 1e-8f || scale.Z < 1e-8f)
        {
            rotation = Quaternion.Identity;
            return false;
        }
        right /= scale.X;
        up /= scale.Y;
        forward /= scale.Z;
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            up.X, up.Y, up.Z, 0f,
            forward.X, forward.Y, forward.Z, 0f,
            0f, 0f, 0f, 1f);
        rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
        return true;
    }
}
