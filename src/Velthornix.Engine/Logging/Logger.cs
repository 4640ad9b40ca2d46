namespace Velthornix.Engine.Logging;

// Temporary stand-in until the logging module lands.
public sealed class Logger(string source)
{
    public string Source { get; } = source;
    public void Debug(string message) => Console.Error.WriteLine($"{Source}: {message}");
    public void Info(string message) => Console.Error.WriteLine($"{Source}: {message}");
    public void Warning(string message) => Console.Error.WriteLine($"{Source}: {message}");
    public void Error(string message) => Console.Error.WriteLine($"{Source}: {message}");
}
