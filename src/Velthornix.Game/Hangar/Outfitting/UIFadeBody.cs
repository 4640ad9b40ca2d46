using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Hangar.Outfitting;

/// <summary>
/// The fading object of the item panel's description: a fade asked for while another runs is carried out after it,
/// as the gauge groups do, so the bodies never stay shown together when the view changes during a fade.
/// </summary>
public class UIFadeBody : UIObject
{
    /// <summary>A body whose later fade request wins.</summary>
    public UIFadeBody() => laterRequestWins = true;
}
