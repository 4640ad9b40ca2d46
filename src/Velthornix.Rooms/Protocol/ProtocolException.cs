namespace Velthornix.Rooms.Protocol;

/// <summary>A packet could not be decoded: truncated, an unknown id or tag, or a size beyond the limits.</summary>
public sealed class ProtocolException(string message) : Exception(message);
