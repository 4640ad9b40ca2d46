using System.Numerics;
using Velthornix.Engine.Core;

namespace Velthornix.Engine.Networking;

/// <summary>
/// The game's source of networked object templates: creates the object for a template name on every client that
/// learns of it (also late joiners replaying the room's cache) and destroys it again.
/// </summary>
/// <remarks>
/// Main thread. An object handed back inactive is activated by the service once its <see cref="NetworkView"/> carries
/// its view id, owner and instantiation data, so its components wake up already knowing them.
/// </remarks>
public interface INetworkTemplateSource
{
    /// <summary>A new object from template <paramref name="templateName"/>, or null when there is no such template.</summary>
    GameObject? Instantiate(string templateName, Vector3 position, Quaternion rotation);

    /// <summary>Destroys an object this source created.</summary>
    void Destroy(GameObject instance);
}
