using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell.Icons;
using Velthornix.Game.Shell.Startup;
using HangarHub = Velthornix.Game.Hangar.Hangar;

namespace Velthornix.Game.Menus;

/// <summary>The pilot licence card: basic (unlimited) or advanced (valid until its date), from the profile.</summary>
public class UIPilotLicense : Behaviour
{
    /// <summary>The basic licence's card colour.</summary>
    public Color basicLicenseColor;

    /// <summary>The advanced licence's card colour.</summary>
    public Color advancedLicenseColor;

    /// <summary>The card.</summary>
    public Image? background;

    /// <summary>The basic logo.</summary>
    public GameObject? logoBasic;

    /// <summary>The advanced logo.</summary>
    public GameObject? logoAdvanced;

    /// <summary>Shown with the basic licence.</summary>
    public GameObject? activateButton;

    /// <summary>Shown with the advanced licence.</summary>
    public GameObject? extendButton;

    /// <summary>The licence's type.</summary>
    public UIDynamicDescriptionLoader? licenseTypeLabel;

    /// <summary>The licence's validity.</summary>
    public UIDynamicDescriptionLoader? licenseValidityLabel;

    /// <summary>The card's texts.</summary>
    public CanvasGroup? textsCanvasGroup;

    private bool _subscribed;

    /// <summary>Follows the hub's character records.</summary>
    protected override void Start()
    {
        if (!_subscribed)
        {
            HangarHub.onCharacterDataEvent += OnCharacterInfoChange;
            _subscribed = true;
        }
    }

    /// <summary>Shows the profile held.</summary>
    protected override void OnEnable()
    {
        if (UserManager.Instance is { } users && users)
        {
            OnCharacterInfoChange(new HttpCharacter(users.userInfo));
        }
    }

    /// <summary>Stops following the hub.</summary>
    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            HangarHub.onCharacterDataEvent -= OnCharacterInfoChange;
            _subscribed = false;
        }
    }

    /// <summary>Shows the licence of <paramref name="character"/>.</summary>
    public void OnCharacterInfoChange(HttpCharacter character)
    {
        ArgumentNullException.ThrowIfNull(character);
        bool basic = !character.premium;
        if (background is { } card && card)
        {
            card.color = basic ? basicLicenseColor : advancedLicenseColor;
        }
        SetActive(logoBasic, basic);
        SetActive(logoAdvanced, !basic);
        SetActive(activateButton, basic);
        SetActive(extendButton, !basic);
        licenseTypeLabel?.SetValue(Terms.Of(basic ? "basic-pilot-license" : "advanced-pilot-license").ToLowerInvariant());
        string validity;
        if (basic)
        {
            validity = Terms.Of("unlimited-license").ToLowerInvariant();
        }
        else if (TransactionDates.TryRead(character.premiumDate, out var until))
        {
            validity = TransactionDates.Show(until);
        }
        else
        {
            Engine.Logging.Log.For(nameof(UIPilotLicense)).Warning("The licence's date \"" + character.premiumDate + "\" is not a date; it shows as " + TransactionDates.Unreadable);
            validity = TransactionDates.Unreadable;
        }
        licenseValidityLabel?.SetValue(validity);
        if (textsCanvasGroup is { } texts && texts)
        {
            texts.alpha = basic ? 0.3f : 1f;
        }
    }

    /// <summary>The activate button: the "alpha-not-available" notice.</summary>
    public void ActivateAdvancedLicense() => UICharacterPanel.NotAvailable();

    private static void SetActive(GameObject? target, bool active)
    {
        if (target is not null && target && target.activeSelf != active)
        {
            target.SetActive(active);
        }
    }
}
