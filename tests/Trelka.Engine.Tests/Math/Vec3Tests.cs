/*
 * Checks the vector helpers against worked results, with most weight on the inputs where the plain
 * formula breaks down: vanishing, parallel, opposite and nearly parallel vectors. Theory rows
 * carry vectors as loose floats, because attributes accept only constants, and each test rebuilds
 * them. The signed angle is also checked against the quaternion code, so both must agree on which
 * way a positive turn goes.
 */
using System.Numerics;

namespace Trelka.Engine.Tests.Math;

public sealed class Vec3Tests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(9e-6f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 5e-6f, -5e-6f, 0f, 0f, 0f)]
    [InlineData(1.1e-5f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(3f, 4f, 0f, 0.6f, 0.8f, 0f)]
    [InlineData(0f, -1e6f, 0f, 0f, -1f, 0f)]
    public void Normalize_cuts_off_below_1e_5(float x, float y, float z, float ex, float ey, float ez)
    {
        // The cutoff applies to the whole length: (0, 5e-6, -5e-6) is 7.07e-6 long and gives zero,
        // while 1.1e-5 gives a full unit vector.
        Assert.Equal(new Vector3(ex, ey, ez), Vec3.Normalize(new Vector3(x, y, z)));
    }

    [Theory]
    [InlineData(1f, 2f, 3f, 0f, 2f, 0f, 1f, 0f, 3f)]
    [InlineData(1f, 2f, 3f, 0f, 0f, -1f, 1f, 2f, 0f)]
    [InlineData(1f, 1f, 0f, 1f, 1f, 0f, 0f, 0f, 0f)]
    [InlineData(1f, 2f, 3f, 0f, 0f, 0f, 1f, 2f, 3f)]
    [InlineData(1f, 2f, 3f, 1e-23f, 0f, 0f, 1f, 2f, 3f)]
    public void ProjectOnPlane_removes_the_part_along_the_normal(
        float vx, float vy, float vz, float nx, float ny, float nz, float ex, float ey, float ez)
    {
        // The normal's length must not matter: (0, 2, 0) still removes exactly y = 2. The square
        // of 1e-23 underflows to zero in a float, so that normal counts as none and the vector
        // comes back unchanged.
        MathAssert.Close(new Vector3(ex, ey, ez), Vec3.ProjectOnPlane(new Vector3(vx, vy, vz), new Vector3(nx, ny, nz)));
    }

    [Theory]
    [InlineData(1f, 2f, 3f, 0f, 0f, 5f, 0f, 0f, 3f)]
    [InlineData(1f, 2f, 3f, 0f, -1f, 0f, 0f, 2f, 0f)]
    [InlineData(1f, 2f, 3f, 0f, 0f, 0f, 0f, 0f, 0f)]
    public void Project_keeps_only_the_part_along_the_normal(
        float vx, float vy, float vz, float nx, float ny, float nz, float ex, float ey, float ez)
    {
        // For the normal (0, 0, 5) the part is 15 / 25 * 5 = 3 along z. A zero normal gives zero,
        // the counterpart of ProjectOnPlane returning the whole vector.
        MathAssert.Close(new Vector3(ex, ey, ez), Vec3.Project(new Vector3(vx, vy, vz), new Vector3(nx, ny, nz)));
    }

    [Theory]
    [InlineData(1f, -1f, 0f, 0f, 1f, 0f, 1f, 1f, 0f)]
    [InlineData(3f, 4f, 5f, 1f, 0f, 0f, -3f, 4f, 5f)]
    [InlineData(0f, 0f, 2f, 0f, 0f, -1f, 0f, 0f, -2f)]
    // The normal is used as given: a long normal scales the mirrored part by its squared length.
    [InlineData(1f, -1f, 0f, 0f, 2f, 0f, 1f, 7f, 0f)]
    public void Reflect_mirrors_in_the_plane(
        float vx, float vy, float vz, float nx, float ny, float nz, float ex, float ey, float ez)
    {
        // With the normal (0, 2, 0) the dot product is -2, so y becomes -1 - 2 * -2 * 2 = 7.
        MathAssert.Close(new Vector3(ex, ey, ez), Vec3.Reflect(new Vector3(vx, vy, vz), new Vector3(nx, ny, nz)));
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, -3f, 0f, 0f, 180f)]
    [InlineData(2f, 0f, 0f, 5f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 1f, 1f, 0f, 45f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0f)]
    [InlineData(1e-8f, 0f, 0f, 0f, 1e-8f, 0f, 0f)]
    [InlineData(1e-7f, 0f, 0f, 0f, 1e-7f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, 1f, 1e-4f, 0f, 0.0057295f)]
    public void Angle_is_unsigned_degrees_and_zero_for_vanishing_vectors(
        float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        // The last row is a turn of 1e-4 radians. Its cosine, about 1 - 5e-9, rounds to 1 in a
        // float, so an angle taken from that cosine would read 0 and fail here.
        MathAssert.Close(expected, Vec3.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 1e-4f);
    }

    [Theory]
    // The sign follows the turn: positive about +y takes +z toward +x.
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 0f, 1f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, 0f, 1f, 0f, -90f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 1f, 90f)]
    [InlineData(1f, 0f, 0f, 1f, 0f, -1f, 0f, 2f, 0f, 45f)]
    // A zero sign counts as positive: parallel, opposite, an axis in the plane, a zero axis.
    [InlineData(1f, 0f, 0f, 2f, 0f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f, 0f, 1f, 0f, 180f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, 1f, 0f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, -1f, 0f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, 0f, 1f, 0f, 0f)]
    public void SignedAngle_takes_the_sign_of_the_turn_about_the_axis(
        float ax, float ay, float az, float bx, float by, float bz, float nx, float ny, float nz, float expected)
    {
        // The sign is that of the cross product from a to b, measured along the axis: +z cross +x
        // is +y, hence +90 about up and -90 when the two are swapped.
        var angle = Vec3.SignedAngle(new Vector3(ax, ay, az), new Vector3(bx, by, bz), new Vector3(nx, ny, nz));
        MathAssert.Close(expected, angle, 1e-4f);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(1f, 0f, 1f, -1f, 0f, 0.2f)]
    [InlineData(0.3f, 0f, -1f, -0.5f, 0f, -0.2f)]
    public void SignedAngle_about_up_is_the_turn_that_AngleAxis_makes(float ax, float ay, float az, float bx, float by, float bz)
    {
        var from = Vector3.Normalize(new Vector3(ax, ay, az));
        var to = Vector3.Normalize(new Vector3(bx, by, bz));
        var angle = Vec3.SignedAngle(from, to, Vec3.Up);
        // Turning the first vector by the measured angle must land on the second. Both are unit
        // length because a rotation cannot change length, and both have y = 0 so that up is the
        // axis of the turn.
        MathAssert.Close(to, Quat.Rotate(Quat.AngleAxis(angle, Vec3.Up), from), 1e-4f);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0.5f, 0.70710677f, 0f, 0.70710677f)]
    [InlineData(1f, 0f, 0f, 1f)]
    [InlineData(2f, 0f, 0f, 1f)]
    [InlineData(-1f, 1f, 0f, 0f)]
    public void Slerp_clamps_t_and_turns_along_the_arc(float t, float dx, float dy, float dz)
    {
        // Length goes linearly from 1 to 2; direction from +x to +z.
        var result = Vec3.Slerp(Vec3.Right, new Vector3(0f, 0f, 2f), t);
        var length = 1f + Mathx.Clamp01(t);
        MathAssert.Close(new Vector3(dx, dy, dz) * length, result);
    }

    [Theory]
    [InlineData(0.5f, 0.70710677f, 0f, 0.70710677f, 1.5f)]
    [InlineData(2f, -1f, 0f, 0f, 3f)]
    [InlineData(-1f, 0f, 0f, -1f, 0f)]
    [InlineData(-0.5f, 0.70710677f, 0f, -0.70710677f, 0.5f)]
    public void SlerpUnclamped_extrapolates_angle_and_length(float t, float dx, float dy, float dz, float length)
    {
        // At t = 2 the 90 degree arc becomes 180 and the length 1 + 2 = 3. At t = -1 the length is
        // 0, so the direction no longer matters.
        var result = Vec3.SlerpUnclamped(Vec3.Right, new Vector3(0f, 0f, 2f), t);
        MathAssert.Close(new Vector3(dx, dy, dz) * length, result);
    }

    [Fact]
    public void Slerp_reaches_b_at_1_even_for_a_tiny_angle()
    {
        var a = new Vector3(1f, 0f, 0f);
        // Only 1e-4 radians away from a, where dividing by the sine of the angle gets delicate.
        // Halfway, the length is 1.5 and the angle 0.5e-4, so y is 0.75e-4.
        var b = new Vector3(2f, 2e-4f, 0f);
        MathAssert.Close(b, Vec3.Slerp(a, b, 1f), 1e-6f);
        MathAssert.Close(new Vector3(1.5f, 0.75e-4f, 0f), Vec3.Slerp(a, b, 0.5f), 1e-6f);
    }

    [Fact]
    public void Slerp_between_opposite_vectors_passes_over_the_top()
    {
        // Opposite vectors fix no plane to turn in, so the path is a choice that this test pins.
        // Starting from up itself, up cannot serve as the midpoint, and the path goes through
        // right.
        MathAssert.Close(Vec3.Up, Vec3.Slerp(Vec3.Right, Vec3.Left, 0.5f));
        MathAssert.Close(Vec3.Right, Vec3.Slerp(Vec3.Up, Vec3.Down, 0.5f));
    }

    [Fact]
    public void Slerp_with_a_zero_end_blends_linearly()
    {
        // A zero vector has no direction to turn from, so only the straight blend is left.
        MathAssert.Close(new Vector3(1f, 0f, 0f), Vec3.Slerp(Vector3.Zero, new Vector3(2f, 0f, 0f), 0.5f));
        MathAssert.Close(new Vector3(0f, 0f, -1.5f), Vec3.Slerp(new Vector3(0f, 0f, -3f), Vector3.Zero, 0.5f));
    }

    [Fact]
    public void Slerp_between_parallel_vectors_only_changes_length()
    {
        MathAssert.Close(new Vector3(2f, 2f, 0f), Vec3.Slerp(new Vector3(1f, 1f, 0f), new Vector3(3f, 3f, 0f), 0.5f));
        MathAssert.Close(new Vector3(1f, 1f, 0f), Vec3.Slerp(new Vector3(1f, 1f, 0f), new Vector3(1f, 1f, 0f), 0.7f));
    }

    [Fact]
    public void Lerp_clamps_and_LerpUnclamped_does_not()
    {
        var a = new Vector3(1f, 2f, 3f);
        var b = new Vector3(3f, 2f, -1f);
        Assert.Equal(b, Vec3.Lerp(a, b, 4f));
        Assert.Equal(a, Vec3.Lerp(a, b, -4f));
        // Two full steps from a: 1 + 2 * 2 = 5 in x and 3 + 2 * -4 = -5 in z.
        MathAssert.Close(new Vector3(5f, 2f, -5f), Vec3.LerpUnclamped(a, b, 2f));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(1e-6f, true)]
    [InlineData(9e-6f, true)]
    [InlineData(1.1e-5f, false)]
    [InlineData(1e-3f, false)]
    public void Vectors_are_equal_below_a_squared_distance_of_1e_10(float offset, bool equal)
    {
        var a = new Vector3(1f, -2f, 0.5f);
        // An offset of 9e-6 squares to 8.1e-11 and passes; 1.1e-5 squares to 1.21e-10 and does
        // not.
        Assert.Equal(equal, Vec3.Approximately(a, a + new Vector3(0f, offset, 0f)));
    }

    [Theory]
    [InlineData(1f, 1f, 0f, 0f)]
    [InlineData(10f, 5f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(-1f, -1f, 0f, 0f)]
    public void MoveTowards_steps_without_overshooting(float maxDelta, float ex, float ey, float ez)
    {
        // A negative step moves away from the target, so -1 ends at x = -1.
        MathAssert.Close(new Vector3(ex, ey, ez), Vec3.MoveTowards(Vector3.Zero, new Vector3(5f, 0f, 0f), maxDelta));
    }

    [Fact]
    public void ClampMagnitude_shortens_only_long_vectors()
    {
        MathAssert.Close(new Vector3(0f, 3f, 0f), Vec3.ClampMagnitude(new Vector3(0f, 10f, 0f), 3f));
        Assert.Equal(new Vector3(1f, 1f, 0f), Vec3.ClampMagnitude(new Vector3(1f, 1f, 0f), 3f));
    }

    [Fact]
    public void Frame_constants_form_the_left_handed_basis()
    {
        Assert.Equal(Vec3.Forward, Vector3.Cross(Vec3.Right, Vec3.Up));
        Assert.Equal(Vec3.Left, -Vec3.Right);
        Assert.Equal(Vec3.Down, -Vec3.Up);
        Assert.Equal(Vec3.Back, -Vec3.Forward);
        Assert.Equal(new Vector3(2f, -6f, 0f), Vec3.Scale(new Vector3(1f, 2f, 3f), new Vector3(2f, -3f, 0f)));
    }
}
