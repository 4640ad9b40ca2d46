using Velthornix.Engine.Core;
using Velthornix.Engine.Rendering;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Ships;

/// <summary>
/// A piece of equipment mounted on a ship (a weapon, the radar, the sighting system or a passive subsystem): a
/// component on its own object under one of the ship's mounting points. <see cref="Init"/> ties it to its ship and
/// slot and tells the ship, which raises its installed event.
/// </summary>
public class SpaceShipModule : Behaviour
{
    /// <summary>The ship that carries the module; null until <see cref="Init"/>.</summary>
    public SpaceShip? owner;

    /// <summary>The module's mesh renderers (see <see cref="ChacheMeshRenderers"/>).</summary>
    public List<MeshRenderer> meshRenderers = [];

    /// <summary>The module's mass; the ship builder adds it to the ship's mass when it connects the module.</summary>
    public float mass;

    /// <summary>True once <see cref="Init"/> has run.</summary>
    public bool isInit;

    /// <summary>The slot index in the ship's list that holds the module, counted from 0.</summary>
    public int moduleId;

    /// <summary>The name of the module's own class.</summary>
    public string itemName => GetType().Name;

    /// <summary>
    /// Sets the owner and the slot, marks the module initialised and, with an owner, tells it the module is installed.
    /// </summary>
    public virtual void Init(SpaceShip? inputOwner, int inputModuleId)
    {
        owner = inputOwner;
        moduleId = inputModuleId;
        isInit = true;
        if (owner)
        {
            owner!.OnModuleInstold(this, inputModuleId);
        }
    }

    /// <summary>Refills the module; nothing in the base.</summary>
    public virtual void ForceRecharge()
    {
    }

    /// <summary>Whether the module's effects may be shown; always in the base.</summary>
    public virtual bool CanShowEffects() => true;

    /// <summary>The module's mesh renderers.</summary>
    public List<MeshRenderer> GetMeshRenderers() => meshRenderers;

    /// <summary>Replaces <see cref="meshRenderers"/> with the "Standard"-shaded mesh renderers under the module's object.</summary>
    public void ChacheMeshRenderers() => meshRenderers = Utilities.ChacheMeshRenderers(transform);
}
