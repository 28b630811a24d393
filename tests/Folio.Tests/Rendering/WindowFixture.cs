using System.Collections.Concurrent;
using Folio.Platform.Desktop.Rendering;

namespace Folio.Tests.Rendering;

/// <summary>Window tests share one GL window and must not run beside other tests that open one.</summary>
[CollectionDefinition("window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
}

/// <summary>
/// One window for all window tests, on a thread of its own: a GL context belongs to the thread that
/// made it, and tests may run on any thread, so their GL work is handed to this one.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const string NoDisplay = "needs a display: run under xvfb-run -a -s \"-screen 0 1280x720x24\"";

    private readonly BlockingCollection<Action> work = [];
    private readonly Thread? thread;
    private RenderWindow? window;

    public WindowFixture()
    {
        if (!RenderWindow.DisplayAvailable)
        {
            return;
        }
        var ready = new ManualResetEventSlim();
        thread = new Thread(() =>
        {
            window = new RenderWindow(1280, 720, "Folio renderer tests");
            ready.Set();
            foreach (var job in work.GetConsumingEnumerable())
            {
                job();
            }
            window.Dispose();
        })
        { IsBackground = true, Name = "GL" };
        thread.Start();
        ready.Wait();
    }

    public static bool Available => RenderWindow.DisplayAvailable;

    /// <summary>Runs <paramref name="job"/> on the GL thread and returns its result (or rethrows its failure).</summary>
    public T Run<T>(Func<RenderWindow, T> job)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        work.Add(() =>
        {
            try
            {
                done.SetResult(job(window!));
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        work.CompleteAdding();
        thread?.Join();
        work.Dispose();
    }
}
