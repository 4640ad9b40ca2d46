using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>One threat marker of the HUD: the transform it follows, its text and colour.</summary>
public class HUDDangerMarkerElement : Behaviour
{
    /// <summary>The followed transform.</summary>
    public Transform? target;

    /// <summary>The label.</summary>
    public string text = "";

    /// <summary>The label's colour.</summary>
    public Color color = Color.white;
}
