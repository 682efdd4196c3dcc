using System.Collections.Concurrent;
using Trelka.Engine;

namespace Trelka.Desktop.Tests;

/// <summary>
/// The one real window of the test run. raylib allows one window per process and GL calls belong
/// to the thread that made the context, while xunit may run consecutive tests on different threads;
/// so the window lives on a thread of its own and every test hands its work to that thread.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 400;
    public const int Height = 300;

    private readonly BlockingCollection<Action> work = new();
    private Thread? thread;
    private DesktopHost? host;
    private Exception? openError;

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public const string NoDisplay = "needs a display (DISPLAY or WAYLAND_DISPLAY); run under xvfb-run";

    /// <summary>Runs the work on the window's thread with a fresh runtime, and returns its result.</summary>
    public T Run<T>(Func<DesktopHost, T> action)
    {
        Skip.IfNot(HasDisplay, NoDisplay);
        Start();
        T result = default!;
        Exception? failure = null;
        using var done = new ManualResetEventSlim();
        work.Add(() =>
        {
            try
            {
                if (openError is not null)
                    throw new InvalidOperationException("The test window could not be opened.", openError);
                var runtime = Runtime.Reset();
                runtime.RethrowExceptions = true;
                QualitySettings.SetQualityLevel(QualitySettings.levels.Count - 1);
                result = action(host!);
            }
            catch (Exception ex)
            {
                failure = ex;
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        if (failure is not null)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
        return result;
    }

    public void Run(Action<DesktopHost> action) => Run<bool>(h =>
    {
        action(h);
        return true;
    });

    private void Start()
    {
        lock (work)
        {
            if (thread is not null)
                return;
            thread = new Thread(Loop) { IsBackground = true, Name = "Test window" };
            thread.Start();
        }
    }

    private void Loop()
    {
        try
        {
            host = new DesktopHost(Width, Height, "Trelka tests");
            // Coarser levels of meshes made at once, so no picture depends on a worker's timing.
            host.Renderer.Details.Synchronous = true;
        }
        catch (Exception ex)
        {
            openError = ex;
        }
        foreach (var action in work.GetConsumingEnumerable())
            action();
        host?.Dispose();
    }

    public void Dispose()
    {
        work.CompleteAdding();
        thread?.Join(TimeSpan.FromSeconds(10));
    }
}
