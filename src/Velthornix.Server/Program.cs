using System.Runtime.InteropServices;
using Velthornix.Services;

namespace Velthornix.Server;

/// <summary>
/// Runs the local services on their own, for players on several machines. The first line on standard output is one
/// JSON object with the address of each service; everything else is logged to standard error. Stops on SIGINT or
/// SIGTERM.
/// </summary>
internal static class Program
{
    private const string Usage =
        "usage: Velthornix.Server [--home DIR] [--host ADDRESS] [--port-base N] [--data DIR] [--refuse-sign-in]";

    private static async Task<int> Main(string[] args)
    {
        string? home = Environment.GetEnvironmentVariable("VELTHORNIX_HOME");
        var host = "127.0.0.1";
        var portBase = 0;
        string? data = null;
        var refuseSignIn = false;
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--home" when value is not null:
                    home = value;
                    i++;
                    break;
                case "--host" when value is not null && System.Net.IPAddress.TryParse(value, out _):
                    host = value;
                    i++;
                    break;
                case "--data" when value is not null:
                    data = Path.GetFullPath(value);
                    i++;
                    break;
                case "--port-base" when int.TryParse(value, out var port) && port is >= 0 and <= 65530:
                    portBase = port;
                    i++;
                    break;
                case "--refuse-sign-in":
                    refuseSignIn = true;
                    break;
                default:
                    await Console.Error.WriteLineAsync($"Velthornix.Server: unknown or incomplete option '{args[i]}'");
                    await Console.Error.WriteLineAsync(Usage);
                    return 2;
            }
        }

        home = Path.GetFullPath(home ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "velthornix"));
        var contentRoot = Path.Combine(home, "content");
        Directory.CreateDirectory(contentRoot);

        var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);

        ServicesHost services;
        try
        {
            services = await ServicesHost.StartAsync(new ServicesHostOptions
            {
                Home = home,
                ContentRoot = contentRoot,
                Host = host,
                PortBase = portBase,
                DataFiles = data,
                RefuseSignIn = refuseSignIn,
                Log = line => Console.Error.WriteLine(line),
            });
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException
                                       or System.Net.Sockets.SocketException)
        {
            await Console.Error.WriteLineAsync("Velthornix.Server: " + e.Message);
            return 1;
        }

        await using (services)
        {
            Console.Out.WriteLine(services.Addresses.ToJson());
            Console.Out.Flush();
            await stop.Task;
            await Console.Error.WriteLineAsync("Velthornix.Server: stopping");
        }

        return 0;

        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            stop.TrySetResult();
        }
    }
}
