namespace Velthornix.Services.Tests.Backend;

/// <summary>Starts a fresh backend for each test and stops it afterwards.</summary>
public abstract class BackendTestBase : IAsyncLifetime
{
    internal TestBackend Backend { get; private set; } = null!;

    public async Task InitializeAsync() => Backend = await TestBackend.StartAsync();

    public async Task DisposeAsync() => await Backend.DisposeAsync();
}
