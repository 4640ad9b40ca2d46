using Velthornix.Engine.IO;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Storage;

namespace Velthornix.App;

internal static class Program
{
    private static int Main(string[] args)
    {
        var options = AppOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"Velthornix: {error}");
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }
        string home;
        try
        {
            home = DataDirectory.Resolve(options.Home);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidOperationException)
        {
            Console.Error.WriteLine($"Velthornix: the data directory could not be created: {ex.Message}");
            return 2;
        }
        using var fileLog = new FileLogSink(Path.Combine(home, "logs"));
        var consoleLog = new ConsoleLogSink();
        Log.AddSink(consoleLog);
        Log.AddSink(fileLog);
        using var preferences = Preferences.Open(home);
        EmbeddedServices services;
        try
        {
            services = EmbeddedServices.Start(home, options.Servers);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException
                                       or System.Text.Json.JsonException or System.Net.Sockets.SocketException)
        {
            Console.Error.WriteLine($"Velthornix: the services could not be started: {ex.Message}");
            return 1;
        }
        try
        {
            using (services)
            {
                return new GameLoop(options, home, preferences).Run();
            }
        }
        finally
        {
            preferences.Save();
            Log.RemoveSink(fileLog);
            Log.RemoveSink(consoleLog);
        }
    }
}
