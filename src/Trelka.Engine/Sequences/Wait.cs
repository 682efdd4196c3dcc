namespace Trelka.Engine;

/// <summary>What a sequence can yield.</summary>
public static class Wait
{
    public static readonly WaitEndOfFrame EndOfFrame = new();

    public static WaitSeconds Seconds(float seconds) => new(seconds);
}
