/*
 * Pins the Mat4 helpers over Matrix4x4: building a pose, moving points and vectors, inverting, and
 * splitting a matrix back into its parts. The library uses row vectors, so in a product the left
 * matrix applies first and a child pose is written child * parent. A shared table of poses feeds
 * the tests that must hold for any ordinary pose, while degenerate and projective matrices have
 * tests of their own.
 */
using System.Numerics;

namespace Trelka.Engine.Tests.Math;

public sealed class Mat4Tests
{
    /// <summary>
    /// Rows are position, Euler degrees and scale. No scale component is zero, since the inverse
    /// and decomposition tests need an invertible matrix. The mirrored row is negative on x because
    /// Decompose reports a mirror there; a negative y would not read back as the same scale.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero, Vector3.One },
        { new Vector3(1f, 2f, 3f), new Vector3(0f, 90f, 0f), new Vector3(2f, 1f, 1f) },
        { new Vector3(-4f, 0.5f, 10f), new Vector3(30f, 45f, 60f), new Vector3(0.5f, 2f, 3f) },
        { new Vector3(0f, -1f, 0f), new Vector3(90f, 10f, 0f), new Vector3(1f, 1f, 1f) },
        { new Vector3(7f, 7f, 7f), new Vector3(-20f, 300f, 15f), new Vector3(-1f, 2f, 0.25f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void TRS_scales_then_rotates_then_translates(Vector3 position, Vector3 euler, Vector3 scale)
    {
        var rotation = Quat.Euler(euler);
        var m = Mat4.TRS(position, rotation, scale);
        foreach (var p in new[] { Vector3.Zero, Vector3.UnitX, new Vector3(1f, -2f, 0.5f), new Vector3(-3f, 4f, 5f) })
        {
            var byHand = position + Quat.Rotate(rotation, Vec3.Scale(scale, p));
            MathAssert.Close(byHand, Mat4.MultiplyPoint(m, p), 1e-4f);
            MathAssert.Close(byHand, Mat4.MultiplyPointAffine(m, p), 1e-4f);
            // A vector is a direction, so it is scaled and turned but not translated.
            MathAssert.Close(Quat.Rotate(rotation, Vec3.Scale(scale, p)), Mat4.MultiplyVector(m, p), 1e-4f);
        }
    }

    [Fact]
    public void TRS_scales_along_local_axes_before_turning()
    {
        var m = Mat4.TRS(new Vector3(0f, 1f, 0f), Quat.Euler(0f, 90f, 0f), new Vector3(2f, 1f, 1f));
        // +x doubles, then the yaw takes it to -z, then it is lifted by 1.
        MathAssert.Close(new Vector3(0f, 1f, -2f), Mat4.MultiplyPoint(m, Vector3.UnitX));
        // +z keeps its length, the yaw takes it to +x, and the lift gives (1, 1, 0).
        MathAssert.Close(new Vector3(1f, 1f, 0f), Mat4.MultiplyPoint(m, Vector3.UnitZ));
    }

    [Fact]
    public void Parent_pose_applies_after_the_child_in_row_vector_order()
    {
        var child = Mat4.TRS(new Vector3(0f, 0f, 1f), Quaternion.Identity, Vector3.One);
        var parent = Mat4.TRS(new Vector3(5f, 0f, 0f), Quat.Euler(0f, 90f, 0f), Vector3.One);
        // The child's origin sits at (0, 0, 1), the parent's yaw carries that to (1, 0, 0), and
        // its offset makes it (6, 0, 0). Swapping the factors would give (5, 0, 1).
        MathAssert.Close(new Vector3(6f, 0f, 0f), Mat4.MultiplyPoint(child * parent, Vector3.Zero));
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void Inverse_maps_points_back(Vector3 position, Vector3 euler, Vector3 scale)
    {
        var m = Mat4.TRS(position, Quat.Euler(euler), scale);
        var inverse = Mat4.Inverse(m);
        var p = new Vector3(3f, -1f, 2f);
        MathAssert.Close(p, Mat4.MultiplyPoint(inverse, Mat4.MultiplyPoint(m, p)), 1e-4f);
    }

    [Fact]
    public void Inverse_of_a_singular_matrix_is_identity()
    {
        // A zero y scale flattens space, so no inverse exists; the identity fallback leaves points
        // unchanged instead of filling them with NaN.
        var flat = Mat4.TRS(new Vector3(1f, 2f, 3f), Quat.Euler(10f, 20f, 30f), new Vector3(1f, 0f, 1f));
        var inverse = Mat4.Inverse(flat);
        Assert.Equal(Matrix4x4.Identity, inverse);
        Assert.Equal(new Vector3(4f, 5f, 6f), Mat4.MultiplyPoint(inverse, new Vector3(4f, 5f, 6f)));
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void Decompose_reads_back_the_pose_TRS_built(Vector3 position, Vector3 euler, Vector3 scale)
    {
        var rotation = Quat.Euler(euler);
        var m = Mat4.TRS(position, rotation, scale);

        Assert.True(Mat4.Decompose(m, out var p, out var r, out var s));
        MathAssert.Close(position, p, 1e-5f);
        MathAssert.Close(scale, s, 1e-4f);
        MathAssert.SameRotation(rotation, r, 0.01f);
    }

    [Fact]
    public void Decompose_reads_a_mirror_as_negative_x_scale()
    {
        // A matrix does not record which axis was mirrored. The y mirror comes back as a negative
        // x scale with a different rotation, so the test compares where the rebuilt pose sends a
        // point, not the parts themselves.
        var m = Mat4.TRS(Vector3.Zero, Quat.Euler(0f, 30f, 0f), new Vector3(1f, -2f, 1f));
        Assert.True(Mat4.Decompose(m, out _, out var r, out var s));
        Assert.True(s.X < 0f);
        var p = new Vector3(1f, 2f, 3f);
        MathAssert.Close(Mat4.MultiplyPoint(m, p), Mat4.MultiplyPoint(Mat4.TRS(Vector3.Zero, r, s), p), 1e-4f);
    }

    [Fact]
    public void Decompose_of_a_zero_scale_fails_with_identity_rotation()
    {
        var m = Mat4.TRS(new Vector3(1f, 2f, 3f), Quat.Euler(10f, 20f, 30f), new Vector3(0f, 1f, 1f));
        // Position is still filled in on failure, so a caller can use it even when the result is
        // false.
        Assert.False(Mat4.Decompose(m, out var p, out var r, out _));
        Assert.Equal(new Vector3(1f, 2f, 3f), p);
        Assert.Equal(Quaternion.Identity, r);
    }

    [Fact]
    public void MultiplyPoint_divides_by_w_for_projective_matrices()
    {
        var m = Matrix4x4.Identity;
        // With row vectors, w is x * M14 + y * M24 + z * M34 + M44. For (1, 2, 2) that is 2, and
        // dividing gives (0.5, 1, 1).
        m.M34 = 1f;
        m.M44 = 0f;
        // w becomes the input z: a perspective divide.
        MathAssert.Close(new Vector3(0.5f, 1f, 1f), Mat4.MultiplyPoint(m, new Vector3(1f, 2f, 2f)));
    }
}
