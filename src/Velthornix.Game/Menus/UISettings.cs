using Velthornix.Engine.Hosting;
using Velthornix.Engine.Input;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Scenes;
using Velthornix.Game.Services;
using Velthornix.Game.Shell;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Menus;

/// <summary>
/// The hangar's settings window: six pages (basic, graphics, audio, notifications, language, social). Every setting
/// lives in the preferences store under the key its battle reader uses; opening the window sets every control from
/// the store without raising change events, and each control's change writes its key back (and reports its event).
/// Closing the window sends the push-topic tags.
/// </summary>
/// <remarks>Main thread only.</remarks>
public partial class UISettings : UIWindow
{
    private static readonly WorldLocal<string?> s_pRIVACY_POLICY_URL = new(static () => null);
    private static readonly WorldLocal<string?> s_aGREEMENTS_URL = new(static () => null);

    /// <summary>The page fade, seconds.</summary>
    public const float PageFadeTime = 0.1f;

    /// <summary>Basic page tab.</summary>
    public Button? basicButton;

    /// <summary>Graphics page tab.</summary>
    public Button? graphicsButton;

    /// <summary>Audio page tab.</summary>
    public Button? audioButton;

    /// <summary>Notifications page tab.</summary>
    public Button? notificationsButton;

    /// <summary>Language page tab.</summary>
    public Button? languageButton;

    /// <summary>Social page tab.</summary>
    public Button? socialButton;

    /// <summary>Basic page.</summary>
    public UIObject? basicContainer;

    /// <summary>Graphics page.</summary>
    public UIObject? graphicsContainer;

    /// <summary>Audio page.</summary>
    public UIObject? audioContainer;

    /// <summary>Notifications page.</summary>
    public UIObject? notificationsContainer;

    /// <summary>Language page.</summary>
    public UIObject? languageContainer;

    /// <summary>Social page.</summary>
    public UIObject? socialContainer;

    /// <summary>"cameraView".</summary>
    public Dropdown? cameraViewMode;

    /// <summary>"graphicsLevel".</summary>
    public Dropdown? graphicsDropDown;

    /// <summary>"shipsLevel".</summary>
    public Dropdown? shipsDropDown;

    /// <summary>"lang" minus 1 (shown only).</summary>
    public Dropdown? langDropDown;

    /// <summary>"control-sensivity".</summary>
    public Slider? controlSensivitySlider;

    /// <summary>"hud-light-intensity".</summary>
    public Slider? hudLightIntensitySlider;

    /// <summary>"markers-light-intensity".</summary>
    public Slider? markersLightIntensitySlider;

    /// <summary>"master".</summary>
    public Slider? masterSlider;

    /// <summary>"ship-systems".</summary>
    public Slider? systemSlider;

    /// <summary>"voice".</summary>
    public Slider? voiceSlider;

    /// <summary>"music".</summary>
    public Slider? musicSlider;

    /// <summary>"sfx".</summary>
    public Slider? sfxSlider;

    /// <summary>"auto-horizon".</summary>
    public Toggle? autoHorizon;

    /// <summary>"auto-shooting".</summary>
    public Toggle? autoShooting;

    /// <summary>"invert-vertical".</summary>
    public Toggle? invertVertical;

    /// <summary>"verticalSync".</summary>
    public Toggle? verticalSync;

    /// <summary>"postProcessing".</summary>
    public Toggle? postprocessingSync;

    /// <summary>"flares".</summary>
    public Toggle? flares;

    /// <summary>"damageIndicator".</summary>
    public Toggle? damageIndicator;

    /// <summary>The notifications page's topic toggles.</summary>
    public UINotificationSettings? notificationSettins;

    /// <summary>A page switch runs.</summary>
    public bool m_tabBlock;

    /// <summary>
    /// The privacy-policy page (the privacy dialog's button and the social page): set here, else the deployment
    /// settings' "privacyPolicyUrl"; empty opens nothing.
    /// </summary>
    public static string PRIVACY_POLICY_URL
    {
        get => s_pRIVACY_POLICY_URL.Value ?? ClientSetup.ServerSettings.privacyPolicyUrl;
        set => s_pRIVACY_POLICY_URL.Value = value;
    }

