using Velthornix.Engine.Core;
using Velthornix.Engine.Rendering;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>The ship's faction decals.</summary>
public class SpaceShipDecals : Behaviour
{
    /// <summary>The decal renderers.</summary>
    public List<MeshRenderer> factionDecals = [];

    /// <summary>Enables or disables every decal renderer.</summary>
    public virtual void StateRenderDecals(bool state) => Effects.Enable(factionDecals, state);
}
