/*
 * Pins FloatCurve: the cubic between neighbouring keys, the wrap modes outside the key range, the
 * ordering of keys, and evaluation without allocation. Most tests build a curve from Keyframe
 * values (time, value, in-tangent, out-tangent) or from Linear or EaseInOut, then compare Evaluate
 * with a hand-worked number through MathAssert. Exact equality is kept for results that must be a
 * stored key value or a constant.
 */
namespace Trelka.Engine.Tests.Math;

public sealed class FloatCurveTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    [InlineData(0.9f)]
    [InlineData(1f)]
    public void Flat_keys_at_0_0_and_1_1_give_3t2_minus_2t3(float t)
    {
        // With both tangents zero the cubic keeps just its value terms; t = 0.25 gives 0.1875 -
        // 0.03125 = 0.15625.
        var expected = 3f * t * t - 2f * t * t * t;
        var fromKeys = new FloatCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));
        MathAssert.Close(expected, fromKeys.Evaluate(t));
        MathAssert.Close(expected, FloatCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(t));
    }

    [Theory]
    [InlineData(2f, 10f)]
    [InlineData(2.5f, 12.5f)]
    [InlineData(3f, 15f)]
    [InlineData(3.75f, 18.75f)]
    [InlineData(4f, 20f)]
    public void Linear_curve_is_the_straight_line(float t, float expected)
    {
        // The slope is (20 - 10) / (4 - 2) = 5, so time 2.5 gives 10 + 0.5 * 5 = 12.5.
        MathAssert.Close(expected, FloatCurve.Linear(2f, 10f, 4f, 20f).Evaluate(t), 1e-4f);
    }

    [Fact]
    public void Tangents_are_slopes_in_value_per_unit_time()
    {
        // Slope 5 at both ends of a span rising 10 over 2 is the straight line.
        var curve = new FloatCurve(new Keyframe(0f, 0f, 5f, 5f), new Keyframe(2f, 10f, 5f, 5f));
        MathAssert.Close(2.5f, curve.Evaluate(0.5f), 1e-4f);

        // An overshooting out-tangent lifts the first half above the eased curve.
        var steep = new FloatCurve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(1f, 1f, 0f, 0f));
        // The out-tangent is weighted by t³ - 2t² + t, which is 0.125 at the middle; slope 4
        // therefore adds 0.5 to the eased 0.5.
        MathAssert.Close(0.5f + 4f * 0.125f, steep.Evaluate(0.5f), 1e-5f);
    }

    [Theory]
    [InlineData(CurveWrap.Clamp, 2.5f, 4f)]
    [InlineData(CurveWrap.Loop, 2.5f, 1f)]
    [InlineData(CurveWrap.PingPong, 2.5f, 3f)]
    [InlineData(CurveWrap.Loop, 5f, 2f)]
    [InlineData(CurveWrap.PingPong, 5f, 2f)]
    [InlineData(CurveWrap.PingPong, 7.5f, 1f)]
    public void PostWrap_applies_after_the_last_key(CurveWrap wrap, float t, float expected)
    {
        // The value is twice the time over a span of 2. At 2.5, Loop reads time 0.5 and gives 1,
        // while PingPong reflects to 1.5 and gives 3. PingPong repeats every 4, so 7.5 becomes
        // 3.5, then 0.5, and gives 1.
        var curve = FloatCurve.Linear(0f, 0f, 2f, 4f);
        curve.PostWrap = wrap;
        MathAssert.Close(expected, curve.Evaluate(t), 1e-4f);
    }

    [Theory]
    [InlineData(CurveWrap.Clamp, -0.5f, 0f)]
    [InlineData(CurveWrap.Loop, -0.5f, 3f)]
    [InlineData(CurveWrap.PingPong, -0.5f, 1f)]
    [InlineData(CurveWrap.Loop, -4f, 0f)]
    [InlineData(CurveWrap.PingPong, -3f, 2f)]
    public void PreWrap_applies_before_the_first_key(CurveWrap wrap, float t, float expected)
    {
        // Before the first key, Loop takes -0.5 to 1.5 (value 3) and PingPong mirrors it to 0.5
        // (value 1). A whole number of loops, as at -4, lands on the first key, not the last.
        var curve = FloatCurve.Linear(0f, 0f, 2f, 4f);
        curve.PreWrap = wrap;
        MathAssert.Close(expected, curve.Evaluate(t), 1e-4f);
    }

    [Fact]
    public void Wrapping_measures_from_the_first_key_time()
    {
        var curve = FloatCurve.Linear(1f, 10f, 3f, 20f);
        curve.PreWrap = CurveWrap.Loop;
        curve.PostWrap = CurveWrap.Loop;
        // The span is 2 and starts at 1: time 4 is 3 past the start, which wraps to 1, so the
        // curve is read at time 2. Time 0 is -1 from the start and wraps to the same place.
        MathAssert.Close(15f, curve.Evaluate(4f), 1e-4f);
        MathAssert.Close(15f, curve.Evaluate(0f), 1e-4f);
    }

    [Fact]
    public void Pre_and_post_wrap_are_independent()
    {
        var curve = FloatCurve.Linear(0f, 0f, 1f, 1f);
        curve.PreWrap = CurveWrap.Loop;
        MathAssert.Close(0.75f, curve.Evaluate(-0.25f), 1e-5f);
        // PostWrap was not set, so times past the end hold the last value.
        MathAssert.Close(1f, curve.Evaluate(1.25f), 1e-5f);
    }

    [Fact]
    public void Keys_stay_sorted_and_a_duplicate_time_is_refused()
    {
        var curve = new FloatCurve();
        // AddKey returns the index where the key lands after sorting, so inserting in front gives
        // 0 again. A time already taken gives -1 and leaves the stored value 10 alone.
        Assert.Equal(0, curve.AddKey(2f, 20f));
        Assert.Equal(0, curve.AddKey(0f, 0f));
        Assert.Equal(1, curve.AddKey(1f, 10f));
        Assert.Equal(-1, curve.AddKey(1f, 99f));

        Assert.Equal(3, curve.Count);
        Assert.Equal(new[] { 0f, 1f, 2f }, curve.Keys.Select(k => k.time));
        Assert.Equal(10f, curve[1].value);
        Assert.Equal(0f, curve.StartTime);
        Assert.Equal(2f, curve.EndTime);
        Assert.Throws<ArgumentOutOfRangeException>(() => curve[3]);
    }

    [Fact]
    public void Keys_given_out_of_order_are_sorted()
    {
        var curve = new FloatCurve(new Keyframe(3f, 30f), new Keyframe(1f, 10f), new Keyframe(2f, 20f));
        Assert.Equal(new[] { 1f, 2f, 3f }, curve.Keys.Select(k => k.time));
        Assert.Equal(20f, curve.Evaluate(2f));
        // Halfway between two keys, equal tangents cancel out, leaving the mean of 10 and 20.
        MathAssert.Close(15f, curve.Evaluate(1.5f));
    }

    [Fact]
    public void RemoveKey_closes_the_gap()
    {
        var curve = new FloatCurve(new Keyframe(0f, 0f), new Keyframe(1f, 100f), new Keyframe(2f, 0f));
        curve.RemoveKey(1);
        Assert.Equal(2, curve.Count);
        Assert.Equal(0f, curve.Evaluate(1f));
    }

    [Fact]
    public void Empty_and_single_key_curves_are_constant()
    {
        Assert.Equal(0f, new FloatCurve().Evaluate(5f));
        var single = new FloatCurve(new Keyframe(3f, 7f));
        // A single key spans no time, so looping has no length to wrap by; the key's value must
        // come back on both sides.
        single.PostWrap = CurveWrap.Loop;
        Assert.Equal(7f, single.Evaluate(-10f));
        Assert.Equal(7f, single.Evaluate(10f));
    }

    [Fact]
    public void Infinite_tangent_holds_the_value_as_a_step()
    {
        // An infinite slope cannot go through the cubic without yielding infinity or NaN, so the
        // left value holds until the next key's own time, where 5 takes over.
        var curve = new FloatCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    [Fact]
    public void Evaluate_allocates_nothing()
    {
        var curve = new FloatCurve(new Keyframe(0f, 0f), new Keyframe(1f, 3f), new Keyframe(2f, -1f), new Keyframe(4f, 2f));
        curve.PostWrap = CurveWrap.PingPong;
        curve.PreWrap = CurveWrap.Loop;
        var sum = 0f;
        // Evaluating once beforehand keeps one-time allocations of a first call out of the
        // measured stretch. Times from -5 to 4.9 reach both wrap modes and the spans between keys.
        for (var i = 0; i < 100; i++)
            sum += curve.Evaluate(i * 0.1f - 5f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
            sum += curve.Evaluate(i * 0.01f - 5f);
        var after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(before, after);
        // NaN survives addition, so one check on the sum covers all the calls.
        Assert.False(float.IsNaN(sum));
    }
}
