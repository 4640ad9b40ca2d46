/*
 * Forwards creation and destruction to the wrapped source, stopping objects that fail GameObject's
 * own truth test in both directions.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Rooms.Client;

namespace Velthornix.Engine.Networking;

/// <summary>The room client's source of object templates, over the game's <see cref="INetworkTemplateSource"/>.</summary>
internal sealed class TemplatePool(INetworkTemplateSource source) : IPrefabPool
{
    public INetworkTemplateSource Source { get; } = source;

    public object? Instantiate(string prefabId, Vector3 position, Quaternion rotation)
    {
        var instance = Source.Instantiate(prefabId, position, rotation);
        // Callers see only object, which has no such test, so a failing instance becomes a plain
        // null.
        return instance ? instance : null;
    }

    public void Destroy(object instance)
    {
        // Null, other types and failing objects are ignored silently.
        if (instance is GameObject go && go)
        {
            Source.Destroy(go);
        }
    }
}
