using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>The tintable parts of one widget.</summary>
public class HUDCustomizeGroup : Behaviour
{
    /// <summary>The parts.</summary>
    public List<HUDCustomizeElement> customizeElemets = [];

    /// <summary>Every part takes <paramref name="color"/> (parts marked exempt keep theirs).</summary>
    public void SetColor(Color color)
    {
        foreach (var element in customizeElemets)
        {
            if (element != null)
            {
                element.SetColor(color);
            }
        }
    }
}
