/*
 * Pins the scalar helpers in Mathx: wrapping, angles in degrees, interpolation, easing, clamping
 * and approximate comparison. The functions are static and keep no state here, so each test feeds
 * inputs straight in and compares with hand-worked results. Many rows sit on edges, such as exact
 * multiples, half turns, empty ranges and t outside 0 to 1.
 */
namespace Trelka.Engine.Tests.Math;

public sealed class MathxTests
{
    /// <summary>
    /// Unlike the % operator, a negative input wraps upward: -1 gives 2. Exact multiples of the
    /// length give 0, not the length.
    /// </summary>
    [Theory]
    [InlineData(7f, 3f, 1f)]
    [InlineData(-1f, 3f, 2f)]
    [InlineData(3f, 3f, 0f)]
    [InlineData(-3f, 3f, 0f)]
    [InlineData(0.5f, 3f, 0.5f)]
    public void Repeat_wraps_into_0_to_length(float t, float length, float expected)
    {
        MathAssert.Close(expected, Mathx.Repeat(t, length));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    [InlineData(3f, 1f)]
    [InlineData(4f, 0f)]
    [InlineData(5f, 1f)]
    [InlineData(-1f, 1f)]
    public void PingPong_runs_forward_then_back(float t, float expected)
    {
        // One trip out and back is 4 for length 2, so 3 is on the way back at 1, and 5 has started
        // again at 1.
        MathAssert.Close(expected, Mathx.PingPong(t, 2f));
    }

    /// <summary>
    /// The result lies above -180 and reaches 180: an exact half turn stays positive, while 181
    /// flips to -179. Whole extra turns drop out first, so 540 counts as 180.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(-720f, 90f, 90f)]
    [InlineData(0f, 181f, -179f)]
    public void DeltaAngle_is_the_shortest_signed_turn(float current, float target, float expected)
    {
        MathAssert.Close(expected, Mathx.DeltaAngle(current, target), 1e-4f);
    }

    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 90f, 2f, 90f)]
    public void LerpAngle_goes_the_short_way_round(float a, float b, float t, float expected)
    {
        // The result is the start plus a share of the shortest turn, and is not wrapped: 350 plus
        // half of 20 gives 360, not 0.
        MathAssert.Close(expected, Mathx.LerpAngle(a, b, t), 1e-4f);
    }

    [Theory]
    [InlineData(2f, 4f, 3f, 0.5f)]
    [InlineData(2f, 4f, 10f, 1f)]
    [InlineData(4f, 2f, 3.5f, 0.25f)]
    [InlineData(2f, 2f, 2f, 0f)]
    public void InverseLerp_is_clamped_and_zero_for_an_empty_range(float a, float b, float v, float expected)
    {
        // Reversed bounds work too: (3.5 - 4) / (2 - 4) = 0.25. Equal bounds would divide by zero
        // and give 0 instead.
        MathAssert.Close(expected, Mathx.InverseLerp(a, b, v));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(-0.001f, -1f)]
    public void Sign_counts_zero_as_positive(float value, float expected)
    {
        Assert.Equal(expected, Mathx.Sign(value));
        Assert.Equal(1f, Mathx.Sign(-0f));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 1.5625f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(3f, 10f)]
    public void SmoothStep_eases_with_3t2_minus_2t3(float t, float expected)
    {
        // At t = 0.25 the eased share is 0.15625, times 10 gives 1.5625.
        MathAssert.Close(expected, Mathx.SmoothStep(0f, 10f, t));
    }

    // The ramp answers where x lies between two edges, not a value between two values: the cases
    // where it and SmoothStep part ways (x outside 0..1, edges not at 0 and 1) are the ones that matter.
    [Theory]
    [InlineData(2f, 4f, 1f, 0f)]
    [InlineData(2f, 4f, 2f, 0f)]
    [InlineData(2f, 4f, 2.5f, 0.15625f)]
    [InlineData(2f, 4f, 3f, 0.5f)]
    [InlineData(2f, 4f, 4f, 1f)]
    [InlineData(2f, 4f, 9f, 1f)]
    [InlineData(4f, 2f, 2.5f, 0.84375f)]
    public void SmoothRamp_eases_the_share_between_two_edges(float from, float to, float x, float expected)
    {
        // The share is taken first, then eased. For edges 4 and 2, x = 2.5 is a share of 0.75,
        // which eases to 1.6875 - 0.84375 = 0.84375.
        MathAssert.Close(expected, Mathx.SmoothRamp(from, to, x));
    }

    [Fact]
    public void Clamp_Lerp_and_MoveTowards_stay_in_range()
    {
        Assert.Equal(1f, Mathx.Clamp01(7f));
        Assert.Equal(-2f, Mathx.Clamp(-5f, -2f, 3f));
        Assert.Equal(4, Mathx.Clamp(9, 0, 4));
        Assert.Equal(4f, Mathx.Lerp(2f, 4f, 3f));
        // Without the clamp, t = 3 runs past the end: 2 + 3 * 2 = 8.
        Assert.Equal(8f, Mathx.LerpUnclamped(2f, 4f, 3f));
        Assert.Equal(3f, Mathx.MoveTowards(2f, 10f, 1f));
        // A step longer than the remaining 0.5 stops on the target.
        Assert.Equal(10f, Mathx.MoveTowards(9.5f, 10f, 1f));
        Assert.Equal(-1f, Mathx.MoveTowards(0f, -5f, 1f));
    }

    [Fact]
    public void Approximately_tolerates_rounding_but_not_real_differences()
    {
        Assert.True(Mathx.Approximately(0.1f + 0.2f, 0.3f));
        // The tolerance grows with the size of the values: 0.5 passes at a million, 0.001 fails at
        // 1. Near zero it shrinks to almost nothing, so even 1e-30 counts as different.
        Assert.True(Mathx.Approximately(1e6f, 1e6f + 0.5f));
        Assert.False(Mathx.Approximately(1f, 1.001f));
        Assert.True(Mathx.Approximately(0f, float.Epsilon));
        Assert.False(Mathx.Approximately(0f, 1e-30f));
    }

    [Fact]
    public void Degree_and_radian_factors_invert_each_other()
    {
        MathAssert.Close(MathF.PI, 180f * Mathx.Deg2Rad);
        MathAssert.Close(1f, Mathx.Deg2Rad * Mathx.Rad2Deg);
        // This is the smallest positive float, far too small to absorb rounding errors near 1.
        Assert.Equal(float.Epsilon, Mathx.Epsilon);
    }
}
