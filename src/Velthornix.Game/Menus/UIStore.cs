using System.Globalization;
using Velthornix.Engine.Core;
using Velthornix.Engine.Input;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Logging;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Services;
using Velthornix.Game.Shell;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.UI;
using HangarHub = Velthornix.Game.Hangar.Hangar;

namespace Velthornix.Game.Menus;

/// <summary>
/// The hangar's store window: credit packs, kit packs and licence days sold for crystallit, one page each, plus the
/// crystallit page with the rewarded-advertisement offers; a row of tabs switches pages and two labels count the
/// pilot's kits. A purchase tests the balance against <see cref="prices"/>, asks for confirmation (credit packs and
/// licence), puts the processing overlay up, sends one backend request and, on success, copies the character into
/// the profile, refreshes the hangar (which takes the overlay down) and shows the reward popup. One per world.
/// </summary>
/// <remarks>
/// Main thread only. Page switches never overlap (<see cref="m_tabBlock"/>); a purchase asked for while another
/// waits for its overlay or its answer is ignored. Every chain that ends without a request takes the overlay down
/// when it had put it up (a retry), so no lock outlives a failure.
/// </remarks>
public class UIStore : UIWindow
{
    /// <summary>The fade of the window, in seconds.</summary>
    public const float WindowFadeTime = 0.2f;

    /// <summary>The fade of a page, in seconds.</summary>
    public const float PageFadeTime = 0.1f;

    /// <summary>The processing overlay's text while a purchase runs.</summary>
    public const string ProcessingTerm = "hangar-data-processing";

    private static readonly WorldSingleton<UIStore> s_registration = new();
    private static readonly Logger s_log = Log.For(nameof(UIStore));

    /// <summary>The credit-pack tab.</summary>
    public Button? CRButton;

    /// <summary>The crystallit tab.</summary>
    public Button? CRYButton;

    /// <summary>The licence tab.</summary>
    public Button? licenseButton;

    /// <summary>The kits tab.</summary>
    public Button? consumablesButton;

    /// <summary>The credit-pack page.</summary>
    public UIObject? CRContainer;

    /// <summary>The crystallit page.</summary>
    public UIObject? CRYContainer;

    /// <summary>The licence page.</summary>
    public UIObject? licenseContainer;

    /// <summary>The kits page.</summary>
    public UIObject? consumablesContainer;

    /// <summary>The pilot's repair kits (optional).</summary>
    public Text? repairsKitText;

    /// <summary>The pilot's shield kits (optional).</summary>
    public Text? shieldKitText;

    /// <summary>True while a page switch runs.</summary>
    public bool m_tabBlock;

    /// <summary>The price table the balance test, the dialogs, the popups and the analytics read.</summary>
    public StorePriceTable prices = new();

    // The kit counts last written to the labels (int.MinValue: not written yet).
    private int _shownRepairKits = int.MinValue;
    private int _shownShieldKits = int.MinValue;

    /// <summary>The registered store of this world, or null.</summary>
    public static UIStore? Instance => s_registration.Instance;

    /// <summary>Whether a purchase waits for its overlay or for the backend's answer.</summary>
    public bool purchasePending { get; private set; }

    /// <summary>Wakes the window and registers it unless a store is registered.</summary>
    protected override void Awake()
    {
        base.Awake();
        s_registration.Register(this);
    }

    /// <summary>Clears the registration when this is the registered store.</summary>
    protected override void OnDestroy() => s_registration.Release(this);

    /// <inheritdoc />
    public override void Show(float alpha, float time, Action? callback) => base.Show(alpha, time, callback);

    /// <summary>Opens the window on the credit-pack page.</summary>
    public void ShowCR() => ShowPage("Show CR", CRContainer, CRButton);

    /// <summary>Opens the window on the crystallit page.</summary>
    public void ShowCRY() => ShowPage("Show CRY", CRYContainer, CRYButton);

    /// <summary>Opens the window on the licence page.</summary>
    public void ShowLicense() => ShowPage("Show license", licenseContainer, licenseButton);

    /// <summary>Opens the window on the kits page.</summary>
    public void ShowConsumables() => ShowPage("Show consumables", consumablesContainer, consumablesButton);

    /// <summary>The hangar's store button: reports "Show store", then opens the crystallit page.</summary>
    public void ShowFromHangar()
    {
        Report("Show store");
        ShowCRY();
    }

