using Velthornix.Engine.Input;
using Velthornix.Game.Shell;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Menus;

/// <summary>The social banner: the rating stars and the game's three community pages; the back key closes it.</summary>
public class UISocialBanner : UIWindow
{
    /// <summary>While open, the back key fades the banner out over 0.2 s.</summary>
    protected override void Update()
    {
        if (isOpen && Input.GetKeyDown(KeyCode.Escape))
        {
            Close();
        }
    }

    /// <summary>Fades the banner out over 0.2 s.</summary>
    public void Close() => Show(0f, DefaultFadeTime, null);

    /// <summary>Opens the game's Facebook page.</summary>
    public void Facebook() => ApplicationManager.Instance?.OpenFacebookURL();

    /// <summary>Opens the game's VK page.</summary>
    public void Vkontankte() => ApplicationManager.Instance?.OpenVKURL();

    /// <summary>Opens the game's YouTube channel.</summary>
    public void Youtube() => ApplicationManager.Instance?.OpenYoutubeURL();
}
