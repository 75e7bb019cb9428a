using System.Runtime.ExceptionServices;

namespace Quartzveil.Solver;

/// <summary>
/// The runtimes the solver plays in, one to a thread: each is made on its own thread, so that the game's
/// managers reach that one there (the current runtime belongs to a flow of work), and is only ever used there.
/// The first is the calling thread's own. <see cref="Run"/> hands the same work to all of them at once and
/// returns when every one is done.
/// </summary>
internal sealed class SolveCrew : IDisposable
{
    private readonly RoomDriver[] drivers;
    private readonly Barrier barrier;
    private Action<RoomDriver>? work;
    private Exception? failure;
    private bool over;

    /// <exception cref="Quartzveil.Engine.SceneLoadException">The room does not load.</exception>
    public SolveCrew(int size, Func<RoomDriver> make)
    {
        drivers = new RoomDriver[size];
        // The calling thread's first: content that does not load is told from here, before any thread starts.
        drivers[0] = make();
        barrier = new Barrier(size);
        for (var i = 1; i < size; i++)
        {
            var n = i;
            new Thread(() => Serve(n, make)) { IsBackground = true, Name = "solver " + n }.Start();
        }

        barrier.SignalAndWait();
        if (failure is null) return;
        Dispose();
        Rethrow();
    }

    /// <summary>The calling thread's runtime.</summary>
    public RoomDriver Own => drivers[0];

    public IReadOnlyList<RoomDriver> All => drivers;

    /// <summary>Runs <paramref name="job"/> on every runtime at once, the calling thread's included; a failure on any is thrown here.</summary>
    public void Run(Action<RoomDriver> job)
    {
        work = job;
        barrier.SignalAndWait();
        Guarded(job, drivers[0]);
        barrier.SignalAndWait();
        work = null;
        Rethrow();
    }

    public void Dispose()
    {
        over = true;
        barrier.SignalAndWait();
        foreach (var driver in drivers) driver?.Dispose();
        barrier.Dispose();
    }

    private void Serve(int n, Func<RoomDriver> make)
    {
        try
        {
            drivers[n] = make();
        }
        catch (Exception e)
        {
            Interlocked.CompareExchange(ref failure, e, null);
        }

        barrier.SignalAndWait();
        while (true)
        {
            barrier.SignalAndWait();
            if (over) return;
            Guarded(work!, drivers[n]);
            barrier.SignalAndWait();
        }
    }

    private void Guarded(Action<RoomDriver> job, RoomDriver driver)
    {
        try
        {
            if (driver is not null) job(driver);
        }
        catch (Exception e)
        {
            Interlocked.CompareExchange(ref failure, e, null);
        }
    }

    private void Rethrow()
    {
        if (Interlocked.Exchange(ref failure, null) is { } e) ExceptionDispatchInfo.Throw(e);
    }
}
