using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;

namespace Borvi.Engine.Diagnostics;

/// <summary>
/// The engine log. Diagnostic lines are written only when diagnostics are on (authoring builds);
/// warnings and errors always are. Every line is also kept in <see cref="Recent"/> for tests.
/// </summary>
public sealed class EngineLog : IDisposable
{
    // The console logger takes a while to set up; it is made on a worker thread while the game starts, and the
    // first line written waits for it.
    private readonly Task<ILoggerFactory> _factory;
    private ILogger? _logger;
    private readonly Queue<LogLine> _recent = new();
    private const int RecentCapacity = 2000;

    public EngineLog(bool diagnostics, ILoggerFactory? factory = null)
    {
        DiagnosticsEnabled = diagnostics;
        // Every line goes to standard error, so standard output stays for what a run reports (its summary).
        _factory = factory is not null ? Task.FromResult(factory) : Task.Run(static () => LoggerFactory.Create(b => b
            .AddConsole(o => o.LogToStandardErrorThreshold = LogLevel.Trace)
            .AddSimpleConsole(o => { o.SingleLine = true; o.IncludeScopes = false; })
            .SetMinimumLevel(LogLevel.Debug)));
    }

    public bool DiagnosticsEnabled { get; set; }
    public IReadOnlyCollection<LogLine> Recent => _recent;
    public ILoggerFactory Factory => _factory.Result;

    /// <summary>Raised for every line that is written.</summary>
    public event Action<LogLine>? LineWritten;

    public void Diagnostic(string message)
    {
        if (!DiagnosticsEnabled) return;
        Write(LogLevel.Debug, message);
    }

    public void Info(string message) => Write(LogLevel.Information, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Exception(Exception ex, string? context = null) =>
        Write(LogLevel.Error, context is null ? ex.ToString() : $"{context}: {ex}");

    private void Write(LogLevel level, string message)
    {
        var line = new LogLine(level, message);
        _recent.Enqueue(line);
        while (_recent.Count > RecentCapacity) _recent.Dequeue();
        // Filtered here rather than in the factory, so turning diagnostics on later also prints.
        if (level >= LogLevel.Warning || DiagnosticsEnabled)
        {
#pragma warning disable CA2254 // the message is the line itself
            (_logger ??= _factory.Result.CreateLogger("Borvi")).Log(level, message);
#pragma warning restore CA2254
        }
        LineWritten?.Invoke(line);
    }

    public void ClearRecent() => _recent.Clear();

    public void Dispose() => _factory.Result.Dispose();
}

public readonly record struct LogLine(LogLevel Level, string Message);
