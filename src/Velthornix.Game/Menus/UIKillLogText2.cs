using Velthornix.Engine.Animation;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Menus;

/// <summary>
/// One kill-feed line: first name, action, second name. The line's animation ends with the clip event
/// <see cref="DestroyItemEvent"/>, which removes it; nothing else does.
/// </summary>
public class UIKillLogText2 : Behaviour
{
    /// <summary>The clip event that removes the line.</summary>
    public const string DestroyItemEvent = "DestroyItem";

    /// <summary>The first name.</summary>
    public Text? playerText1;

    /// <summary>The action; keeps the template's colour.</summary>
    public Text? actionText;

    /// <summary>The second name; hidden when empty.</summary>
    public Text? playerText2;

    static UIKillLogText2() => AnimationEventRegistry.Register<UIKillLogText2>(DestroyItemEvent, static (line, _) => line.DestroyItem());

    /// <summary>Fills the line; the second name shows only when it has text.</summary>
    public void Init(string player1, Color color1, string action, string player2, Color color2)
    {
        if (playerText1 is not null)
        {
            playerText1.text = player1;
            playerText1.color = color1;
        }
        if (actionText is not null)
        {
            actionText.text = action;
        }
        if (playerText2 is not null)
        {
            bool shown = !string.IsNullOrEmpty(player2);
            if (shown)
            {
                playerText2.text = player2;
                playerText2.color = color2;
            }
            playerText2.gameObject.SetActive(shown);
        }
    }

    /// <summary>Destroys the line's object.</summary>
    public void DestroyItem() => Destroy(gameObject);
}
