using System.Runtime.ExceptionServices;

namespace Kestor.Desktop.Window;

/// <summary>
/// The game's tick for the next frame, run on a thread of its own while this frame's picture is handed to the
/// display: the software renderer keeps the window's thread waiting on every swap, and a crowd's tick fits in
/// that wait. Nothing else touches the game while it runs; the next frame waits for it before reading the game.
/// </summary>
internal sealed class TickAhead : IDisposable
{
    private readonly Thread thread;
    private readonly SemaphoreSlim go = new(0);
    private readonly SemaphoreSlim done = new(0);
    private Action? tick;
    private Exception? fault;
    private bool running;
    private volatile bool stopping;

    public TickAhead()
    {
        thread = new Thread(Loop) { IsBackground = true, Name = "game tick" };
        thread.Start();
    }

    /// <summary>Starts <paramref name="work"/> on the tick's thread.</summary>
    public void Begin(Action work)
    {
        Finish();
        tick = work;
        running = true;
        go.Release();
    }

    /// <summary>Waits for the tick begun last, if any; a fault in it is thrown here, on the window's thread.</summary>
    public void Finish()
    {
        if (!running)
            return;
        done.Wait();
        running = false;
        if (fault is { } e)
        {
            fault = null;
            ExceptionDispatchInfo.Throw(e);
        }
    }

    /// <summary>Lets a running tick end, then the thread; a fault of that last tick was already reported by the game.</summary>
    public void Dispose()
    {
        if (running)
            done.Wait();
        running = false;
        stopping = true;
        go.Release();
        thread.Join();
        go.Dispose();
        done.Dispose();
    }

    private void Loop()
    {
        while (true)
        {
            go.Wait();
            if (stopping)
                return;
            try
            {
                tick!();
            }
            catch (Exception e)
            {
                fault = e;
            }
            done.Release();
        }
    }
}
