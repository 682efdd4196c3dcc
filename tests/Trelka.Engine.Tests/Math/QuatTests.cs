/*
 * Pins the Quat helpers over Quaternion: building rotations from axis, Euler angles, look
 * direction or vector pairs, reading them back, and interpolating between them. The frame is
 * left-handed with +x right, +y up and +z forward, and angles are in degrees. Most tests turn
 * known axes or go there and back, then compare through MathAssert. Rotations are compared as
 * turns and not by component, because q and -q mean the same one. Inputs without a direction, such
 * as zero axes and zero quaternions, are expected to give identity.
 */
using System.Numerics;

namespace Trelka.Engine.Tests.Math;

public sealed class QuatTests
{
    /// <summary>
    /// Short names for right, up and forward.
    /// </summary>
    private static readonly Vector3 X = Vector3.UnitX;
    private static readonly Vector3 Y = Vector3.UnitY;
    private static readonly Vector3 Z = Vector3.UnitZ;

    [Fact]
    public void Positive_turn_about_up_takes_forward_to_right()
    {
        MathAssert.Close(X, Quat.Rotate(Quat.AngleAxis(90f, Y), Z));
        MathAssert.Close(-Z, Quat.Rotate(Quat.AngleAxis(90f, Y), X));
    }

    /// <summary>
    /// Rows are axis, vector, then image. Two perpendicular vectors per axis fix the sense of the
    /// turn; each image equals the axis crossed with the vector, such as y × z = x.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f, 0f, 0f, -1f)]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 1f, 0f, -1f, 0f, 0f)]
    public void Quarter_turn_about_each_axis_follows_the_left_handed_frame(
        float ax, float ay, float az, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        var turned = Quat.Rotate(Quat.AngleAxis(90f, new Vector3(ax, ay, az)), new Vector3(vx, vy, vz));
        MathAssert.Close(new Vector3(ex, ey, ez), turned);
    }

    [Fact]
    public void Product_applies_the_right_factor_first()
    {
        // This order is the reverse of Mat4, where the left factor applies first; code that moves
        // between the two must swap the factors.
        var yaw = Quat.AngleAxis(90f, Y);
        var pitch = Quat.AngleAxis(90f, X);
        // Pitch first sends forward to -y, which the yaw leaves alone; yaw first sends it to +x, which the pitch keeps.
        MathAssert.Close(-Y, Quat.Rotate(yaw * pitch, Z));
        MathAssert.Close(X, Quat.Rotate(pitch * yaw, Z));
    }

