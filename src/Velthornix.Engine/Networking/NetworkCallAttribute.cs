namespace Velthornix.Engine.Networking;

/// <summary>
/// Marks an instance method of a component as a remote call that a <see cref="NetworkView"/> may run by name. Only
/// marked methods can be reached from the network; a received call naming any other method is dropped.
/// </summary>
/// <remarks>
/// The parameters must be wire types (byte, bool, short, int, long, float, double, string, Vector3, Quaternion,
/// arrays of these, <c>object?[]</c>, maps); a last parameter of type <see cref="NetworkMessageInfo"/> receives the
/// sender and the time of the call and is not sent. Names are unique per component type (no overloads).
/// </remarks>
[AttributeUsage(AttributeTargets.Method, Inherited = true, AllowMultiple = false)]
public sealed class NetworkCallAttribute : Attribute
{
}
