using Velthornix.Game.Backend;

namespace Velthornix.Game.Scenes;

/// <summary>What the host hands the scenes at start-up: the server settings the client objects are made with.</summary>
public static class ClientSetup
{
    /// <summary>The backend and battle-server settings; empty until the host sets them.</summary>
    public static VelthornixServerSettings ServerSettings { get; set; } = new();
}
