using System.Collections;

namespace Trelka.Engine;

/// <summary>
/// A timed sequence: a C# iterator that yields what it waits for. <c>yield return null</c> resumes in
/// the next frame's sequence step; <see cref="WaitSeconds"/> after that much frame time;
/// <see cref="Wait.EndOfFrame"/> at the end of the frame, after drawing; a yielded iterator runs
/// as a nested step at once; a yielded <see cref="Sequence"/> is waited for until it finishes.
/// </summary>
public sealed class Sequence
{
    internal readonly Stack<IEnumerator> stack = new();
    internal SequenceWait wait;
    internal float resumeAt;
    internal long registeredFrame;
    internal long registeredEndPass;
    internal Sequence? awaited;

    internal Sequence(Component? owner)
    {
        Owner = owner;
    }

    public Component? Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    public void Stop()
    {
        IsRunning = false;
        stack.Clear();
    }
}
