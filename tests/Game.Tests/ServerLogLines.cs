/*
 * Keeps the formatted text of each log entry in one list, shared by the provider and the sinks it
 * hands out, with the list itself as the lock.
 */
using Microsoft.Extensions.Logging;

namespace Game.Tests;

/// <summary>The lines the development server logs, kept for a test to read (its replays of reported attacks, its refusals).</summary>
internal sealed class ServerLogLines : ILoggerProvider
{
    private readonly List<string> _lines = new();

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines)
            {
                // Returns a copy made under the lock, so a test can go through it while the
                // server's threads add further lines.
                return _lines.ToArray();
            }
        }
    }

    public ILogger CreateLogger(string categoryName) => new Sink(this);

    public void Dispose()
    {
    }

    private sealed class Sink(ServerLogLines owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            lock (owner._lines)
            {
                owner._lines.Add(formatter(state, exception));
            }
        }
    }
}
