namespace Velthornix.Engine.Logging;

/// <summary>How important a log line is, from least to most.</summary>
public enum LogLevel
{
    /// <summary>Detail for developers.</summary>
    Debug = 0,

    /// <summary>Normal progress worth noting.</summary>
    Info = 1,

    /// <summary>Something unexpected that the program recovered from.</summary>
    Warning = 2,

    /// <summary>A failure.</summary>
    Error = 3,
}
