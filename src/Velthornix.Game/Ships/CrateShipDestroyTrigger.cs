using Velthornix.Engine.Core;
using Velthornix.Engine.Templates;
using Velthornix.Game.Match;

namespace Velthornix.Game.Ships;

/// <summary>
/// Drops a crate where its space object is first disabled, with a chance: added by the missions' enemy waves to the
/// ships they spawn, on the master client.
/// </summary>
public class CrateShipDestroyTrigger : Behaviour
{
    /// <summary>The crate to drop.</summary>
    public string crateName = "";

    /// <summary>The space object watched; the one on the same object when not set.</summary>
    public SpaceObject? spaceObject;

    private SpaceObject? _subscribed;

    [SerializeField]
    private float _chance = 0.5f;

    [SerializeField]
    private bool _wasSpawned;

    /// <summary>The chance of a drop, 0..1.</summary>
    public float chance => _chance;

    /// <summary>Whether the drop has been tried (only the first disabling tries).</summary>
    public bool wasSpawned => _wasSpawned;

    /// <summary>Sets the crate to drop and its chance.</summary>
    public void Setup(string spawnCrateName, float spawnChance)
    {
        crateName = spawnCrateName;
        _chance = spawnChance;
    }

    /// <summary>Watches the space object's disabling.</summary>
    protected override void Awake()
    {
        if (!spaceObject)
        {
            spaceObject = GetComponent<SpaceObject>();
        }
        if (spaceObject)
        {
            _subscribed = spaceObject;
            _subscribed!.DisableSpaceObjectEvent += OnDisabled;
        }
    }

    /// <summary>Stops watching.</summary>
    protected override void OnDestroy()
    {
        if (_subscribed is not null)
        {
            _subscribed.DisableSpaceObjectEvent -= OnDisabled;
            _subscribed = null;
        }
    }

    private void OnDisabled(SpaceObject disabled)
    {
        if (_wasSpawned)
        {
            return;
        }
        _wasSpawned = true;
        PhotonCrateManager.SpawnCrate(crateName, _chance, transform.position);
    }
}
