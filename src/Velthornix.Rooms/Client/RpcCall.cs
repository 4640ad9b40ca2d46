namespace Velthornix.Rooms.Client;

/// <summary>A remote call to run on this client: the engine layer finds the view and calls the method by name.</summary>
/// <param name="ViewId">The view the call was sent through.</param>
/// <param name="MethodName">The name of the method to run.</param>
/// <param name="Args">The arguments, in order, as typed values.</param>
/// <param name="SenderActorNumber">The sender as stamped by the server (this client for calls it ran itself).</param>
/// <param name="ServerTimeMs">Server time of the relay (of the call, for local runs).</param>
public sealed record RpcCall(int ViewId, string MethodName, object?[] Args, int SenderActorNumber, long ServerTimeMs);
