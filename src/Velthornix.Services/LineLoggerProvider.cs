using System.Net.Sockets;
using Microsoft.Extensions.Logging;

namespace Velthornix.Services;

/// <summary>
/// Turns log entries into single lines for a host's own log. The framework's own entries (categories "Microsoft.*")
/// pass from warnings up only, as in the ASP.NET Core defaults, so request traces and start-up chatter stay out.
/// An expected network failure (a taken port, a refused or reset connection) is one line with its message, never a
/// stack; the framework's report of a start that failed that way is left to the caller the failure is thrown to.
/// </summary>
internal sealed class LineLoggerProvider(Action<string> write) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new LineLogger(write, categoryName, ShortName(categoryName));

    public void Dispose()
    {
    }

    /// <summary>Whether <paramref name="exception"/> is a network failure a running service expects now and then.</summary>
    internal static bool IsExpectedNetworkFailure(Exception? exception)
    {
        for (var e = exception; e is not null; e = e.InnerException)
        {
            if (e is SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse or SocketError.AccessDenied
                    or SocketError.ConnectionRefused or SocketError.ConnectionReset or SocketError.ConnectionAborted
                    or SocketError.HostUnreachable or SocketError.NetworkUnreachable or SocketError.TimedOut or SocketError.Shutdown })
            {
                return true;
            }
            if (e.GetType().Name == "AddressInUseException")
            {
                return true;
            }
        }
        return false;
    }

    private static string ShortName(string category)
    {
        int dot = category.LastIndexOf('.');
        return dot >= 0 ? category[(dot + 1)..] : category;
    }

    private sealed class LineLogger(Action<string> write, string category, string name) : ILogger
    {
        private readonly bool _framework = category.StartsWith("Microsoft.", StringComparison.Ordinal);

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= (_framework ? LogLevel.Warning : LogLevel.Information) && logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
            {
                return;
            }
            bool expected = IsExpectedNetworkFailure(exception);
            if (expected && category.StartsWith("Microsoft.Extensions.Hosting", StringComparison.Ordinal))
            {
                // "Hosting failed to start": the same exception reaches whoever started the host, which reports it.
                return;
            }
            var text = formatter(state, exception);
            write(exception is null ? $"{name}: {text}"
                : expected ? $"{name}: {text} ({exception.Message})"
                : $"{name}: {text} {exception}");
        }
    }
}
