namespace Trelka.Engine;

/// <summary>Yielded by a sequence to resume at the end of the frame, after drawing.</summary>
public sealed class WaitEndOfFrame
{
    internal WaitEndOfFrame()
    {
    }
}
