namespace Trelka.Engine;

/// <summary>
/// Runs stages without a window, for tests and tools: a fresh runtime, scripted input, a fixed
/// frame time and the screen size given. Exceptions thrown by components fail the step.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(int width = 1280, int height = 720, float frameTime = 1f / 30f, bool rethrow = true)
    {
        Runtime = Runtime.Reset();
        Runtime.ScreenWidth = width;
        Runtime.ScreenHeight = height;
        Runtime.RethrowExceptions = rethrow;
        Runtime.Input.Source = Input;
        FrameTime = frameTime;
    }

    public Runtime Runtime { get; }

    public ScriptedInput Input { get; } = new();

    public float FrameTime { get; set; }

    /// <summary>Loads a registered stage at once.</summary>
    public HeadlessHost Load(int stageIndex)
    {
        StageManager.Load(stageIndex);
        return this;
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Runtime.Step(FrameTime);
    }

    /// <summary>Runs frames until the condition holds, at most <paramref name="maxFrames"/>; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 300)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Runtime.Step(FrameTime);
        }
        return condition();
    }

    /// <summary>Runs frames covering this many seconds of frame time.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(Math.Max(frames, 0));
    }
}
