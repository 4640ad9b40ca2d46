using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Velthornix.Engine.Logging;
using Velthornix.Services;
using Velthornix.Services.Backend;
using Velthornix.Services.Backend.Storage;

namespace Velthornix.App;

/// <summary>
/// The services the game talks to: started in this process on free loopback ports (the default), or read from a
/// file that names other hosts (<c>--servers FILE</c>). Their addresses are written to the data directory, where
/// the game's server settings read them.
/// </summary>
internal sealed class EmbeddedServices : IDisposable
{
    /// <summary>The file in the data directory that holds the addresses the game uses.</summary>
    public const string AddressesFileName = "servers.json";

    /// <summary>The file in the data directory that remembers the services' port range.</summary>
    public const string PortsFileName = "services-ports.json";

    private static readonly Logger s_log = Log.For("Services");
    private readonly ServicesHost? _host;

    private EmbeddedServices(ServicesHost? host, ServicesAddresses addresses)
    {
        _host = host;
        Addresses = addresses;
    }

    /// <summary>The addresses the game uses.</summary>
    public ServicesAddresses Addresses { get; }

    /// <summary>
    /// Checks what the start will use before anything is built or written: the servers file, read field by field
    /// (its addresses and secret are returned), or else the backend's database, read-only.
    /// </summary>
    /// <exception cref="ServersFileException">The servers file can't be read or does not name the services.</exception>
    /// <exception cref="DatabaseUnusableException">The backend's database is damaged; nothing has been changed.</exception>
    public static (ServicesAddresses Addresses, string? Secret)? Check(string home, string? serversFile)
    {
        if (serversFile is not null)
        {
            return ServersFile.Read(serversFile);
        }
        Database.Check(Path.Combine(home, BackendServer.DatabaseFileName));
        return null;
    }

    /// <summary>
    /// Builds the content into the data directory on first start, and again whenever the content sources or the
    /// builder change: the asset server serves it, and the game reads its built-in resources (the term tables among
    /// them) from it, also when the services run elsewhere.
    /// </summary>
    public static void BuildContent(string home) =>
        Content.ContentBuilder.BuildIfChanged(ContentRoot(home), Content.ContentPlatform.Current, new LogProgress());

    /// <summary>
    /// Starts the services in this process over the content <see cref="BuildContent"/> left, or takes the
    /// <paramref name="remote"/> ones <see cref="Check"/> read; writes the addresses into the data directory.
    /// </summary>
    public static EmbeddedServices Start(string home, (ServicesAddresses Addresses, string? Secret)? remote)
    {
        EmbeddedServices services;
        var contentRoot = ContentRoot(home);
        if (remote is { } named)
        {
            services = new EmbeddedServices(null, named.Addresses);
        }
        else
        {
            var host = StartOnStablePorts(home, contentRoot);
            services = new EmbeddedServices(host, host.Addresses);
        }
        Engine.IO.AtomicFile.WriteAllText(Path.Combine(home, AddressesFileName), services.Addresses.ToJson());
        WriteClientSettings(home, services.Addresses, remote?.Secret);
        s_log.Info($"Services: {services.Addresses.ToJson()}");
        return services;
    }

    /// <summary>
    /// Starts the services on the port range this data directory used last time, so the game's caches (the catalogue's
    /// validation tag and the downloaded bundles, both keyed by address) stay valid from one start to the next. A
    /// taken range is replaced by a new free one; when none is found the services take any free ports. Only a failure
    /// to listen is retried on other ports: anything else (the database, the data files) stops the start at once.
    /// </summary>
    private static ServicesHost StartOnStablePorts(string home, string contentRoot)
    {
        var portsFile = Path.Combine(home, PortsFileName);
        int? remembered = ReadPortBase(portsFile);
        var candidates = new List<int>();
        if (remembered is { } r)
        {
            candidates.Add(r);
        }
        candidates.AddRange(FreePortBases(3));
        candidates.Add(0);
        foreach (int portBase in candidates)
        {
            try
            {
                // The window belongs to this thread; the services start on the pool and this thread waits for them once.
                var host = Task.Run(() => ServicesHost.StartAsync(new ServicesHostOptions
                {
                    Home = home,
                    ContentRoot = contentRoot,
                    PortBase = portBase,
                    Log = line => s_log.Info(line),
                })).GetAwaiter().GetResult();
                if (portBase != 0 && portBase != remembered)
                {
                    Engine.IO.AtomicFile.WriteAllText(portsFile, $"{{\"portBase\": {portBase}}}");
                }
                return host;
            }
            catch (Exception ex) when (portBase != 0 && IsListenFailure(ex))
            {
                // Most likely a port of the range was taken since it was chosen; the last try takes any free ports.
                s_log.Warning($"The services could not listen on the ports from {portBase} ({ex.Message}); trying others.");
            }
        }
        throw new UnreachableException("The last candidate takes any free ports and is not retried.");
    }

