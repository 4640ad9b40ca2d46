namespace Velthornix.Rooms;

/// <summary>Who runs a remote call sent through a network view.</summary>
public enum RpcTarget : byte
{
    /// <summary>Every player in the room; the sender runs it at once, before the call returns.</summary>
    All = 0,
    /// <summary>Every player but the sender.</summary>
    Others = 1,
    /// <summary>The master client (the sender at once, when it is the master).</summary>
    MasterClient = 2,
    /// <summary>The view's owner, or the master client for a view without an owner in the room.</summary>
    Owner = 3,
    /// <summary>One player named by actor number (the sender at once, when it names itself).</summary>
    Player = 4,
}