    /// <summary>The user-agreement page: set here, else the deployment settings' "agreementsUrl"; empty opens nothing.</summary>
    public static string AGREEMENTS_URL
    {
        get => s_aGREEMENTS_URL.Value ?? ClientSetup.ServerSettings.agreementsUrl;
        set => s_aGREEMENTS_URL.Value = value;
    }

    private IEnumerable<(Button? Tab, UIObject? Page)> Pages =>
    [
        (basicButton, basicContainer), (graphicsButton, graphicsContainer), (audioButton, audioContainer),
        (notificationsButton, notificationsContainer), (languageButton, languageContainer), (socialButton, socialContainer),
    ];

    /// <summary>Reports "Show settings" and opens the window.</summary>
    public void ShowSettingsFromHangar()
    {
        PlatformServices.Analytics.LogEvent("Show settings");
        Show();
    }

    /// <summary>Fades the window in over 0.2 s, then opens the basic page.</summary>
    public override void Show() => Show(1f, DefaultFadeTime, ShowBasic);

    /// <summary>A fade to alpha 1 first sets every control from the store and the topic toggles from the profile's tags.</summary>
    public override void Show(float alpha, float time, Action? callback)
    {
        if (alpha == 1f)
        {
            ReadAll();
        }
        base.Show(alpha, time, callback);
    }

    /// <summary>Takes the topic toggles into the profile's tags and sends them, then fades out and hides the pages.</summary>
    public void Hide()
    {
        var tags = notificationSettins is { } topics && topics ? topics.GetConfiguration() : PushTopics.Configuration(null, null, null, null);
        if (UserManager.Instance is { } users && users)
        {
            users.tags = tags;
        }
        PlatformServices.Push.SendTags(tags);
        Show(0f, DefaultFadeTime, () => Reset(null));
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (isOpen && Input.GetKeyDown(KeyCode.Escape))
        {
            Hide();
        }
    }

    /// <summary>Opens the basic page.</summary>
    public void ShowBasic() => ShowPage("Show settings basic", basicButton, basicContainer);

    /// <summary>Opens the language page.</summary>
    public void ShowLanguage() => ShowPage("Show settings language", languageButton, languageContainer);

    /// <summary>Opens the graphics page.</summary>
    public void ShowGraphics() => ShowPage("Show settings graphics", graphicsButton, graphicsContainer);

    /// <summary>Opens the audio page.</summary>
    public void ShowAudio() => ShowPage("Show settings audio", audioButton, audioContainer);

    /// <summary>Opens the notifications page.</summary>
    public void ShowNotifications() => ShowPage("Show settings notification", notificationsButton, notificationsContainer);

    /// <summary>Opens the social page.</summary>
    public void ShowSocial() => ShowPage("Show settings social", socialButton, socialContainer);

    /// <summary>Makes every tab interactable and fades the six pages out together over 0.1 s, then runs <paramref name="callback"/>.</summary>
    public void Reset(Action? callback)
    {
        var fades = new List<Action<Action>>();
        foreach (var (tab, page) in Pages)
        {
            if (tab is not null && tab)
            {
                tab.interactable = true;
            }
            if (page is not null && page)
            {
                fades.Add(done => page.Show(0f, PageFadeTime, done));
            }
        }
        Corousync.WaitForComplete(callback, [.. fades]);
    }

    private void ShowPage(string analyticsEvent, Button? tab, UIObject? page)
    {
        if (m_tabBlock)
        {
            return;
        }
        PlatformServices.Analytics.LogEvent(analyticsEvent);
        m_tabBlock = true;
        Reset(() =>
        {
            if (page is not null && page)
            {
                page.Show(1f, PageFadeTime, () => m_tabBlock = false);
            }
            else
            {
                m_tabBlock = false;
            }
        });
        if (tab is not null && tab)
        {
            tab.interactable = false;
        }
    }
}
