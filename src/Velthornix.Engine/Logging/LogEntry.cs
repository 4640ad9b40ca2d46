namespace Velthornix.Engine.Logging;

/// <summary>One line handed to every <see cref="ILogSink"/>.</summary>
/// <param name="Time">When the line was written, from <see cref="Log.Clock"/>.</param>
/// <param name="Level">The line's level.</param>
/// <param name="Source">The name of the <see cref="Logger"/> that wrote it.</param>
/// <param name="Text">The text, after the source; for exceptions it includes the full stack.</param>
/// <param name="Line">The formatted line: time stamp, " - ", source, ": ", text.</param>
public sealed record LogEntry(DateTimeOffset Time, LogLevel Level, string Source, string Text, string Line);
