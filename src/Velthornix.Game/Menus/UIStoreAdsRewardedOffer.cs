using System.Globalization;
using Velthornix.Engine.Animation;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Storage;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.Icons;
using Velthornix.Game.Shell.UI;
using HangarHub = Velthornix.Game.Hangar.Hangar;

namespace Velthornix.Game.Menus;

/// <summary>
/// A rewarded-advertisement offer: a fixed amount of one currency kind per watched video, at most
/// <see cref="WatchPerDayCountMax"/> a calendar day per kind and <see cref="TimeToWait"/> apart, with a countdown
/// while it cools down. The backend credits the amount; the client keeps the cooldown and the day's count in the
/// preferences for display only (the backend refuses a claim too early or past the limit).
/// </summary>
/// <remarks>
/// Main thread only. Times are local wall-clock times of <see cref="ShellSeams.Clock"/>, stored in the invariant
/// culture to the whole second; a stored time is parsed once each time its text changes, not every frame.
/// </remarks>
public class UIStoreAdsRewardedOffer : Behaviour
{
    /// <summary>The wait after a claimed video.</summary>
    public static readonly TimeSpan TimeToWait = TimeSpan.FromMinutes(15);

    /// <summary>Videos a day per currency kind.</summary>
    public const int WatchPerDayCountMax = 2;

    /// <summary>The animator's bool, true while the cooldown runs.</summary>
    public const string ReloadingHash = "Reloading";

    /// <summary>The preferences key prefix of the last claim's time.</summary>
    public const string AdsKeyPrefix = "adsKey_";

    /// <summary>The preferences key prefix of the day's count.</summary>
    public const string WatchCountKeyPrefix = "adsWatchCount_";

    /// <summary>The stored form of a claim time: the invariant culture's general form, whole seconds.</summary>
    public const string StoredTimeFormat = "G";

    /// <summary>The stored form of a day in the count's key: the invariant culture's short date.</summary>
    public const string StoredDayFormat = "d";

    private static readonly Logger s_log = Log.For(nameof(UIStoreAdsRewardedOffer));

    // The stored keys already warned about in this world (one warning per unreadable key).
    private static readonly WorldLocal<HashSet<string>> s_warned = new(static () => new HashSet<string>(StringComparer.Ordinal));

    // The countdown texts of every whole second of the cooldown, built once for the process (immutable).
    private static readonly string[] s_countdown = BuildCountdown();

    /// <summary>What the offer pays.</summary>
    public CurrencyType currencyType;

    /// <summary>The amount shown; the popup shows what the backend credited.</summary>
    public int rewardCount = 50;

    /// <summary>The offer's body, shown while today's count is below the maximum.</summary>
    public GameObject? offerObject;

    /// <summary>The animator with the bool "Reloading"; the offer's own when left empty.</summary>
    public Animator? animator;

    /// <summary>The amount and currency.</summary>
    public Text? countText;

    /// <summary>The countdown.</summary>
    public Text? timerText;

    /// <summary>The whole seconds last written to <see cref="timerText"/>.</summary>
    public int lastTimer = int.MaxValue;

    // The stored claim time's text last parsed and what it gave (null: no claim, or unreadable).
    private string? _parsedText;
    private DateTime? _parsedTime;
    // The day of the count's key, and the key.
    private DateTime _keyDay = DateTime.MinValue;
    private string _watchCountKey = "";
    private string? _adsKey;
    private bool? _reloadingShown;
    private bool _started;

    /// <summary>The preferences key of the last claim's time ("adsKey_" and the kind's name).</summary>
    public string AdsKey => _adsKey ??= AdsKeyPrefix + currencyType;

    /// <summary>The preferences key of today's count ("adsWatchCount_", the kind's name, "_" and today's date).</summary>
    public string WatchCountKey
    {
        get
        {
            var today = Now().Date;
            if (today != _keyDay || _watchCountKey.Length == 0)
            {
                _keyDay = today;
                _watchCountKey = WatchCountKeyPrefix + currencyType + "_" + today.ToString(StoredDayFormat, CultureInfo.InvariantCulture);
            }
            return _watchCountKey;
        }
    }

    /// <summary>The advertisement placement of the offer's kind.</summary>
    public AdsPlacementType AdsPlacement => PlacementOf(currencyType);

