using Microsoft.Extensions.Hosting;

namespace Velthornix.Services;

/// <summary>
/// The lifetime of the services' web hosts: they start and stop when their owner says so, and never hook the
/// console's Ctrl+C, SIGINT or SIGTERM (the default console lifetime would take those signals from the program
/// that embeds them, which then could not stop).
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    /// <summary>Puts this lifetime in place of the console's in a host's services.</summary>
    public static void Use(IServiceCollection services) => services.AddSingleton<IHostLifetime, EmbeddedLifetime>();

    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
