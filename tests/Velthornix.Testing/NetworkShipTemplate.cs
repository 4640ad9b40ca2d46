using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Networking;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Templates;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Ships;

namespace Velthornix.Testing;

/// <summary>
/// The pieces of a room of test worlds that spawn networked ships from built-in templates: the small networked ship
/// template (view, ship, flight model, adapter, four weapon mounts), template bytes and the networked template source.
/// </summary>
public static class NetworkShipTemplate
{
    /// <summary>The ship template "fighter": <paramref name="extend"/> adds what a room needs beyond the base, before the template is prepared.</summary>
    public static GameObject Ship(Action<GameObject, SpaceShipFighter>? extend = null)
    {
        var root = new GameObject("fighter");
        root.AddComponent<Rigidbody>();
        var view = root.AddComponent<NetworkView>();
        var ship = root.AddComponent<SpaceShipFighter>();
        root.AddComponent<SpaceShipPhysicalBasedModel>();
        var adapter = root.AddComponent<SpaceShipNetworkBehaviour>();
        view.observedComponents.Add(adapter);
        view.observedComponents.Add(ship);
        view.synchronization = ViewSynchronization.Unreliable;
        ship.weaponMountingPoints = [.. Enumerable.Range(0, 4).Select(i => Child(root, $"weapon-{i}").transform)];
        ship.subsystemsMountingPoint = Child(root, "subsystems").transform;
        extend?.Invoke(root, ship);
        ship.PrepareTemplate();
        adapter.PrepareTemplate();
        return root;
    }

    /// <summary>A child object of <paramref name="parent"/>.</summary>
    public static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.transform.SetParent(parent.transform, false);
        return child;
    }

    /// <summary>The template bytes of <paramref name="root"/>, which is destroyed.</summary>
    public static byte[] Template(GameObject root)
    {
        var bytes = TemplateSerializer.SerializeToUtf8Bytes(root);
        EngineObject.DestroyImmediate(root);
        return bytes;
    }

    /// <summary>The networked templates: the loader's built-in templates, handed back inactive so they wake bound.</summary>
    public sealed class LoaderTemplates : INetworkTemplateSource
    {
        /// <inheritdoc/>
        public GameObject? Instantiate(string templateName, Vector3 position, Quaternion rotation)
        {
            var template = ResourceLoader.Instance.Load(templateName, false);
            var holder = new GameObject("holder");
            holder.SetActive(false);
            var go = EngineObject.Instantiate(template, holder.transform);
            go.SetActive(false);
            go.transform.SetParent(null);
            go.transform.SetPositionAndRotation(position, rotation);
            EngineObject.DestroyImmediate(holder);
            return go;
        }

        /// <inheritdoc/>
        public void Destroy(GameObject instance) => EngineObject.Destroy(instance);
    }
}
