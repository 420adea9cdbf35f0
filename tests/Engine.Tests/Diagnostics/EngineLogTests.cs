/*
 * Checks which lines EngineLog passes on to its logger, using a provider that stores every line it
 * receives. The log starts with diagnostics off and is switched on halfway, so one run covers both
 * states.
 */
using Borvi.Engine.Diagnostics;
using Microsoft.Extensions.Logging;

namespace Borvi.Engine.Tests.Diagnostics;

public class EngineLogTests
{
    private sealed class Recorder : ILoggerProvider, ILogger
    {
        public readonly List<(LogLevel, string)> Lines = new();
        public ILogger CreateLogger(string categoryName) => this;
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            Lines.Add((logLevel, formatter(state, exception)));
        public void Dispose() { }
    }

    [Fact]
    public void DiagnosticLinesArePrintedOnlyWhileDiagnosticsAreOnAndWarningsAlways()
    {
        var recorder = new Recorder();
        // The minimum level is Trace, so the factory filters nothing and a missing line was held
        // back by EngineLog itself.
        using var log = new EngineLog(false, LoggerFactory.Create(b => b.AddProvider(recorder).SetMinimumLevel(LogLevel.Trace)));

        log.Diagnostic("hidden");
        log.Info("quiet");
        log.Warning("warned");
        log.DiagnosticsEnabled = true;
        log.Diagnostic("shown");
        log.Info("told");

        Assert.Equal(new[] { "warned", "shown", "told" }, recorder.Lines.Select(l => l.Item2));
        // An information line that was not printed is still kept in the recent lines.
        Assert.Contains(log.Recent, l => l.Message == "quiet");
    }
}
