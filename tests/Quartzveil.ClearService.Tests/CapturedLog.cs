/*
 * Collects what the service logs in a thread-safe queue, so that tests can read it while the host
 * runs. Loggers of every category add to the same queue; a test notes the count before a request
 * and asks for the entries since then.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Quartzveil.ClearService.Tests;

/// <summary>Keeps every log entry the service writes, as the console would get it before formatting.</summary>
internal sealed class CapturedLog : ILoggerProvider
{
    public ConcurrentQueue<(LogLevel Level, string Category, string Message, Exception? Exception)> Entries { get; } = new();

    public int Count => Entries.Count;

    /// <summary>The entries from the <paramref name="from"/>th on.</summary>
    public List<(LogLevel Level, string Category, string Message, Exception? Exception)> Since(int from) => Entries.Skip(from).ToList();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose()
    {
    }

    private sealed class Logger(CapturedLog log, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// The formatter runs at once, so the entry holds finished text, and the exception is kept
        /// beside it for tests to check on its own.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            log.Entries.Enqueue((logLevel, category, formatter(state, exception), exception));
    }
}
