using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>A tintable HUD graphic.</summary>
public class HUDCustomizeElement : Behaviour
{
    /// <summary>The graphic (the one on this object when empty).</summary>
    public Graphic? element;

    /// <summary>Exempts the graphic from every tint.</summary>
    public bool dontChangeColor;

    /// <summary>The graphic takes <paramref name="color"/> unless <see cref="dontChangeColor"/> is set.</summary>
    public void SetColor(Color color)
    {
        if (dontChangeColor)
        {
            return;
        }
        var graphic = element != null ? element : GetComponent<Graphic>();
        if (graphic != null)
        {
            graphic.color = color;
        }
    }
}
