namespace Trelka.Fuzz;

/// <summary>Runs a reader on hostile input with a deadline, so a reader that hangs fails the test instead of stalling the run.</summary>
internal static class Bounded
{
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Runs <paramref name="read"/> on a thread of its own and returns what it threw, or null.
    /// The test fails when it is not done by the deadline.
    /// </summary>
    public static Exception? Run(string what, Action read)
    {
        Exception? thrown = null;
        var thread = new Thread(() =>
        {
            try
            {
                read();
            }
            catch (Exception e)
            {
                thrown = e;
            }
        }, 64 * 1024 * 1024) { IsBackground = true };
        thread.Start();
        if (!thread.Join(Deadline))
            Assert.Fail($"{what} did not return within {Deadline.TotalSeconds} s.");
        return thrown;
    }

    /// <summary>Runs <paramref name="read"/> and fails unless it returned or threw one of <paramref name="documented"/>.</summary>
    public static void Expect(string what, Action read, params Type[] documented)
    {
        Exception? thrown = Run(what, read);
        if (thrown != null && !documented.Any(t => t.IsInstanceOfType(thrown)))
            Assert.Fail($"{what} threw {thrown.GetType().Name}, which it does not document: {thrown}");
    }
}