    /// <summary>The placement of a currency kind: CR, CRY and kits each have their own.</summary>
    public static AdsPlacementType PlacementOf(CurrencyType type) => type switch
    {
        CurrencyType.CR => AdsPlacementType.FreeRewardedCR,
        CurrencyType.CRY => AdsPlacementType.FreeRewardedCRY,
        _ => AdsPlacementType.FreeRewardedConsumables,
    };

    private static Preferences? Store => Preferences.Current;

    /// <summary>Fills the animator from the offer's own object when it was left empty.</summary>
    protected override void Awake()
    {
        if (animator is null || !animator)
        {
            animator = GetComponent<Animator>();
        }
    }

    /// <summary>Shows or hides the body for today's count.</summary>
    protected override void OnEnable()
    {
        if (_started)
        {
            UpdateOffer();
        }
    }

    /// <summary>Writes the amount, then the body for today's count.</summary>
    protected override void Start()
    {
        _started = true;
        if (countText is not null && countText)
        {
            countText.text = MoneyText.Format(rewardCount) + " " + currencyType.GetCurrencyName();
        }
        UpdateOffer();
    }

    /// <summary>The cooldown's state and countdown; the body again when the date has changed.</summary>
    protected override void Update()
    {
        var now = Now();
        if (now.Date != _keyDay)
        {
            UpdateOffer();
        }
        var left = RemainedTime(now);
        bool reloading = left != TimeSpan.Zero;
        if (_reloadingShown != reloading && animator is not null && animator)
        {
            _reloadingShown = reloading;
            animator.SetBool(ReloadingHash, reloading);
        }
        if (!reloading)
        {
            return;
        }
        int seconds = (int)left.TotalSeconds;
        if (seconds != lastTimer)
        {
            lastTimer = seconds;
            if (timerText is not null && timerText)
            {
                timerText.text = seconds >= 0 && seconds < s_countdown.Length ? s_countdown[seconds] : GetFormatedTimeSpan(left);
            }
        }
    }

    /// <summary>The body is shown while today's count is below the maximum.</summary>
    public void UpdateOffer()
    {
        if (offerObject is not null && offerObject)
        {
            Utilities.SetActiveFast(offerObject, GetWatchCount() < WatchPerDayCountMax);
        }
    }

    /// <summary>Whether the offer can be taken now: today's count below the maximum, no cooldown, a video ready.</summary>
    public bool IsAvailable() => GetWatchCount() < WatchPerDayCountMax && GetRemainedTime() == TimeSpan.Zero && AdsIsReady();

    /// <summary>Whether a video of the offer's placement is ready.</summary>
    public bool AdsIsReady() => AdsPlacementMethods.IsAvailable(AdsPlacement);

    /// <summary>Videos claimed today for the offer's kind (0 when none, or when the stored value is not a count).</summary>
    public int GetWatchCount()
    {
        var store = Store;
        string key = WatchCountKey;
        if (store is null || !store.HasKey(key))
        {
            return 0;
        }
        int count = store.GetInt(key, -1);
        if (count < 0)
        {
            WarnOnce(key, "is not a count of videos; read as 0");
            return 0;
        }
        return count;
    }

    /// <summary>
    /// The cooldown left: zero once more than <see cref="TimeToWait"/> has passed since the kind's last claim (or
    /// with no readable claim); a claim time in the future restarts a full cooldown from now.
    /// </summary>
    public TimeSpan GetRemainedTime() => RemainedTime(Now());

    private TimeSpan RemainedTime(DateTime now)
    {
        var last = LastClaim() ?? DateTime.MinValue;
        var elapsed = now - last;
        if (elapsed > TimeToWait)
        {
            return TimeSpan.Zero;
        }
        var left = TimeToWait - elapsed;
        if (left > TimeToWait)
        {
            StoreClaimTime(now);
            return TimeToWait;
        }
        return left;
    }

    /// <summary>
    /// The countdown text of <paramref name="span"/>: whole hours (of the total), minutes and seconds, each at least
    /// two digits, joined by ":"; minutes and seconds under an hour; the seconds alone under a minute; "" for zero.
    /// </summary>
    public static string GetFormatedTimeSpan(TimeSpan span)
    {
        int hours = (int)span.TotalHours;
        int minutes = span.Minutes;
        int seconds = span.Seconds;
        if (hours > 0)
        {
            return Two(hours) + ":" + Two(minutes) + ":" + Two(seconds);
        }
        if (minutes > 0)
        {
            return Two(minutes) + ":" + Two(seconds);
        }
        return seconds > 0 ? Two(seconds) : "";
    }

