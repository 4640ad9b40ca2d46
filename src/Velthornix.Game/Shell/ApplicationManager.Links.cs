using Velthornix.Engine.Hosting;
using Velthornix.Game.Services;
using Velthornix.Game.Shell.Startup;

namespace Velthornix.Game.Shell;

// The store, privacy-policy and social links. The pages are deployment settings, set by the host at start-up.
public partial class ApplicationManager
{
    private static readonly WorldLocal<string> s_googlePlayUrl = new(static () => "");
    private static readonly WorldLocal<string> s_privacyPolicyUrl = new(static () => "");
    private static readonly WorldLocal<string> s_vKUrl = new(static () => "");
    private static readonly WorldLocal<string> s_facebookUrl = new(static () => "");
    private static readonly WorldLocal<string> s_youtubeUrl = new(static () => "");

    /// <summary>The game's store page.</summary>
    public static string GooglePlayUrl
    {
        get => s_googlePlayUrl.Value;
        set => s_googlePlayUrl.Value = value;
    }

    /// <summary>The privacy-policy page of the game's web site.</summary>
    public static string PrivacyPolicyUrl
    {
        get => s_privacyPolicyUrl.Value;
        set => s_privacyPolicyUrl.Value = value;
    }

    /// <summary>The game's group page on VK.</summary>
    public static string VKUrl
    {
        get => s_vKUrl.Value;
        set => s_vKUrl.Value = value;
    }

    /// <summary>The game's group page on Facebook.</summary>
    public static string FacebookUrl
    {
        get => s_facebookUrl.Value;
        set => s_facebookUrl.Value = value;
    }

    /// <summary>The video list of the game's channel.</summary>
    public static string YoutubeUrl
    {
        get => s_youtubeUrl.Value;
        set => s_youtubeUrl.Value = value;
    }

    /// <summary>
    /// Takes the three community pages from the deployment settings (<paramref name="setting"/> reads one by key:
    /// "FacebookUrl", "VKUrl", "YoutubeUrl"); a missing one opens nothing.
    /// </summary>
    public static void LoadCommunityLinks(Func<string, string?> setting)
    {
        ArgumentNullException.ThrowIfNull(setting);
        FacebookUrl = setting("FacebookUrl") ?? "";
        VKUrl = setting("VKUrl") ?? "";
        YoutubeUrl = setting("YoutubeUrl") ?? "";
    }

    /// <summary>Opens the store page and reports "Open Google Play Link".</summary>
    public void OpenGooglePlayURL() => OpenLink(GooglePlayUrl, "Open Google Play Link");

    /// <summary>Opens the privacy-policy page and reports "OpenPrivayPolicy".</summary>
    public void OpenPrivacyPolicyURL() => OpenLink(PrivacyPolicyUrl, "OpenPrivayPolicy");

    /// <summary>Opens the VK page and reports "Open VK".</summary>
    public void OpenVKURL() => OpenLink(VKUrl, "Open VK");

    /// <summary>Opens the Facebook page and reports "Open Facebook".</summary>
    public void OpenFacebookURL() => OpenLink(FacebookUrl, "Open Facebook");

    /// <summary>Opens the video list and reports "Open Youtube".</summary>
    public void OpenYoutubeURL() => OpenLink(YoutubeUrl, "Open Youtube");

    private static void OpenLink(string address, string analyticsEvent)
    {
        ShellOverlays.OpenUrl(address);
        PlatformServices.Analytics.LogEvent(analyticsEvent);
    }
}