    /// <summary>Closes the window; once closed, every page is out and every tab can be pressed. Ends any page switch.</summary>
    public void Hide()
    {
        m_tabBlock = false;
        Show(0f, WindowFadeTime, () => Reset(null));
    }

    /// <summary>Fades every page out (in parallel) and makes every tab pressable; then runs <paramref name="callback"/>.</summary>
    public void Reset(Action? callback)
    {
        SetInteractable(CRButton, true);
        SetInteractable(CRYButton, true);
        SetInteractable(licenseButton, true);
        SetInteractable(consumablesButton, true);
        Corousync.WaitForComplete(callback, FadeOut(CRContainer), FadeOut(CRYContainer), FadeOut(licenseContainer), FadeOut(consumablesContainer));
    }

    /// <summary>Buys the credit pack <paramref name="productId"/>.</summary>
    public void PurchaseCR(string productId) => Purchase(StoreProductKind.Credits, productId, retry: false);

    /// <summary>Buys the kit pack <paramref name="productId"/> (no confirmation).</summary>
    public void PurchaseConsumable(string productId) => Purchase(StoreProductKind.Consumables, productId, retry: false);

    /// <summary>Buys the licence days <paramref name="licenseId"/>.</summary>
    public void License(string licenseId) => Purchase(StoreProductKind.License, licenseId, retry: false);

    /// <summary>Starts the purchase of <paramref name="productId"/> of <paramref name="kind"/>.</summary>
    public void Purchase(StoreProductKind kind, string productId) => Purchase(kind, productId, retry: false);

