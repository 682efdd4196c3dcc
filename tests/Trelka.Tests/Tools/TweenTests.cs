/*
 * Runs a tween component on a headless host and checks the position it gives its object. A helper
 * builds an object at height 1 or 0 with the chosen wrap style, each test advances the host by
 * whole frames, and the height is then compared with the curve's value. A frame lasts 0.25
 * seconds, so four steps make one second.
 */
using System.Numerics;
using Trelka.Engine;
using Trelka.Tools;

namespace Trelka.Tests.Tools;

[Collection("System")]
public sealed class TweenTests
{
    private readonly HeadlessHost host = new(frameTime: 0.25f);

    /// <summary>
    /// Leaves the component's own curve in place when none is passed, so tests without a curve
    /// exercise the default one. Only Y differs between start and end, 0 to 4, so height alone
    /// shows progress.
    /// </summary>
    private Transform Tween(WrapsStyles style, FloatCurve? curve = null)
    {
        var o = new SceneObject("tween");
        o.transform.position = new Vector3(1, 0, 0);
        o.AddComponent<M_Tween>(t =>
        {
            t.endPos = new Vector3(1, 4, 0);
            t.wrapStyle = style;
            if (curve is not null)
                t.interpolationCurve = curve;
        });
        return o.transform;
    }

    [Fact]
    public void Default_loop_eases_to_the_end_in_one_second_and_jumps_back()
    {
        // Heights are four times the eased value: at s = 0.25 the curve gives 0.1875 − 0.03125 =
        // 0.15625, hence 0.625.
        var t = Tween(WrapsStyles.Loop);
        var heights = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            host.Step();
            heights.Add(t.position.Y);
        }
        // 3s² − 2s³ at s = 0.25, 0.5, 0.75, 1, then 0.25 again.
        Assert.Equal(new[] { 0.625f, 2f, 3.375f, 4f, 0.625f }, heights.Select(h => MathF.Round(h, 4)));
    }

    [Fact]
    public void A_curve_keyed_in_seconds_plays_at_its_own_pace()
    {
        // The curve runs from 0 to 1 over two seconds, so four frames reach half of 4, eight reach
        // the end, and Clamp holds it there for the last four.
        var t = Tween(WrapsStyles.Clamp, FloatCurve.Linear(0, 0, 2, 1));
        host.Step(4);
        Assert.Equal(2f, t.position.Y, 4);
        host.Step(4);
        Assert.Equal(4f, t.position.Y, 4);
        host.Step(4);
        Assert.Equal(4f, t.position.Y, 4);
    }

    [Fact]
    public void Mirrored_goes_out_and_comes_back_in_twice_the_curve_time()
    {
        var t = Tween(WrapsStyles.Mirrored);
        host.Step(4);
        Assert.Equal(4f, t.position.Y, 4);
        host.Step(5);
        Assert.Equal(0f, t.position.Y, 4);
    }

    [Fact]
    public void Relative_end_is_an_offset_from_the_start()
    {
        var o = new SceneObject("tween");
        o.transform.position = new Vector3(1, 1, 1);
        // Start (1, 1, 1) plus offset (0, 2, 0) gives (1, 3, 1). Eight frames are two seconds,
        // past the one-second default curve, so the check also shows that Once holds the end.
        var tween = o.AddComponent<M_Tween>(t => (t.endPos, t.relativeOffset, t.wrapStyle) = (new Vector3(0, 2, 0), true, WrapsStyles.Once));
        host.Step(8);
        Assert.Equal(new Vector3(1, 3, 1), o.transform.position);
        Assert.Equal(new Vector3(0, 2, 0), tween.differece);
    }
}