    /// <summary>Starts a claim when the cooldown has run out: tells the backend a video starts and asks for one.</summary>
    public void OnClickGetReward()
    {
        if (GetRemainedTime() != TimeSpan.Zero)
        {
            return;
        }
        BackendManager.AdvertStart(null, null);
        AdsController.Instance?.ShowAds(HandleAdsShowResult, AdsPlacement);
    }

    /// <summary>The finished video's handler: the overlay goes up, then the backend is asked to pay.</summary>
    public void HandleAdsShowResult(bool success)
    {
        if (!success)
        {
            return;
        }
        UIGlobalOverlayProcessing.Show(1f, Finish);
    }

    private void Finish()
    {
        BackendManager.AdvertFinish(currencyType, Failed, finished =>
        {
            int credited = finished.reward;
            HangarHub.UpdateHangarInfo(() =>
            {
                StoreClaimTime(Now());
                var store = Store;
                if (store is not null)
                {
                    store.SetInt(WatchCountKey, GetWatchCount() + 1);
                }
                if (this)
                {
                    UpdateOffer();
                }
                UIGlobalOverlayProcessing.Show(0f, null);
                UIGlobalRewardWindow.ShowReward([RewardOf(currencyType, credited)]);
            }, 0f, false);
        });
    }

    private void Failed(Exception error)
    {
        s_log.Warning($"The {currencyType} advertisement was not paid: {error.Message}");
        UIGlobalDialogWindow.GlobalDialog(Upper("error"), UIStore.ErrorText(error.Message), Upper("cancel"), Upper("retry"),
            () => UIGlobalOverlayProcessing.Show(0f, null), Finish);
    }

    /// <summary>The popup's row for <paramref name="count"/> of <paramref name="type"/> paid by an advertisement.</summary>
    public static Reward RewardOf(CurrencyType type, int count)
    {
        var icon = UISpriteIconCollection.Instance?.GetShopSprite(type.ToString());
        string amount = MoneyText.Format(count);
        return type switch
        {
            CurrencyType.CR => new Reward(amount + " " + RewardType.CR.GetLocalizedRewardName(), icon, RewardType.CR, count),
            CurrencyType.CRY => new Reward(amount + " " + RewardType.CRY.GetLocalizedRewardName(), icon, RewardType.CRY, count),
            _ => new Reward(amount, icon, RewardType.CONSUMABLES, count),
        };
    }

    private DateTime? LastClaim()
    {
        var store = Store;
        string text = store is not null && store.HasKey(AdsKey) ? store.GetString(AdsKey, "") : "";
        if (ReferenceEquals(text, _parsedText) || text == _parsedText)
        {
            return _parsedTime;
        }
        _parsedText = text;
        _parsedTime = null;
        if (text.Length == 0)
        {
            if (store is not null && store.HasKey(AdsKey))
            {
                WarnOnce(AdsKey, "is not a time; read as no claim");
            }
            return null;
        }
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out var parsed))
        {
            _parsedTime = parsed;
        }
        else
        {
            WarnOnce(AdsKey, "is not a time; read as no claim");
        }
        return _parsedTime;
    }

    private void StoreClaimTime(DateTime time)
    {
        Store?.SetString(AdsKey, time.ToString(StoredTimeFormat, CultureInfo.InvariantCulture));
    }

    private static DateTime Now()
    {
        var local = ShellSeams.Clock.GetLocalNow().DateTime;
        // Whole seconds, as stored, so a claim read back is the moment it was made.
        return new DateTime(local.Ticks - local.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Unspecified);
    }

    private static void WarnOnce(string key, string what)
    {
        if (s_warned.Value.Add(key))
        {
            s_log.Warning($"The stored '{key}' {what}.");
        }
    }

    private static string Two(int value) => value.ToString("00", CultureInfo.InvariantCulture);

    private static string Upper(string term) => LocalizationManager.GetTermTranslation(term).ToUpperInvariant();

    private static string[] BuildCountdown()
    {
        int total = (int)TimeToWait.TotalSeconds;
        var texts = new string[total + 1];
        for (int s = 0; s <= total; s++)
        {
            texts[s] = GetFormatedTimeSpan(TimeSpan.FromSeconds(s));
        }
        return texts;
    }
}
