using System.Globalization;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Storage;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell;
using Velthornix.Game.Shell.UI;
using HangarHub = Velthornix.Game.Hangar.Hangar;

namespace Velthornix.Game.Menus;

/// <summary>
/// The battles log: one row per battle of the profile, newest first, each opening the battle in the result window.
/// While the log is closed, a battle newer than the newest seen marks the log unread; a full fade-in reads it.
/// </summary>
/// <remarks>Main thread only. The messages window hosts it as one of its tabs.</remarks>
public class UIBattlesLog : UIObject
{
    /// <summary>Preferences key: the date of the newest battle seen in the log (invariant culture, whole seconds, UTC).</summary>
    public const string SeenKey = "battles-log";

    /// <summary>The stored date's form.</summary>
    public const string SeenFormat = "yyyy-MM-dd'T'HH:mm:ss'Z'";

    private static readonly Logger s_log = Log.For(nameof(UIBattlesLog));
    private static readonly WorldLocal<bool> s_unreaded = new();
    private static readonly WorldEvent<Action<HttpBattle?>> s_unreadedBattle = new();

    /// <summary>The window that rows open.</summary>
    public UIDetailedBattleResult? detailedBattleResult;

    /// <summary>The row template.</summary>
    public UIBattlesLogButton? template;

    /// <summary>Shown while a listed battle's bonus is unclaimed.</summary>
    public LayoutElement? bonusesWarning;

    /// <summary>True once the log has faded in fully; false as soon as a fade below 1 starts.</summary>
    public bool isOpen;

    /// <summary>The rows now shown.</summary>
    public List<UIBattlesLogButton> buttons = [];

    /// <summary>A battle newer than the newest seen was listed while the log was closed (per engine world).</summary>
    public static bool unreaded
    {
        get => s_unreaded.Value;
        set => s_unreaded.Value = value;
    }

    /// <summary>Raised with the newest battle when unseen battles were listed while the log was closed.</summary>
    public static event Action<HttpBattle?>? unreadedBattleEvent
    {
        add => s_unreadedBattle.Add(value);
        remove => s_unreadedBattle.Remove(value);
    }

    /// <summary>Subscribes the rows to the hub's battles.</summary>
    protected override void Awake()
    {
        base.Awake();
        buttons = [];
        HangarHub.onBattlesDataEvent += CreateButtons;
    }

    /// <summary>Unsubscribes.</summary>
    protected override void OnDestroy() => HangarHub.onBattlesDataEvent -= CreateButtons;

    /// <summary>Lists the profile's battles.</summary>
    protected override void OnEnable() => CreateButtons(new HttpBattles(UserManager.Instance?.userInfo.battles));

    /// <inheritdoc />
    public override void Show(float alpha, float time, Action? callback)
    {
        if (alpha < 1f)
        {
            isOpen = false;
        }
        base.Show(alpha, time, () =>
        {
            if (alpha == 1f && this && canvasGroup is { } group && group && group.alpha == 1f)
            {
                isOpen = true;
                unreaded = false;
            }
            callback?.Invoke();
        });
    }

    /// <summary>Rebuilds the rows from <paramref name="battles"/> and, while the log is closed, moves the seen date forward.</summary>
    public void CreateButtons(HttpBattles? battles)
    {
        foreach (var row in buttons)
        {
            if (row)
            {
                Destroy(row.gameObject);
            }
        }
        buttons.Clear();
        var preferences = Preferences.Current;
        var lastSeen = ReadSeen(preferences);
        var list = battles?.battles ?? [];
        var parent = transform.childCount > 0 ? transform.GetChild(0) : transform;
        foreach (var battle in list)
        {
            if (battle is null || template is null || !template)
            {
                continue;
            }
            var row = Instantiate(template, parent);
            row.transform.localScale = System.Numerics.Vector3.One;
            if (!row.gameObject.activeSelf)
            {
                row.gameObject.SetActive(true);
            }
            row.Init(battle, OpenDetailedBattleResult);
            if (!isOpen)
            {
                if (UIDetailedBattleResult.TryParseDate(battle.date, out var date))
                {
                    var seconds = WholeSeconds(date);
                    if (seconds > lastSeen)
                    {
                        lastSeen = seconds;
                        preferences?.SetString(SeenKey, WriteSeen(seconds));
                        unreaded = true;
                    }
                }
                else
                {
                    s_log.Warning(UILog.Prefix(this) + $"the battle date '{battle.date}' can't be read");
                }
            }
            buttons.Add(row);
        }
        var application = ApplicationManager.Instance;
        if (!isOpen && unreaded && !(application?.scheduledTasks.ContainsKey(UIDetailedBattleResult.BattleIdTask) ?? false))
        {
            s_unreadedBattle.Handlers?.Invoke(list.Length > 0 ? list[0] : null);
        }
        if (bonusesWarning is { } warning && warning)
        {
            bool open = list.Any(b => b is { bonus: false });
            if (warning.gameObject.activeSelf != open)
            {
                warning.gameObject.SetActive(open);
            }
        }
    }

    /// <summary>Opens <paramref name="battle"/> in the result window.</summary>
    public void OpenDetailedBattleResult(HttpBattle battle)
    {
        if ((detailedBattleResult ?? UIDetailedBattleResult.Instance) is { } window && window)
        {
            window.Open(battle);
        }
    }

    /// <summary>The stored form of a seen date.</summary>
    public static string WriteSeen(DateTimeOffset date) => WholeSeconds(date).UtcDateTime.ToString(SeenFormat, CultureInfo.InvariantCulture);

    // The newest seen date, or the earliest date when none is stored; an unreadable one counts as none, with a warning.
    private static DateTimeOffset ReadSeen(Preferences? preferences)
    {
        if (preferences is null || !preferences.HasKey(SeenKey))
        {
            return DateTimeOffset.MinValue;
        }
        string text = preferences.GetString(SeenKey, "");
        if (DateTimeOffset.TryParseExact(text, SeenFormat, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var seen))
        {
            return seen;
        }
        s_log.Warning($"The stored '{SeenKey}' date '{text}' can't be read; every battle counts as unseen.");
        return DateTimeOffset.MinValue;
    }

    private static DateTimeOffset WholeSeconds(DateTimeOffset date) =>
        new(date.UtcTicks - date.UtcTicks % TimeSpan.TicksPerSecond, TimeSpan.Zero);
}
