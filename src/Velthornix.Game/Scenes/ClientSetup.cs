using Velthornix.Engine.Hosting;
using Velthornix.Game.Backend;

namespace Velthornix.Game.Scenes;

/// <summary>What the host hands the scenes at start-up: the server settings the client objects are made with.</summary>
public static class ClientSetup
{
    private static readonly WorldLocal<VelthornixServerSettings> s_serverSettings = new(static () => new());
    private static readonly WorldLocal<string> s_assetsRoot = new(static () => "");
    private static readonly WorldLocal<string> s_assetsRootAlternative = new(static () => "");

    /// <summary>The backend and battle-server settings; empty until the host sets them.</summary>
    public static VelthornixServerSettings ServerSettings
    {
        get => s_serverSettings.Value;
        set => s_serverSettings.Value = value;
    }

    /// <summary>The asset server's root address (ending in "/"); empty when bundles are not downloaded.</summary>
    public static string AssetsRoot
    {
        get => s_assetsRoot.Value;
        set => s_assetsRoot.Value = value;
    }

    /// <summary>The asset server's alternative root address, tried once when the primary one fails; empty for the primary one.</summary>
    public static string AssetsRootAlternative
    {
        get => s_assetsRootAlternative.Value;
        set => s_assetsRootAlternative.Value = value;
    }
}
