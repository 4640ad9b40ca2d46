namespace Velthornix.Game.Shell.Assets;

/// <summary>
/// Creates the pool of bundle templates from which the room networking service makes networked objects, and
/// installs it into that service. The match subsystem provides the real one; until then
/// <see cref="None"/> installs nothing.
/// </summary>
public interface IRoomTemplatePoolInstaller
{
    /// <summary>An installer that installs nothing and returns null.</summary>
    static IRoomTemplatePoolInstaller None { get; } = new NoPool();

    /// <summary>Creates and installs the pool; returns it (null when there is none).</summary>
    object? CreateAndInstall();

    private sealed class NoPool : IRoomTemplatePoolInstaller
    {
        public object? CreateAndInstall() => null;
    }
}
