using Velthornix.Engine.Core;
using Velthornix.Engine.Rendering;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>An engine's jet lens flares.</summary>
public class FXEngineJetFlare : Behaviour
{
    /// <summary>The flares' renderers.</summary>
    public List<MeshRenderer> jetsFlare = [];

    /// <summary>Enables or disables every flare.</summary>
    public virtual void StateRenders(bool state) => Effects.Enable(jetsFlare, state);
}
