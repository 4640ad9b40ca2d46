/*
 * Serves as factory and logger at once, so the messages of all categories land in one queue that a
 * test can search after the server has logged from other threads.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Velthornix.Services.Tests.Battle;

/// <summary>A logger factory that keeps the text of every warning and error its loggers write.</summary>
internal sealed class CollectedWarnings : ILoggerFactory, ILogger
{
    public ConcurrentQueue<string> Lines { get; } = new();

    public ILogger CreateLogger(string categoryName) => this;

    public void AddProvider(ILoggerProvider provider)
    {
    }

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        // Log checks the level itself because callers may log without asking IsEnabled first. Only
        // the formatter's text is kept, so an exception shows up just where the formatter includes
        // it.
        if (IsEnabled(logLevel))
        {
            Lines.Enqueue(formatter(state, exception));
        }
    }

    public void Dispose()
    {
    }
}
