using Velthornix.Engine.Core;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Menus.Missions;

/// <summary>One task line of a mission row.</summary>
public class UIMissionItemTask : Behaviour
{
    /// <summary>The task's text.</summary>
    public Text? description;

    /// <summary>Shows <paramref name="text"/>.</summary>
    public void Setup(string text)
    {
        if (description is { } label)
        {
            label.text = text;
        }
    }
}
