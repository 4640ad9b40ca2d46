using Microsoft.Extensions.Hosting;

namespace Velthornix.Services;

/// <summary>
/// The lifetime of the services' web hosts: they start and stop when their owner says so, and never hook the
/// console's Ctrl+C, SIGINT or SIGTERM (the default console lifetime would take those signals from the program
/// that embeds them, which then could not stop).
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    /// <summary>The longest a stopping host waits for requests still running.</summary>
    public static readonly TimeSpan ShutdownGrace = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Puts this lifetime in place of the console's in a host's services, with a short grace for running requests, so
    /// a program that quits on a signal is gone within a couple of seconds.
    /// </summary>
    public static void Use(IServiceCollection services)
    {
        services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        services.Configure<HostOptions>(o => o.ShutdownTimeout = ShutdownGrace);
    }

    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
