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
        "usage: Velthornix.Server [--home DIR] [--host ADDRESS] [--port-base N] [--data DIR] [--refuse-sign-in] | --build-content DIR";

    private static async Task<int> Main(string[] args)
    {
        string? home = null;
        var host = "127.0.0.1";
        var portBase = 0;
        string? data = null;
        var refuseSignIn = false;
        string? buildContent = null;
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
                case "--build-content" when value is not null:
                    buildContent = value;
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

        if (buildContent is not null)
        {
            return BuildContent(buildContent);
        }

        try
        {
            // --home, else VELTHORNIX_HOME, else the user's data folder: the same rule as the game's.
            home = Velthornix.Engine.IO.DataDirectory.Resolve(home);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            await Console.Error.WriteLineAsync("Velthornix.Server: the data directory could not be created: " + e.Message);
            return 1;
        }
        var contentRoot = Path.Combine(home, "content");
        try
        {
            // Built on first start, and again whenever the content sources or the builder change.
            Velthornix.Content.ContentBuilder.BuildIfChanged(contentRoot, Velthornix.Content.ContentPlatform.Current,
                new SyncProgress(line => Console.Error.WriteLine("Velthornix.Server: " + line)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            await Console.Error.WriteLineAsync("Velthornix.Server: content build failed: " + e.Message);
            return 1;
        }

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

    /// <summary>Builds the game's content into <paramref name="directory"/> for this system; progress goes to standard error.</summary>
    private static int BuildContent(string directory)
    {
        try
        {
            var result = Velthornix.Content.ContentBuilder.Build(Path.GetFullPath(directory), Velthornix.Content.ContentPlatform.Current,
                progress: new SyncProgress(line => Console.Error.WriteLine("Velthornix.Server: " + line)));
            Console.Error.WriteLine($"Velthornix.Server: built {result.Bundles.Count} bundles into {result.OutputDirectory}");
            return 0;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException or PlatformNotSupportedException)
        {
            Console.Error.WriteLine("Velthornix.Server: content build failed: " + e.Message);
            return 1;
        }
    }

    /// <summary>Reports on the calling thread, so progress lines come out in order before the exit.</summary>
    private sealed class SyncProgress(Action<string> report) : IProgress<string>
    {
        public void Report(string value) => report(value);
    }
}
