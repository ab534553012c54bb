/*
 * Collects log output in memory: loggers from the provider render each message with the caller's
 * formatter and append it to one shared concurrent queue, so servers may log from several threads
 * while a test holds the same queue.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Shelter.Server.Tests;

/// <summary>Keeps every formatted log line of a server, whatever its level.</summary>
internal sealed class LogCapture(ConcurrentQueue<string> lines) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Logger(lines);

    public void Dispose()
    {
    }

    private sealed class Logger(ConcurrentQueue<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        /// <summary>
        /// Enabled at every level, so callers that check first do not skip their debug lines.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue(formatter(state, exception));
    }
}
