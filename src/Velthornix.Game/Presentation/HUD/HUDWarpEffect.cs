using Velthornix.Engine.Animation;
using Velthornix.Engine.Core;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>The HUD's hyperspace overlay: its animator's bool "Warp".</summary>
public class HUDWarpEffect : Behaviour
{
    /// <summary>The overlay's animator (the one on this object when empty).</summary>
    public Animator? animator;

    /// <summary>Sets the animator bool "Warp".</summary>
    public void WarpState(bool state)
    {
        var a = animator != null ? animator : GetComponent<Animator>();
        a?.SetBool("Warp", state);
    }
}
