using System.Runtime.CompilerServices;

namespace Quartzveil.Tests;

/// <summary>What the whole test process needs before its first test.</summary>
internal static class TestProcess
{
    /// <summary>
    /// Tests run side by side, and many of them block a thread while they wait (for a game process, a window, a
    /// web reply that a local server sends from the thread pool). The pool would grow only a thread or two a second
    /// past one per core, and a peer that must answer within the web request's one-second limit would miss it for
    /// want of a thread, not for anything the game did.
    /// </summary>
    [ModuleInitializer]
    internal static void Start()
    {
        ThreadPool.GetMinThreads(out var workers, out var ports);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(ports, 64));
    }
}
