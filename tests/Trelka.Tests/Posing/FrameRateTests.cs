/*
 * Follows Application.targetFrameRate as the stage goes idle and wakes, using simulated time and
 * input. Main.targetFrameRate holds the chosen active rate, while the application's rate changes
 * only at certain moments, so the tests read both. Each test starts on a new stage running at 30.
 */
using System.Numerics;
using Trelka.Engine;

namespace Trelka.Tests.Posing;

[Collection("System")]
public sealed class FrameRateTests : IDisposable
{
    private readonly StageRun stage = new();

    public void Dispose() => stage.Dispose();

    [Fact]
    public void The_stage_idles_at_ten_after_ten_seconds_and_is_back_at_thirty_on_a_press()
    {
        Assert.Equal(30, Application.targetFrameRate);
        Assert.True(Application.keepScreenAwake);
        stage.Host.StepSeconds(9.8f);
        Assert.Equal(30, Application.targetFrameRate);
        // 9.8 s and 0.3 s make 10.1 s, just past the ten-second limit.
        stage.Host.StepSeconds(0.3f);
        Assert.Equal(10, Application.targetFrameRate);

        stage.Input.Press(2);
        stage.Step();
        Assert.Equal(30, Application.targetFrameRate);
        stage.Input.Release(2);
        stage.Host.StepSeconds(5f);
        // Only 5 s have passed since the press, so the idle time was counted anew from it.
        Assert.Equal(30, Application.targetFrameRate);
    }

    [Fact]
    public void Key_m_switches_the_active_rate_and_it_shows_at_the_next_press()
    {
        stage.Input.KeyDown(Key.M);
        stage.Step();
        stage.Input.KeyUp(Key.M);
        // The key changes the chosen rate alone; the applied rate stays at 30 until the press
        // below.
        Assert.Equal(10, stage.Main.targetFrameRate);
        Assert.Equal(30, Application.targetFrameRate);
        stage.Input.Press(1);
        stage.Step();
        Assert.Equal(10, Application.targetFrameRate);
        stage.Input.Release(1);

        stage.Input.KeyDown(Key.M);
        stage.Step();
        stage.Input.KeyUp(Key.M);
        stage.Input.Press(1);
        stage.Step();
        Assert.Equal(30, Application.targetFrameRate);
    }

    [Fact]
    public void Three_fingers_or_the_navigation_hold_leave_an_idle_stage_idle()
    {
        stage.Host.StepSeconds(10.1f);
        Assert.Equal(10, Application.targetFrameRate);
        for (int i = 0; i < 3; i++)
            stage.Input.TouchDown(i, new Vector2(100f + 100f * i, 300f));
        stage.Step(3);
        Assert.Equal(10, Application.targetFrameRate);
        for (int i = 0; i < 3; i++)
            stage.Input.TouchUp(i);
        stage.Step(2);

        // Left Alt with the left button is the navigation hold, the one press here that must not
        // wake the stage.
        stage.Input.KeyDown(Key.LeftAlt);
        stage.Input.Press(0);
        stage.Step(3);
        Assert.Equal(10, Application.targetFrameRate);
        stage.Input.ReleaseAll();
        stage.Step();
    }
}
