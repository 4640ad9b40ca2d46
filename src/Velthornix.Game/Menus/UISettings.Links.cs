using Velthornix.Engine.Hosting;
using Velthornix.Game.Services;
using Velthornix.Game.Shell;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.UI;

// The social page's links; every address is a deployment setting, and an empty one opens nothing.
namespace Velthornix.Game.Menus;

public partial class UISettings
{
    private static readonly WorldLocal<string> s_moreGamesUrl = new(static () => "");
    private static readonly WorldLocal<string> s_personalPageUrl = new(static () => "");

    /// <summary>The maker's list of games in the store.</summary>
    public static string MoreGamesUrl
    {
        get => s_moreGamesUrl.Value;
        set => s_moreGamesUrl.Value = value;
    }

    /// <summary>The personal page on a further social network.</summary>
    public static string PersonalPageUrl
    {
        get => s_personalPageUrl.Value;
        set => s_personalPageUrl.Value = value;
    }

    /// <summary>Opens the privacy-policy page.</summary>
    public void ShowPrivacyPolice() => Open(PRIVACY_POLICY_URL);

    /// <summary>Opens the user-agreement page.</summary>
    public void ShowUserAgreements() => Open(AGREEMENTS_URL);

    /// <summary>Opens the game's page in the store.</summary>
    public void RateUs() => Utilities.OpenRateUs();

    /// <summary>Opens the game's community page on Facebook.</summary>
    public void Facebook() => Open(ApplicationManager.FacebookUrl);

    /// <summary>Opens the game's community page on VK and reports "Open VK from Settings".</summary>
    public void VK()
    {
        PlatformServices.Analytics.LogEvent("Open VK from Settings");
        Open(ApplicationManager.VKUrl);
    }

    /// <summary>Opens the maker's games and reports "Open More games from Settings".</summary>
    public void MoreGames()
    {
        PlatformServices.Analytics.LogEvent("Open More games from Settings");
        Open(MoreGamesUrl);
    }

    /// <summary>Opens the personal page and reports "Open personal page from Settings".</summary>
    public void PersonalPage()
    {
        PlatformServices.Analytics.LogEvent("Open personal page from Settings");
        Open(PersonalPageUrl);
    }

    private static void Open(string address)
    {
        if (!string.IsNullOrEmpty(address))
        {
            ExternalLinks.Open(address);
        }
    }
}
