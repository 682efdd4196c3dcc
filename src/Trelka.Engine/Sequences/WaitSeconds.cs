namespace Trelka.Engine;

/// <summary>Yielded by a sequence to resume after this many seconds of frame time.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
