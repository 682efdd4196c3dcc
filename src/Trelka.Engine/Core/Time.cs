namespace Trelka.Engine;

/// <summary>Frame time of the running program.</summary>
public static class Time
{
    /// <summary>Seconds the current frame stands for.</summary>
    public static float deltaTime => Runtime.Current.DeltaTime;

    /// <summary>Seconds of frame time since the runtime began.</summary>
    public static float time => Runtime.Current.Time;

    public static long frameCount => Runtime.Current.FrameNumber;

    /// <summary>Wall-clock seconds since the runtime began.</summary>
    public static float realtimeSinceStartup => (float)Runtime.Current.Clock.Elapsed.TotalSeconds;
}
