using System.CommandLine;
using System.Runtime.InteropServices;
using Velthornix.Engine.IO;
using Velthornix.Services;
using Velthornix.Services.Backend;
using Velthornix.Services.Backend.Storage;

namespace Velthornix.Server;

/// <summary>
/// Runs the local services on their own, for players on several machines. The first line on standard output is one
/// JSON object with the address of each service; everything else is logged to standard error. The data directory
/// gets the players' servers file (<see cref="ClientServersFile"/>, with the verification secret, owner-only). Stops
/// on SIGINT or SIGTERM. The command line is parsed in <c>Main</c>; the start is <c>RunAsync</c>.
/// </summary>
internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
        var home = new Option<string?>("--home")
        {
            HelpName = "DIR",
            Description = "The data directory (default: $VELTHORNIX_HOME, else \"velthornix\" in the user's local data folder).",
        };
        var host = new Option<string>("--host")
        {
            HelpName = "ADDRESS",
            Description = "The IP address every service listens on; players reach the services at it.",
            DefaultValueFactory = _ => "127.0.0.1",
        };
        host.Validators.Add(r =>
        {
            if (!System.Net.IPAddress.TryParse(r.GetValueOrDefault<string>(), out _))
            {
                r.AddError($"--host needs an IP address (got '{r.GetValueOrDefault<string>()}').");
            }
        });
        var portBase = new Option<int>("--port-base")
        {
            HelpName = "N",
            Description = "Backend on port N, battle server N+1, room server N+2, asset server N+3, platform services N+4 (default 0: free ports).",
        };
        portBase.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int>() is < 0 or > 65530)
            {
                r.AddError($"--port-base needs a port from 0 to 65530 (got {r.GetValueOrDefault<int>()}).");
            }
        });
        var data = new Option<string?>("--data")
        {
            HelpName = "DIR",
            Description = "A folder of catalogue and economy files to serve instead of the shipped ones.",
        };
        var refuseSignIn = new Option<bool>("--refuse-sign-in")
        {
            Description = "Refuse game-services sign-in, so games go on as guests.",
        };
        var buildContent = new Option<string?>("--build-content")
        {
            HelpName = "DIR",
            Description = "Only build the game's content into DIR, then exit.",
        };
        var root = new RootCommand(
            "Velthornix.Server: the game's services on their own, for players on several machines. The first line on standard "
            + "output is one JSON object with the address of each service; the data directory gets \"" + ClientServersFile.FileName
            + "\", the file to hand to players for the game's --servers option. Runs until SIGINT or SIGTERM.")
        {
            home, host, portBase, data, refuseSignIn, buildContent,
        };

        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var error in parsed.Errors)
            {
                await Console.Error.WriteLineAsync("Velthornix.Server: " + error.Message);
            }
            await Console.Error.WriteLineAsync("Try '--help' for the options.");
            return 2;
        }
        if (parsed.Action is not null)
        {
            return await parsed.InvokeAsync();
        }
        if (parsed.GetValue(buildContent) is { } contentDirectory)
        {
            return BuildContent(contentDirectory);
        }
        return await RunAsync(parsed.GetValue(home), parsed.GetValue(host)!, parsed.GetValue(portBase),
            parsed.GetValue(data) is { } d ? Path.GetFullPath(d) : null, parsed.GetValue(refuseSignIn));
    }

    private static async Task<int> RunAsync(string? homeOption, string host, int portBase, string? data, bool refuseSignIn)
    {
        var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);

        string home;
        try
        {
            // --home, else VELTHORNIX_HOME, else the user's data folder: the same rule as the game's.
            home = DataDirectory.Resolve(homeOption);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            await Console.Error.WriteLineAsync("Velthornix.Server: the data directory could not be created: " + e.Message);
            return 2;
        }

        DataDirectoryLock held;
        try
        {
            held = DataDirectoryLock.Acquire(home);
        }
        catch (Exception e) when (e is DataDirectoryInUseException or DataDirectoryNotWritableException)
        {
            await Console.Error.WriteLineAsync("Velthornix.Server: " + e.Message);
            return 2;
        }

        using (held)
        {
            var contentRoot = Path.Combine(home, "content");
            try
            {
                // Before the content build, so a damaged database stops the start with the data directory as it was.
                Database.Check(Path.Combine(home, BackendServer.DatabaseFileName));
                // Built on first start, and again whenever the content sources or the builder change.
                Velthornix.Content.ContentBuilder.BuildIfChanged(contentRoot, Velthornix.Content.ContentPlatform.Current,
                    new SyncProgress(line => Console.Error.WriteLine("Velthornix.Server: " + line)));
            }
            catch (DatabaseUnusableException e)
            {
                await Console.Error.WriteLineAsync("Velthornix.Server: " + e.Message);
                return 1;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                await Console.Error.WriteLineAsync("Velthornix.Server: content build failed: " + e.Message);
                return 1;
            }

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
            catch (DatabaseUnusableException e)
            {
                await Console.Error.WriteLineAsync("Velthornix.Server: " + e.Message);
                return 1;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException
                                           or System.Net.Sockets.SocketException)
            {
                await Console.Error.WriteLineAsync("Velthornix.Server: " + e.Message);
                return 1;
            }

            await using (services)
            {
                // The players' servers file: the addresses and the deployment's secret, readable by the owner only.
                // The secret goes nowhere else: not on standard output, not in a log line.
                string secret = DeploymentSettings.Load(home).ResolveVerificationSecret(null);
                string clientFile = ClientServersFile.Write(home, services.Addresses, secret);
                Console.Out.WriteLine(services.Addresses.ToJson());
                Console.Out.Flush();
                await Console.Error.WriteLineAsync($"Velthornix.Server: the servers file for players' games is {clientFile}");
                await stop.Task;
                await Console.Error.WriteLineAsync("Velthornix.Server: stopping");
            }

            return 0;
        }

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
