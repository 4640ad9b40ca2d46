using System.Globalization;
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Storage;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell.UI;
using HangarHub = Velthornix.Game.Hangar.Hangar;

namespace Velthornix.Game.Menus;

/// <summary>
/// The transactions log: one row per transaction of the hub's transactions fetch, under the log's first child. While
/// the log is not open it keeps the date of the newest transaction seen ("transactions-log") and marks the log unread
/// when a newer one arrives.
/// </summary>
/// <remarks>
/// Main thread only. The current hangar screens never start the single transactions fetch, so in the shipped hangar
/// the log keeps its template rows.
/// </remarks>
public class UITransactionsLog : UIObject
{
    /// <summary>Preferences key of the newest transaction date seen.</summary>
    public const string SeenKey = "transactions-log";

    private static readonly Logger s_log = Log.For(nameof(UITransactionsLog));
    private static readonly WorldLocal<bool> s_unreaded = new();
    private static readonly WorldEvent<Action<HttpTransaction?>> s_unreadedTransactionEvent = new();

    /// <summary>The row template.</summary>
    public UITransactionsLogButton? template;

    /// <summary>True from the end of a fade-in until a fade below 1 starts.</summary>
    public bool isOpen;

    private bool _subscribed;

    /// <summary>A newer transaction arrived while the log was not open, and it has not been shown since.</summary>
    public static bool unreaded
    {
        get => s_unreaded.Value;
        set => s_unreaded.Value = value;
    }

    /// <summary>Raised, while the log is not open and unread, with the first transaction of a fetch.</summary>
    public static event Action<HttpTransaction?>? unreadedTransactionEvent
    {
        add => s_unreadedTransactionEvent.Add(value);
        remove => s_unreadedTransactionEvent.Remove(value);
    }

    /// <summary>Follows the hub's transactions.</summary>
    protected override void Awake()
    {
        Follow();
        base.Awake();
    }

    /// <summary>Stops following the hub.</summary>
    protected override void OnDestroy()
    {
        Unfollow();
        base.OnDestroy();
    }

    /// <summary>
    /// Starts following the hub's transactions (once). A log inside a hidden window does not wake until the window first
    /// shows, so the window that hosts it calls this when it wakes, and <see cref="Unfollow"/> when it goes.
    /// </summary>
    public void Follow()
    {
        if (!_subscribed)
        {
            HangarHub.onTransactionsDataEvent += CreateButtons;
            _subscribed = true;
        }
    }

    /// <summary>Stops following the hub.</summary>
    public void Unfollow()
    {
        if (_subscribed)
        {
            HangarHub.onTransactionsDataEvent -= CreateButtons;
            _subscribed = false;
        }
    }

    /// <summary>The rows' parent: the log's first child.</summary>
    public Transform? Rows => transform.childCount > 0 ? transform.GetChild(0) : null;

    /// <summary>Rebuilds the rows and, while the log is not open, moves the seen date forward.</summary>
    public void CreateButtons(HttpTransactions transactions)
    {
        ArgumentNullException.ThrowIfNull(transactions);
        RemoveAllButtons();
        var store = Preferences.Current;
        var seen = TransactionDates.TryRead(store?.GetString(SeenKey, "") ?? "", out var stored) ? stored : DateTimeOffset.MinValue;
        var list = transactions.transactions ?? [];
        foreach (var transaction in list)
        {
            if (transaction is null)
            {
                continue;
            }
            if (template is { } row && row && Rows is { } parent)
            {
                var button = EngineObject.Instantiate(row, parent);
                button.transform.localScale = Vector3.One;
                button.gameObject.SetActive(true);
                button.Init(transaction);
            }
            if (isOpen)
            {
                continue;
            }
            if (!TransactionDates.TryRead(transaction.date, out var date))
            {
                s_log.Warning(string.Format(CultureInfo.InvariantCulture, "{0} {1} - {2}: {3}", Log.Clock().ToString("MM/dd/yy H:mm:ss zzz", CultureInfo.InvariantCulture),
                    GetType().Name, gameObject.name, "the date \"" + transaction.date + "\" is not a date"));
                continue;
            }
            if (date > seen)
            {
                seen = date;
                store?.SetString(SeenKey, TransactionDates.Write(date));
                unreaded = true;
            }
        }
        if (!isOpen && unreaded && s_unreadedTransactionEvent.Handlers is { } handlers)
        {
            handlers(list.Length > 0 ? list[0] : null);
        }
    }

    /// <summary>Destroys every row.</summary>
    public void RemoveAllButtons()
    {
        if (Rows is not { } parent)
        {
            return;
        }
        foreach (var button in parent.GetComponentsInChildren<UITransactionsLogButton>(includeInactive: true))
        {
            if (button != template)
            {
                EngineObject.Destroy(button.gameObject);
            }
        }
    }

    /// <summary>A fade below 1 closes the log at once; a fade that ends at 1 opens it and clears the unread mark.</summary>
    public override void Show(float alpha, float time, Action? callback)
    {
        if (alpha < 1f)
        {
            isOpen = false;
        }
        base.Show(alpha, time, () =>
        {
            if (alpha == 1f)
            {
                isOpen = true;
                unreaded = false;
            }
            callback?.Invoke();
        });
    }
}
