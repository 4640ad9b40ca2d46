using Velthornix.Engine.Core;
using Velthornix.Engine.Rendering;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>Emissive meshes hidden when their ship is killed and shown again when it has respawned.</summary>
public class FXEmissionMesh : Behaviour
{
    /// <summary>The ship.</summary>
    public SpaceShipFighter? spaceShipFighter;

    /// <summary>The meshes; may be empty.</summary>
    public List<MeshRenderer> meshRenderers = [];

    private SpaceShipFighter? _subscribed;

    /// <summary>Enables or disables every renderer of the list.</summary>
    public void StateMesh(bool show) => Effects.Enable(meshRenderers, show);

    /// <summary>Subscribes to the ship's killed and respawn-completed events.</summary>
    protected override void Start()
    {
        if (spaceShipFighter != null)
        {
            _subscribed = spaceShipFighter;
            _subscribed.DisableSpaceObjectEvent += OnKilled;
            _subscribed.RespawnCompletedEvent += OnRespawned;
        }
    }

    /// <summary>Unsubscribes.</summary>
    protected override void OnDestroy()
    {
        if (_subscribed != null)
        {
            _subscribed.DisableSpaceObjectEvent -= OnKilled;
            _subscribed.RespawnCompletedEvent -= OnRespawned;
            _subscribed = null;
        }
    }

    private void OnKilled(SpaceObject _) => StateMesh(false);

    private void OnRespawned() => StateMesh(true);
}
