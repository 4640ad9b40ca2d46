namespace Velthornix.Rooms.Transport;

/// <summary>How a packet travels.</summary>
public enum Delivery : byte
{
    /// <summary>Arrives once, in order, or the connection fails.</summary>
    Reliable = 0,
    /// <summary>May be lost; never resent.</summary>
    Unreliable = 1,
    /// <summary>May be lost; an older packet arriving after a newer one is dropped.</summary>
    UnreliableSequenced = 2,
}
