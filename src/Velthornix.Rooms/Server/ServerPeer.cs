namespace Velthornix.Rooms.Server;

/// <summary>One connected peer as the server sees it.</summary>
internal sealed class ServerPeer(int peerId, string address)
{
    public int PeerId { get; } = peerId;
    public string Address { get; } = address;
    public long ConnectedMs { get; init; }
    public bool Greeted { get; set; }

    /// <summary>Connected, not greeted and not being closed: it holds one of the server's pending places.</summary>
    public bool Pending { get; set; }
    public string AppVersion { get; set; } = "";
    public string Nickname { get; set; } = "";

    /// <summary>The pilot the greeting's sign-in named, as the verifier answered; null when none.</summary>
    public string? UserId { get; set; }
    public ServerRoom? Room { get; set; }
    public int ActorNumber { get; set; }
    public Dictionary<string, object?> Properties { get; set; } = [];
    public int PropertyBytes { get; set; }
    public long WindowStartMs { get; set; }
    public int WindowMessages { get; set; }
    public int WindowBytes { get; set; }
    public bool Closing { get; set; }

    /// <summary>The view of this peer's last state that passed the control check, in <see cref="ControlledIn"/> at its <see cref="ServerRoom.ControlVersion"/> <see cref="ControlledAt"/>.</summary>
    public int ControlledView { get; set; }
    public int ControlledAt { get; set; }
    public ServerRoom? ControlledIn { get; set; }
}
