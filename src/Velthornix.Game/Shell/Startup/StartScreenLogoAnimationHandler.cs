using Velthornix.Engine.Core;

namespace Velthornix.Game.Shell.Startup;

/// <summary>The receiver of the start-screen logo animation's event; the event needs no action.</summary>
public class StartScreenLogoAnimationHandler : Behaviour
{
    /// <summary>The logo animation's event.</summary>
    public void OnLogoAnimationEvent()
    {
    }
}
