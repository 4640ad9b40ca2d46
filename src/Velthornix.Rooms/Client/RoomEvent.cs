namespace Velthornix.Rooms.Client;

/// <summary>A raised event delivered to this client.</summary>
/// <param name="Code">The event code.</param>
/// <param name="Content">The content as a typed value.</param>
/// <param name="SenderActorNumber">The sender as stamped by the server.</param>
/// <param name="ServerTimeMs">Server time of the relay.</param>
public sealed record RoomEvent(byte Code, object? Content, int SenderActorNumber, long ServerTimeMs);