    /// <summary>While open: the back key closes the window; the kit labels follow the profile.</summary>
    protected override void Update()
    {
        if (!isOpen)
        {
            return;
        }
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Hide();
        }
        if (UserManager.Instance is not { } users)
        {
            return;
        }
        WriteKits(repairsKitText, users.userInfo.repairskit, ref _shownRepairKits);
        WriteKits(shieldKitText, users.userInfo.shieldkit, ref _shownShieldKits);
    }

    private void ShowPage(string analyticsEvent, UIObject? page, Button? tab)
    {
        if (m_tabBlock)
        {
            return;
        }
        Report(analyticsEvent);
        m_tabBlock = true;
        Reset(() =>
        {
            if (m_block)
            {
                // The window is still fading (closing, say): it would refuse this fade and never call back.
                m_tabBlock = false;
                return;
            }
            Show(1f, WindowFadeTime, () =>
            {
                if (page is null || !page)
                {
                    m_tabBlock = false;
                    return;
                }
                page.Show(1f, PageFadeTime, () => m_tabBlock = false);
            });
            SetInteractable(tab, false);
        });
    }

    private void Purchase(StoreProductKind kind, string productId, bool retry)
    {
        ArgumentNullException.ThrowIfNull(productId);
        if (purchasePending)
        {
            return;
        }
        var names = Names(kind);
        Report(names.Begin + productId);
        var product = prices.Lookup(kind, productId);
        int crystallit = UserManager.Instance?.userInfo.crystallit ?? 0;
        if (crystallit < product.Price)
        {
            Report(names.NotEnough);
            ShowCRY();
            if (retry)
            {
                HideOverlay();
            }
            return;
        }
        if (kind == StoreProductKind.Consumables)
        {
            Request(product);
            return;
        }
        var (title, text) = Confirmation(product);
        UIGlobalDialogWindow.GlobalDialog(title, text, Upper("cancel"), Upper("activate"), retry ? HideOverlay : null, () => Request(product));
    }

    private void Request(StoreProduct product)
    {
        if (purchasePending)
        {
            return;
        }
        purchasePending = true;
        UIGlobalOverlayProcessing.Show(Term(ProcessingTerm), 1f, UIGlobalOverlayProcessing.DefaultTime, () =>
        {
            Action<Exception> error = e => Failed(product, e);
            Action<HttpCharacter> done = c => Succeeded(product, c);
            switch (product.Kind)
            {
                case StoreProductKind.Credits:
                    BackendManager.PurchaseCR(product.ProductId, error, done);
                    break;
                case StoreProductKind.Consumables:
                    BackendManager.PurchaseConsumables(product.ProductId, error, done);
                    break;
                default:
                    BackendManager.License(product.ProductId, error, done);
                    break;
            }
        });
    }

    private void Succeeded(StoreProduct product, HttpCharacter character)
    {
        purchasePending = false;
        var names = Names(product.Kind);
        Report(names.Buy, new Dictionary<string, object?>
        {
            ["id"] = product.ProductId,
            ["currency"] = names.Currency,
            ["price"] = product.Price,
        });
        BackendManager.UpdateProfileData(character, product.Kind == StoreProductKind.Consumables);
        HangarHub.UpdateHangarInfo(HideOverlay, 0f, false);
        UIGlobalRewardWindow.ShowReward([RewardOf(product)]);
    }

    private void Failed(StoreProduct product, Exception error)
    {
        purchasePending = false;
        s_log.Warning($"The purchase of {product.ProductId} failed: {error.Message}");
        UIGlobalDialogWindow.GlobalDialog(Upper("error"), ErrorText(error.Message), Upper("cancel"), Upper("retry"),
            HideOverlay, () => Purchase(product.Kind, product.ProductId, retry: true));
    }

    /// <summary>The popup's row for a bought product: the goods as money text with the kind's name (the licence by name alone, count 0).</summary>
    public static Reward RewardOf(StoreProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        var type = product.RewardType;
        return product.Kind == StoreProductKind.License
            ? new Reward(type.GetLocalizedRewardName(), type.GetIcon(), type, 0)
            : new Reward(MoneyText.Format(product.Count) + " " + type.GetLocalizedRewardName(), type.GetIcon(), type, product.Count);
    }

    /// <summary>The confirmation dialog's title and text for <paramref name="product"/> (credit packs and licence).</summary>
    public static (string Title, string Text) Confirmation(StoreProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        string cost = "\n\n" + Upper("total-cost") + " <b><color=" + Utilities.GetCurrencyColorHex("CRY") + ">"
            + product.Price.ToString(CultureInfo.InvariantCulture) + " CRY</color></b>";
        string activate = Term("activate").ToLowerInvariant();
        if (product.Kind == StoreProductKind.License)
        {
            string licence = Term("advanced-pilot-license");
            return (Upper("activate") + " " + licence.ToUpperInvariant(),
                Term("do-you-really-want-to") + "\n" + activate + " " + Utilities.ToBoldItemName(licence).ToLowerInvariant() + " "
                + Term(product.ProductId) + "?\n\n" + Term("advanced-license-description") + cost);
        }
        return (Upper("activate") + " CR", Term("do-you-really-want-to") + "\n" + activate + "?" + cost);
    }

    /// <summary>The error dialog's text: the backend's error term translated; a message with no translation shown as it came, escaped.</summary>
    public static string ErrorText(string? message)
    {
        if (LocalizationManager.TryGetTermTranslation(message, out string text) && text.Length > 0)
        {
            return text;
        }
        string raw = message ?? "";
        return RichText.Escape(raw.Length > 200 ? raw[..200] : raw);
    }

    private static void HideOverlay()
    {
        if (UIGlobalOverlayProcessing.Instance is not null)
        {
            UIGlobalOverlayProcessing.Show(0f, null);
        }
    }

    private static Action<Action> FadeOut(UIObject? page) => next =>
    {
        if (page is null || !page)
        {
            next();
            return;
        }
        page.Show(0f, PageFadeTime, next);
    };

    private static void SetInteractable(Button? button, bool interactable)
    {
        if (button is not null && button)
        {
            button.interactable = interactable;
        }
    }

    private static void WriteKits(Text? label, int count, ref int shown)
    {
        if (label is null || !label || count == shown)
        {
            return;
        }
        shown = count;
        string value = "<b><color=white>" + count.ToString(CultureInfo.InvariantCulture) + "</color></b>";
        string format = Term("you-have-count");
        try
        {
            label.text = string.Format(CultureInfo.InvariantCulture, format, value);
        }
        catch (FormatException)
        {
            label.text = format + " " + value;
        }
    }

    private static string Term(string term) => LocalizationManager.GetTermTranslation(term);

    private static string Upper(string term) => Term(term).ToUpperInvariant();

    private static void Report(string name, IReadOnlyDictionary<string, object?>? parameters = null) =>
        PlatformServices.Analytics.LogEvent(name, parameters);

    private static (string Begin, string NotEnough, string Buy, string Currency) Names(StoreProductKind kind) => kind switch
    {
        StoreProductKind.Credits => ("Purchase CR begin", "Purchase CR not enought CRY", "Buy CR", "CR"),
        StoreProductKind.Consumables => ("Purchase consumable begin", "Purchase consumable not enought CRY", "Buy Consumbales", "Consumbales"),
        _ => ("Purchase license begin", "Purchase license not enought CRY", "Buy License", "License"),
    };
}
