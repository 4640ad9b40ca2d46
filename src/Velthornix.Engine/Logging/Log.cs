namespace Velthornix.Engine.Logging;

// Temporary stand-in until the logging module lands.
public static class Log
{
    public static Logger For(string source) => new(source);
}
