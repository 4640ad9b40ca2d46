using System.Runtime.ExceptionServices;
using Velthornix.Engine.Assets;
using Velthornix.Game.Shell.Assets;
using Velthornix.Services;

namespace Velthornix.App;

/// <summary>
/// The check of what the start will use, the content build and then the services, brought up on the pool while the
/// window opens and the engine is composed on the main thread. The main thread waits for each only where it first
/// needs it.
/// </summary>
internal sealed class ServicesStart
{
    private readonly TaskCompletionSource _content = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource<Func<BuiltinResources?>> _builtin = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Task<EmbeddedServices> _services;
    private (string Url, string? Body, string? Problem)? _remoteSettings;

    /// <summary>
    /// Checks the servers file (when <paramref name="serversFile"/> names one) or the backend's database, then starts
    /// the content build and, after it, the services (or takes the remote ones the file names). A failed check
    /// fails the content and the services alike, with nothing written.
    /// </summary>
    public ServicesStart(string home, string? serversFile)
    {
        _services = Task.Run(() =>
        {
            (ServicesAddresses Addresses, string? Secret)? remote;
            try
            {
                remote = EmbeddedServices.Check(home, serversFile);
                EmbeddedServices.BuildContent(home);
                _content.SetResult();
            }
            catch (Exception ex)
            {
                _content.SetException(ex);
                _builtin.SetException(ex);
                throw;
            }
            _builtin.SetResult(ReadBuiltinResources(BuiltinResourcesDirectory(home)));
            var services = EmbeddedServices.Start(home, remote);
            _remoteSettings = ReadRemoteSettings(services.Addresses);
            return services;
        });
    }

    /// <summary>
    /// The remote settings as the platform service answered them while the window opened: the body, or the reason it
    /// could not be read; null when none was asked for <paramref name="url"/> (the caller then asks itself).
    /// </summary>
    public (string? Body, string? Problem)? RemoteSettings(string url) =>
        _remoteSettings is { } read && read.Url == url ? (read.Body, read.Problem) : null;

    /// <summary>Whether the services' start has ended, well or not (<see cref="WaitForServices"/> then answers at once).</summary>
    public bool ServicesEnded => _services.IsCompleted;

    /// <summary>Where the content build leaves the built-in resources (with the term tables).</summary>
    public static string BuiltinResourcesDirectory(string home) => Path.Combine(home, "content", "Resources");

    /// <summary>
    /// The built-in resources the build left, read on the pool right after it (null when there are none); a read
    /// that failed throws here, on the caller's thread, as reading them there would have.
    /// </summary>
    /// <exception cref="ServicesStartException">The build failed.</exception>
    public BuiltinResources? TakeBuiltinResources()
    {
        Wait(_builtin.Task);
        return _builtin.Task.GetAwaiter().GetResult()();
    }

    // The resources, or the failure to rethrow where they are taken.
    private static Func<BuiltinResources?> ReadBuiltinResources(string directory)
    {
        if (!Directory.Exists(directory))
        {
            return static () => null;
        }
        try
        {
            var resources = ShellContent.LoadBuiltinResources(directory);
            return () => resources;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            var failure = ExceptionDispatchInfo.Capture(ex);
            return () =>
            {
                failure.Throw();
                return null;
            };
        }
    }

    /// <summary>Waits until the content in the data directory is complete.</summary>
    /// <exception cref="ServicesStartException">The build failed.</exception>
    public void WaitForContent() => Wait(_content.Task);

    /// <summary>Waits until the services run and their addresses are written into the data directory.</summary>
    /// <exception cref="ServicesStartException">The build or the services failed.</exception>
    public EmbeddedServices WaitForServices()
    {
        Wait(_services);
        return _services.Result;
    }

    /// <summary>The services once their start has ended, or null when it failed (that failure is reported where it was waited for).</summary>
    public EmbeddedServices? Finish()
    {
        try
        {
            _services.Wait();
            return _services.Result;
        }
        catch (AggregateException)
        {
            return null;
        }
    }

    // The remote settings where the services' settings file points the game (unless the environment points it
    // elsewhere, which the caller sees by the address).
    private static (string Url, string? Body, string? Problem)? ReadRemoteSettings(ServicesAddresses addresses)
    {
        if (addresses.Platform.Length == 0)
        {
            return null;
        }
        string url = addresses.Platform.TrimEnd('/') + "/config/remote";
        var (body, problem) = ReadText(url);
        return (url, body, problem);
    }

    /// <summary>One GET of <paramref name="url"/> within 5 s: the body, or why there is none.</summary>
    public static (string? Body, string? Problem) ReadText(string url)
    {
        try
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
            return (http.GetStringAsync(url).GetAwaiter().GetResult(), null);
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or InvalidOperationException or UriFormatException)
        {
            return (null, ex.Message);
        }
    }

    private static void Wait(Task task)
    {
        try
        {
            task.GetAwaiter().GetResult();
        }
        catch (Exception ex)
        {
            throw new ServicesStartException(ex);
        }
    }
}

/// <summary>The content build or the services' start failed; <see cref="Exception.InnerException"/> says how.</summary>
internal sealed class ServicesStartException(Exception inner) : Exception(inner.Message, inner);