    // A socket that could not be bound: Kestrel reports it as an IOException over a SocketException, the battle
    // server as the SocketException, the room server as an InvalidOperationException.
    private static bool IsListenFailure(Exception ex) =>
        ex is System.Net.Sockets.SocketException or InvalidOperationException
        || ex is IOException && ex is not FileNotFoundException and not DirectoryNotFoundException;

    private static int? ReadPortBase(string path)
    {
        try
        {
            if (File.Exists(path) && JsonNode.Parse(File.ReadAllText(path))?["portBase"]?.GetValue<int>() is int p
                && p is >= 1024 and <= 65530)
            {
                return p;
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or InvalidOperationException or FormatException)
        {
            s_log.Warning($"{path} could not be read; the services take new ports.");
        }
        return null;
    }

    // Ranges of five ports (TCP and UDP) that are free right now, in the dynamic range.
    private static IEnumerable<int> FreePortBases(int count)
    {
        var random = new Random();
        int found = 0;
        for (int attempt = 0; attempt < 40 && found < count; attempt++)
        {
            int portBase = 20000 + random.Next(0, 8000) * 5;
            if (RangeIsFree(portBase))
            {
                found++;
                yield return portBase;
            }
        }
    }

    private static bool RangeIsFree(int portBase)
    {
        for (int port = portBase; port < portBase + 5; port++)
        {
            try
            {
                var tcp = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, port);
                tcp.Start();
                tcp.Stop();
                using var udp = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, port));
            }
            catch (System.Net.Sockets.SocketException)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Puts the addresses (and the verification secret a servers file gave) into the data directory's settings file,
    /// where the game's server settings read them; the other keys of the file are kept.
    /// </summary>
    private static void WriteClientSettings(string home, ServicesAddresses addresses, string? verificationSecret)
    {
        var path = Path.Combine(home, Game.Backend.VelthornixServerSettings.FileName);
        JsonObject settings;
        try
        {
            settings = File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? new JsonObject() : new JsonObject();
        }
        catch (JsonException)
        {
            // The services move a broken file aside when they start; one that breaks later is not ours to fix.
            s_log.Warning($"{path} does not parse; the server addresses are not written into it.");
            return;
        }
        settings["backendHost"] = addresses.Backend.TrimEnd('/');
        if (addresses.Battle.Length > 0)
        {
            int colon = addresses.Battle.LastIndexOf(':');
            settings["battleHost"] = addresses.Battle[..colon];
            settings["battlePort"] = int.Parse(addresses.Battle[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        }
        if (addresses.Platform.Length > 0)
        {
            settings["remoteSettingsUrl"] = addresses.Platform.TrimEnd('/') + "/config/remote";
            settings["identityUrl"] = addresses.Platform.TrimEnd('/');
            settings["pushUrl"] = addresses.Platform.TrimEnd('/');
        }
        if (verificationSecret is not null)
        {
            // The deployment's secret, from the servers file of a separately run services host.
            settings["verificationSecret"] = verificationSecret;
        }
        settings["roomsAddress"] = addresses.Rooms;
        settings["assetsRoot"] = addresses.Assets;
        OwnerOnlyFile.WriteAllText(path, settings.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    private static string ContentRoot(string home) => Path.Combine(home, "content");

    private sealed class LogProgress : IProgress<string>
    {
        public void Report(string value) => s_log.Info(value);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (_host is not null)
        {
            Task.Run(() => _host.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        }
    }
}
