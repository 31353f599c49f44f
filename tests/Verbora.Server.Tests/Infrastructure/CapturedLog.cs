/*
 * Gathers what a server logs in memory, so that a test can search it afterwards. CreateLogger
 * gives each category a Sink, and all sinks write to the one queue behind Lines.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Verbora.Server.Tests.Infrastructure;

/// <summary>Keeps every log line of a server, at every level, so tests can look for leaked secrets.</summary>
internal sealed class CapturedLog : ILoggerProvider
{
    /// <summary>
    /// A concurrent queue, because requests log from several threads while a test may be reading.
    /// </summary>
    private readonly ConcurrentQueue<string> lines = new();

    public IReadOnlyCollection<string> Lines => lines;

    public ILogger CreateLogger(string categoryName) => new Sink(this, categoryName);

    public void Dispose()
    {
    }

    private sealed class Sink(CapturedLog log, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // The named values are kept beside the formatted message, since a formatter may leave
            // some out.
            var structured = state is IEnumerable<KeyValuePair<string, object?>> pairs
                ? string.Join(" ", pairs.Select(p => $"{p.Key}={p.Value}"))
                : "";
            // The level comes first because tests match on the start of the line.
            log.lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)} | {structured} {exception}");
        }
    }
}