    /// <summary>
    /// In the first row the pitch of 90 takes +y to +z and the yaw then takes that to +x, so up
    /// reads (1, 0, 0). Swapping any two of the turns would change at least one row.
    /// </summary>
    [Theory]
    // x, y, z degrees, then the hand-worked images of +x, +y, +z with z applied first, x next, y last.
    [InlineData(90f, 90f, 0f, 0f, 0f, -1f, 1f, 0f, 0f, 0f, -1f, 0f)]
    [InlineData(0f, 90f, 90f, 0f, 1f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(90f, 0f, 90f, 0f, 0f, 1f, -1f, 0f, 0f, 0f, -1f, 0f)]
    [InlineData(90f, 90f, 90f, 1f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]
    [InlineData(30f, 0f, 0f, 1f, 0f, 0f, 0f, 0.8660254f, 0.5f, 0f, -0.5f, 0.8660254f)]
    [InlineData(0f, 0f, 30f, 0.8660254f, 0.5f, 0f, -0.5f, 0.8660254f, 0f, 0f, 0f, 1f)]
    public void Euler_applies_z_then_x_then_y_about_fixed_axes(
        float x, float y, float z,
        float rx, float ry, float rz, float ux, float uy, float uz, float fx, float fy, float fz)
    {
        var q = Quat.Euler(x, y, z);
        MathAssert.Close(new Vector3(rx, ry, rz), Quat.Right(q));
        MathAssert.Close(new Vector3(ux, uy, uz), Quat.Up(q));
        MathAssert.Close(new Vector3(fx, fy, fz), Quat.Forward(q));
    }

    /// <summary>
    /// Rows are the angles given, then the angles expected back. The 89.9 and 270.1 rows stop just
    /// short of the poles, where all three angles can still be told apart.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f, 30f, 45f, 60f)]
    [InlineData(45f, 180f, 270f, 45f, 180f, 270f)]
    [InlineData(300f, 200f, 100f, 300f, 200f, 100f)]
    [InlineData(-30f, -45f, -60f, 330f, 315f, 300f)]
    [InlineData(-10f, -190f, -359f, 350f, 170f, 1f)]
    [InlineData(10f, 370f, -370f, 10f, 10f, 350f)]
    [InlineData(0f, 360f, 0f, 0f, 0f, 0f)]
    [InlineData(720f, -720f, 360f, 0f, 0f, 0f)]
    [InlineData(89.9f, 10f, 20f, 89.9f, 10f, 20f)]
    [InlineData(270.1f, 10f, 20f, 270.1f, 10f, 20f)]
    // Past the pole x folds back into [-90, 90] and y and z each pick up half a turn.
    [InlineData(120f, 0f, 0f, 60f, 180f, 180f)]
    [InlineData(-120f, 30f, 40f, 300f, 210f, 220f)]
    public void Euler_round_trips_to_the_same_angles_read_in_0_to_360(
        float x, float y, float z, float ex, float ey, float ez)
    {
        var q = Quat.Euler(x, y, z);
        var e = Quat.ToEuler(q);

        AssertInRange(e);
        // SameAngle ignores whole turns, so a reading a hair under 360 still matches an expected
        // 0; the range is checked separately above.
        MathAssert.SameAngle(ex, e.X, 0.01f);
        MathAssert.SameAngle(ey, e.Y, 0.01f);
        MathAssert.SameAngle(ez, e.Z, 0.01f);
        MathAssert.SameRotation(q, Quat.Euler(e));
    }

    /// <summary>
    /// Row two folds 30 - 20 into y = 10. For -270 the x angle is again 90, and 100 - 300 = -200
    /// reads as 160.
    /// </summary>
    [Theory]
    // On the pole z and y turn about the same line: z reads back 0 and y holds the whole turn
    // (y − z on the 90 pole, y + z on the 270 pole).
    [InlineData(90f, 30f, 0f, 90f, 30f)]
    [InlineData(90f, 30f, 20f, 90f, 10f)]
    [InlineData(90f, 0f, 45f, 90f, 315f)]
    [InlineData(270f, 30f, 20f, 270f, 50f)]
    [InlineData(-90f, 0f, 45f, 270f, 45f)]
    [InlineData(-270f, 100f, 300f, 90f, 160f)]
    [InlineData(450f, -20f, -30f, 90f, 10f)]
    public void Euler_round_trips_through_the_x_pole(float x, float y, float z, float ex, float ey)
    {
        var q = Quat.Euler(x, y, z);
        var e = Quat.ToEuler(q);

        AssertInRange(e);
        // On a pole x and z must be exact, so no tolerance is given; y is computed from the
        // remaining turn and gets one.
        Assert.Equal(ex, e.X);
        MathAssert.SameAngle(ey, e.Y, 0.01f);
        Assert.Equal(0f, e.Z);
        MathAssert.SameRotation(q, Quat.Euler(e));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, "<0, 0, 0>")]
    [InlineData(0f, 360f, -360f, "<0, 0, 0>")]
    [InlineData(90f, 0f, 0f, "<90, 0, 0>")]
    [InlineData(-90f, 0f, 0f, "<270, 0, 0>")]
    [InlineData(0f, -180f, 0f, "<0, 180, 0>")]
    public void Euler_reads_back_whole_angles_without_negative_zero(float x, float y, float z, string shown)
    {
        var e = Quat.ToEuler(Quat.Euler(x, y, z));
        // Comparing text catches a negative zero, which numeric equality accepts and Vector3
        // prints with its sign. Rounding hides float noise first, and a reading just under 360
        // would print as 360 and fail.
        var rounded = new Vector3(MathF.Round(e.X, 3), MathF.Round(e.Y, 3), MathF.Round(e.Z, 3));
        Assert.Equal(shown, rounded.ToString());
    }

    [Fact]
    public void Euler_reads_back_a_sweep_of_rotations_as_the_same_rotation()
    {
        // The steps are exact in binary, so the sweep lands on the poles at ±90 and ±270
        // themselves. That makes 33 * 17 * 17 = 9537 rotations, compared as turns because
        // different angle triples can name the same one.
        for (var x = -360f; x <= 360f; x += 22.5f)
        for (var y = -360f; y <= 360f; y += 45f)
        for (var z = -360f; z <= 360f; z += 45f)
        {
            var q = Quat.Euler(x, y, z);
            var e = Quat.ToEuler(q);
            AssertInRange(e);
            MathAssert.SameRotation(q, Quat.Euler(e));
        }
    }

    [Fact]
    public void ToEuler_accepts_a_quaternion_that_is_not_unit()
    {
        var q = Quat.Euler(10f, 20f, 30f);
        // Scaling all four components changes the length but not the rotation meant, so the angles
        // must come out the same.
        var e = Quat.ToEuler(q * 3f);
        MathAssert.Close(new Vector3(10f, 20f, 30f), e, 1e-3f);
    }

    [Fact]
    public void Turn_in_own_space_multiplies_on_the_right_and_about_a_world_axis_on_the_left()
    {
        // The right factor acts first: in facingRight * pitch the nose goes from +z to -y, and the
        // yaw about y then leaves it there.
        var facingRight = Quat.Euler(0f, 90f, 0f);
        var pitch = Quat.AngleAxis(90f, X);

        // Own right is world -z after the yaw; pitching about it points the nose down.
        MathAssert.Close(-Y, Quat.Forward(facingRight * pitch));
        // About world x the nose (+x) stays put and the head rolls toward +z.
        MathAssert.Close(X, Quat.Forward(pitch * facingRight));
        MathAssert.Close(Z, Quat.Up(pitch * facingRight));
    }

    /// <summary>
    /// Lengths up to about 7.1e-6, as in the last row, count as zero and give exactly identity. The
    /// test below turns about an axis of length 2e-5, so the cutoff must lie between the two.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1e-6f, 0f, 0f)]
    [InlineData(5e-6f, -5e-6f, 0f)]
    public void AngleAxis_with_a_zero_axis_is_no_turn(float x, float y, float z)
    {
        var q = Quat.AngleAxis(73f, new Vector3(x, y, z));
        Assert.Equal(Quaternion.Identity, q);
    }

    [Fact]
    public void AngleAxis_normalises_a_long_or_short_axis()
    {
        MathAssert.SameRotation(Quat.AngleAxis(40f, Y), Quat.AngleAxis(40f, new Vector3(0f, 250f, 0f)));
        MathAssert.SameRotation(Quat.AngleAxis(40f, Y), Quat.AngleAxis(40f, new Vector3(0f, 2e-5f, 0f)));
    }

    /// <summary>
    /// Rows are the turn given, then the turn read. Above 180 the axis flips and the angle becomes
    /// the rest of the circle: 270 about +y reads as 90 about -y. The axis comes back at unit
    /// length, and a zero turn, which has no axis of its own, reports +x.
    /// </summary>
    [Theory]
    [InlineData(90f, 0f, 1f, 0f, 90f, 0f, 1f, 0f)]
    [InlineData(270f, 0f, 1f, 0f, 90f, 0f, -1f, 0f)]
    [InlineData(-45f, 1f, 0f, 0f, 45f, -1f, 0f, 0f)]
    [InlineData(179f, 0f, 0f, 2f, 179f, 0f, 0f, 1f)]
    [InlineData(181f, 0f, 0f, 2f, 179f, 0f, 0f, -1f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f, 0f, 0f)]
    public void ToAngleAxis_reads_the_shorter_turn(float degrees, float x, float y, float z, float eDeg, float ex, float ey, float ez)
    {
        var q = Quat.AngleAxis(degrees, new Vector3(x, y, z));
        Quat.ToAngleAxis(q, out var readDegrees, out var axis);
        MathAssert.Close(eDeg, readDegrees, 1e-3f);
        MathAssert.Close(new Vector3(ex, ey, ez), axis);
        MathAssert.SameRotation(q, Quat.AngleAxis(readDegrees, axis));
    }

    [Fact]
    public void ToAngleAxis_of_a_half_turn_reads_180_degrees_about_the_same_line()
    {
        var q = Quat.AngleAxis(180f, new Vector3(0f, 0f, 2f));
        Quat.ToAngleAxis(q, out var degrees, out var axis);
        MathAssert.Close(180f, degrees, 1e-3f);
        // A half turn about +z and one about -z are the same rotation, so either sign of the axis
        // is accepted.
        MathAssert.Close(1f, MathF.Abs(axis.Z));
        MathAssert.SameRotation(q, Quat.AngleAxis(degrees, axis));
    }

    /// <summary>
    /// Rows are forward, then the up hint. Neither needs unit length, and the hint need not be
    /// perpendicular to forward; it only has to point away from forward's line.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, -1f, 0f, 1f, 0f)]
    [InlineData(1f, 1f, 0f, 0f, 1f, 0f)]
    [InlineData(3f, -2f, 5f, 0f, 4f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 0f, 1f, 1f, 1f, 0f)]
    public void LookRotation_points_forward_and_keeps_up_on_the_hint_side(
        float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var f = new Vector3(fx, fy, fz);
        var u = new Vector3(ux, uy, uz);
        var q = Quat.LookRotation(f, u);

        MathAssert.Close(Vector3.Normalize(f), Quat.Forward(q));
        // The order matters: up × forward is right in this frame, and the reverse would give left.
        MathAssert.Close(Vector3.Normalize(Vector3.Cross(u, f)), Quat.Right(q));
        var up = Quat.Up(q);
        // These two checks fix the roll: up leans to the hint's side, and it lies in the plane of
        // forward and hint, so its dot product with that plane's normal is 0.
        Assert.True(Vector3.Dot(up, u) > 0f, $"up {up} leans away from the hint {u}");
        MathAssert.Close(0f, Vector3.Dot(Vector3.Cross(f, u), up));
    }

    [Fact]
    public void LookRotation_along_plus_x_has_right_along_minus_z()
    {
        // With no hint given, the head still ends up along +y.
        var q = Quat.LookRotation(X);
        MathAssert.Close(-Z, Quat.Right(q));
        MathAssert.Close(Y, Quat.Up(q));
        MathAssert.SameRotation(Quat.Euler(0f, 90f, 0f), q);
    }

    /// <summary>
    /// A hint that is zero or along forward's line has a zero cross product with it, so it cannot
    /// settle the roll. The rotation then falls back to the shortest turn from +z, whichever way
    /// the hint points.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, -3f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, -1f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, 0f, 0f)]
    [InlineData(1f, 2f, 3f, 2f, 4f, 6f)]
    public void LookRotation_with_up_parallel_to_forward_aims_forward_by_the_smallest_turn(
        float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var f = new Vector3(fx, fy, fz);
        var q = Quat.LookRotation(f, new Vector3(ux, uy, uz));

        MathAssert.Close(Vector3.Normalize(f), Quat.Forward(q));
        MathAssert.SameRotation(Quat.FromToRotation(Z, f), q);
    }

    [Fact]
    public void LookRotation_straight_up_pitches_the_head_back()
    {
        // The shortest turn from +z to +y is -90 about x, which carries the head from +y to -z and
        // leaves right alone.
        var q = Quat.LookRotation(Y, Y);
        MathAssert.Close(Y, Quat.Forward(q));
        MathAssert.Close(-Z, Quat.Up(q));
        MathAssert.Close(X, Quat.Right(q));
    }

    /// <summary>
    /// A forward of length 1e-6 counts as zero, with or without a hint.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1e-6f, 0f, 0f)]
    public void LookRotation_with_zero_forward_is_no_turn(float x, float y, float z)
    {
        Assert.Equal(Quaternion.Identity, Quat.LookRotation(new Vector3(x, y, z), Y));
        Assert.Equal(Quaternion.Identity, Quat.LookRotation(new Vector3(x, y, z)));
    }

    /// <summary>
    /// Lengths differ on purpose, since only directions count. The rows include exactly opposite
    /// vectors, whose cross product is zero and names no axis, a pair just short of opposite, and a
    /// pair already aligned.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 2f, 5f, 0f, 0f)]
    [InlineData(1f, 2f, 3f, -3f, 1f, 0.5f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f)]
    [InlineData(0f, 1f, 0f, 0f, -1f, 0f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f)]
    [InlineData(1f, 1f, 1f, -2f, -2f, -2f)]
    [InlineData(0f, 0f, 1f, 1e-4f, 0f, -1f)]
    [InlineData(1f, 0f, 0f, 1f, 0f, 0f)]
    public void FromToRotation_takes_from_onto_to(float ax, float ay, float az, float bx, float by, float bz)
    {
        var from = new Vector3(ax, ay, az);
        var to = new Vector3(bx, by, bz);
        var q = Quat.FromToRotation(from, to);

        MathAssert.Close(1f, q.Length());
        // Both sides are normalised because a rotation keeps length and could not turn a short
        // vector into a long one.
        MathAssert.Close(Vector3.Normalize(to), Quat.Rotate(q, Vector3.Normalize(from)), 1e-4f);
    }

    [Fact]
    public void FromToRotation_of_opposite_vectors_turns_about_up_when_it_can()
    {
        // Any axis perpendicular to the vectors would do for a half turn. +y is expected where
        // possible, so the head stays up; vectors along y itself rule that out, and the turn is
        // about +x instead.
        var q = Quat.FromToRotation(Z, -Z);
        MathAssert.Close(Y, Quat.Up(q));
        MathAssert.Close(-Z, Quat.Forward(q));

        var alongUp = Quat.FromToRotation(Y, -Y);
        MathAssert.Close(-Y, Quat.Up(alongUp));
        MathAssert.Close(X, Quat.Right(alongUp));
    }

    [Fact]
    public void FromToRotation_with_a_zero_vector_is_no_turn()
    {
        Assert.Equal(Quaternion.Identity, Quat.FromToRotation(Vector3.Zero, X));
        Assert.Equal(Quaternion.Identity, Quat.FromToRotation(X, Vector3.Zero));
    }

    /// <summary>
    /// A t of 1.5 stops at the full 90 degrees and -1 stays at the start.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 45f)]
    [InlineData(1f, 90f)]
    [InlineData(1.5f, 90f)]
    [InlineData(-1f, 0f)]
    public void Slerp_clamps_t(float t, float expectedYaw)
    {
        var q = Quat.Slerp(Quaternion.Identity, Quat.Euler(0f, 90f, 0f), t);
        MathAssert.SameRotation(Quat.Euler(0f, expectedYaw, 0f), q);
    }

    /// <summary>
    /// The yaw is t times the 90 degree arc, also outside 0 to 1: 1.5 gives 135 and -1 turns back
    /// to -90.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 45f)]
    [InlineData(1.5f, 135f)]
    [InlineData(2f, 180f)]
    [InlineData(-1f, -90f)]
    public void SlerpUnclamped_keeps_turning_along_the_arc(float t, float expectedYaw)
    {
        var q = Quat.SlerpUnclamped(Quaternion.Identity, Quat.Euler(0f, 90f, 0f), t);
        MathAssert.SameRotation(Quat.Euler(0f, expectedYaw, 0f), q);
    }

    [Fact]
    public void Slerp_and_Lerp_take_the_shortest_path()
    {
        // A yaw of 270 is 90 the other way, so halfway is -45 and not 135.
        var farYaw = Quat.Euler(0f, 270f, 0f);
        MathAssert.SameRotation(Quat.Euler(0f, -45f, 0f), Quat.Slerp(Quaternion.Identity, farYaw, 0.5f));
        MathAssert.SameRotation(Quat.Euler(0f, -45f, 0f), Quat.Lerp(Quaternion.Identity, farYaw, 0.5f));

        // Negating keeps the rotation but makes its dot product with identity negative. Blending
        // without allowing for that sign would take the long way round and miss 45.
        var negated = Quaternion.Negate(Quat.Euler(0f, 90f, 0f));
        MathAssert.SameRotation(Quat.Euler(0f, 45f, 0f), Quat.Slerp(Quaternion.Identity, negated, 0.5f));
        MathAssert.SameRotation(Quat.Euler(0f, 45f, 0f), Quat.Lerp(Quaternion.Identity, negated, 0.5f));
    }

    [Fact]
    public void Slerp_between_nearly_equal_rotations_is_unit_and_between_them()
    {
        // The slerp formula divides by the sine of the angle between its inputs, which is almost
        // zero here. The midpoint lies 0.005 degrees from either end and the default tolerance is
        // 0.001, so returning one of the inputs would fail.
        var a = Quat.Euler(0f, 10f, 0f);
        var b = Quat.Euler(0f, 10.01f, 0f);
        var q = Quat.Slerp(a, b, 0.5f);
        MathAssert.Close(1f, q.Length());
        MathAssert.SameRotation(Quat.Euler(0f, 10.005f, 0f), q);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Lerp_is_normalised_and_clamped(float t)
    {
        var a = Quat.Euler(10f, 20f, 30f);
        var b = Quat.Euler(80f, -40f, 5f);
        var q = Quat.Lerp(a, b, t);
        // Blending components cuts across the arc and shortens the quaternion, so the length shows
        // whether the result was normalised. At t = 0.3 this is the whole check, since the
        // in-between rotation is not pinned.
        MathAssert.Close(1f, q.Length());
        if (t >= 1f)
            MathAssert.SameRotation(b, q);
        if (t == 0f)
            MathAssert.SameRotation(a, q);
    }

    /// <summary>
    /// A limit of 200 is more than the 90 degrees to go, so the turn ends on the target; a limit of
    /// 0 does not move.
    /// </summary>
    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(90f, 90f)]
    [InlineData(200f, 90f)]
    [InlineData(0f, 0f)]
    public void RotateTowards_turns_at_most_max_degrees_and_never_past(float maxDegrees, float expectedYaw)
    {
        var q = Quat.RotateTowards(Quaternion.Identity, Quat.Euler(0f, 90f, 0f), maxDegrees);
        MathAssert.SameRotation(Quat.Euler(0f, expectedYaw, 0f), q);
    }

    /// <summary>
    /// Yaws of 10 and 350 are 20 apart, not 340, and the result does not go above 180. In the last
    /// row the cosine of the half angle differs from 1 by about 4e-9, which a float cannot hold, so
    /// an arccosine of it would read 0 instead of 0.01.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f, 0f, 350f, 0f, 20f)]
    [InlineData(0f, 0f, 0f, 0f, 180f, 0f, 180f)]
    [InlineData(0f, 0f, 0f, 0f, 270f, 0f, 90f)]
    [InlineData(10f, 20f, 30f, 10f, 20f, 30f, 0f)]
    [InlineData(0f, 0f, 0f, 0.01f, 0f, 0f, 0.01f)]
    public void Angle_between_rotations_is_the_smallest_turn(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        MathAssert.Close(expected, Quat.Angle(Quat.Euler(ax, ay, az), Quat.Euler(bx, by, bz)), 1e-3f);
    }

    [Fact]
    public void Approximately_treats_q_and_minus_q_as_the_same_rotation()
    {
        var q = Quat.Euler(20f, 50f, 80f);
        Assert.True(Quat.Approximately(q, Quaternion.Negate(q)));
        // The default tolerance is tighter than 0.01 degrees; passing 0.02 lets the same pair
        // through.
        Assert.False(Quat.Approximately(q, Quat.Euler(20f, 50.01f, 80f)));
        Assert.True(Quat.Approximately(q, Quat.Euler(20f, 50.01f, 80f), 0.02f));
    }

    [Fact]
    public void Inverse_undoes_the_turn()
    {
        var q = Quat.Euler(20f, 50f, 80f);
        var v = new Vector3(1f, 2f, 3f);
        MathAssert.Close(v, Quat.Rotate(Quat.Inverse(q), Quat.Rotate(q, v)), 1e-4f);
        // Multiplying by the inverse must cancel to no turn at all, compared as a rotation since
        // -identity would be just as right.
        MathAssert.SameRotation(Quaternion.Identity, q * Quat.Inverse(q));
    }

    [Fact]
    public void Normalize_and_Inverse_of_a_zero_quaternion_give_identity()
    {
        // A zero quaternion has no length to divide by, and dividing anyway would give NaN;
        // identity is the fallback for both calls.
        var zero = new Quaternion(0f, 0f, 0f, 0f);
        Assert.Equal(Quaternion.Identity, Quat.Normalize(zero));
        Assert.Equal(Quaternion.Identity, Quat.Inverse(zero));
        MathAssert.Close(1f, Quat.Normalize(new Quaternion(0f, 3f, 0f, 4f)).Length());
    }

    [Fact]
    public void Direction_helpers_are_the_rotated_local_axes()
    {
        var q = Quat.Euler(0f, 90f, 0f);
        MathAssert.Close(-Z, Quat.Right(q));
        MathAssert.Close(Y, Quat.Up(q));
        MathAssert.Close(X, Quat.Forward(q));
        MathAssert.Close(Quat.Forward(q), Quat.Rotate(q, Vec3.Forward));
    }

    /// <summary>
    /// SameAngle and SameRotation both accept readings that are off by whole turns, so this check
    /// is what notices a component below 0 or above the upper bound.
    /// </summary>
    private static void AssertInRange(Vector3 e)
    {
        foreach (var angle in new[] { e.X, e.Y, e.Z })
            Assert.InRange(angle, 0f, 359.99999f);
    }
}
