using Velthornix.Game.Backend;

namespace Velthornix.Game.Scenes;

/// <summary>What the host hands the scenes at start-up: the server settings the client objects are made with.</summary>
public static class ClientSetup
{
    /// <summary>The backend and battle-server settings; empty until the host sets them.</summary>
    public static VelthornixServerSettings ServerSettings { get; set; } = new();

    /// <summary>The asset server's root address (ending in "/"); empty when bundles are not downloaded.</summary>
    public static string AssetsRoot { get; set; } = "";

    /// <summary>The asset server's alternative root address, tried once when the primary one fails; empty for the primary one.</summary>
    public static string AssetsRootAlternative { get; set; } = "";
}
