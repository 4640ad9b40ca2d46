namespace Velthornix.Rooms;

/// <summary>Who receives a raised event.</summary>
public enum EventReceivers : byte
{
    /// <summary>Every player in the room, the sender included (it receives it back through the server).</summary>
    All = 0,
    /// <summary>Every player but the sender.</summary>
    Others = 1,
    /// <summary>Only the master client.</summary>
    MasterClient = 2,
}
