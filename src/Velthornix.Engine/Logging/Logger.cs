namespace Velthornix.Engine.Logging;

/// <summary>A named source of log lines; get one from <see cref="Log.For(string)"/> or <see cref="Log.For{T}"/>.</summary>
/// <remarks>Thread-safe: socket and worker threads may log through the same instance.</remarks>
public sealed class Logger
{
    internal Logger(string name) => Name = name;

    /// <summary>The source name written after the time stamp.</summary>
    public string Name { get; }

    /// <summary>Whether lines of <paramref name="level"/> are currently written (lets callers skip building costly text).</summary>
    public bool IsEnabled(LogLevel level) => Log.IsEnabled(level);

    /// <summary>Writes a debug line.</summary>
    public void Debug(string text) => Log.Write(LogLevel.Debug, Name, text);

    /// <summary>Writes an information line.</summary>
    public void Info(string text) => Log.Write(LogLevel.Info, Name, text);

    /// <summary>Writes a warning line.</summary>
    public void Warning(string text) => Log.Write(LogLevel.Warning, Name, text);

    /// <summary>Writes an error line.</summary>
    public void Error(string text) => Log.Write(LogLevel.Error, Name, text);

    /// <summary>Writes an error line with the exception's type, message and full stack (inner exceptions included).</summary>
    public void Error(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (Log.IsEnabled(LogLevel.Error))
            Log.Write(LogLevel.Error, Name, exception.ToString());
    }

    /// <summary>Writes an error line: <paramref name="text"/>, then on the next lines the exception with its full stack.</summary>
    public void Error(string text, Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (Log.IsEnabled(LogLevel.Error))
            Log.Write(LogLevel.Error, Name, text + Environment.NewLine + exception);
    }
}
