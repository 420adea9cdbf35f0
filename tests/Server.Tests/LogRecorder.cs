/*
 * Collects a server's warnings and errors in memory so that tests can check what was logged. The
 * provider gives its one queue to each logger it creates, so lines of all categories end up in a
 * single list in the order they were queued. Nothing removes lines, which lets a test note the
 * count and later skip that many.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Borvi.Server.Tests;

/// <summary>Keeps every log line of a server at warning level and above, with its category and exception.</summary>
public sealed class LogRecorder : ILoggerProvider
{
    readonly ConcurrentQueue<LogLine> _lines = new();

    /// <summary>
    /// Each read copies the queue, so a list already taken does not change while the server goes on
    /// logging.
    /// </summary>
    public IReadOnlyList<LogLine> Lines => _lines.ToArray();

    public ILogger CreateLogger(string categoryName) => new Recorder(categoryName, _lines);

    public void Dispose()
    {
    }

    sealed class Recorder(string category, ConcurrentQueue<LogLine> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Checked here as well, because a caller may log without asking IsEnabled first.
            if (IsEnabled(logLevel))
                lines.Enqueue(new LogLine(category, logLevel, formatter(state, exception), exception));
        }
    }
}

public sealed record LogLine(string Category, LogLevel Level, string Message, Exception? Exception);
