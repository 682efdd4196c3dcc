namespace Trelka.Engine;

/// <summary>
/// The answers of a scripted service: each is delivered on the main thread at the start of the next
/// frame, as a real dialog's would be, or held back until the test releases it. A request counts as
/// open from the call until its answer has run.
/// </summary>
internal sealed class ScriptedRequests
{
    private readonly List<(Runtime Runtime, Action Deliver)> held = new();

    public bool Hold { get; set; }

    public int Open { get; private set; }

    public void Answer(Action deliver)
    {
        var runtime = Runtime.Current;
        Open++;
        if (Hold)
            held.Add((runtime, deliver));
        else
            Post(runtime, deliver);
    }

    /// <summary>Sends the held answers, each to arrive at the start of the next frame.</summary>
    public void Release()
    {
        var all = held.ToArray();
        held.Clear();
        foreach (var (runtime, deliver) in all)
            Post(runtime, deliver);
    }

    private void Post(Runtime runtime, Action deliver) => runtime.Post(() =>
    {
        Open--;
        deliver();
    });
}
