using Velthornix.Game.Menus;

namespace Velthornix.Game.Scenes.Hangar;

/// <summary>
/// The hangar's windows that the App's --open-window opens by name, in one table: each window's builder file adds its
/// entry (the name and how to open it on top) when it lands. Names are matched exactly.
/// </summary>
public static class HangarWindows
{
    // An immutable table of the program, shared by every world; an entry opens its window in the current world.
    private static readonly IReadOnlyDictionary<string, Action> s_openers = new Dictionary<string, Action>(StringComparer.Ordinal)
    {
        ["settings"] = static () => Open<Menus.UISettings>(static w => w.Show()),
        [HangarMissionsBuilder.MissionsWindow] = HangarMissionsBuilder.OpenMissions,
        [HangarMissionsBuilder.GameSearchWindow] = HangarMissionsBuilder.OpenGameSearch,
        ["pilots-community"] = static () => Open<Menus.UIPilotsCommunity>(static w => w.Show()),
        // The store as the outfitting window opens it when credits are short: on the credit-pack page.
        [Store] = () => UIStore.Instance?.ShowCR(),
        ["battle-result"] = HangarResultsBuilder.OpenBattleResult,
        ["daily-bonus"] = HangarResultsBuilder.OpenDailyBonus,
        ["social-banner"] = HangarResultsBuilder.OpenSocialBanner,
        ["messages"] = static () => Open<Menus.UIMessages>(static w => w.ShowChat()),
        ["outfitting"] = OutfittingWindowBuilder.OpenShipsets,
        ["outfitting-overview"] = OutfittingWindowBuilder.OpenOverview,
        ["outfitting-weapons"] = OutfittingWindowBuilder.OpenWeapons,
        ["character"] = static () => Open<Menus.UICharacter>(static w => w.Show()),
    };

    /// <summary>The store window.</summary>
    public const string Store = "store";

    /// <summary>The battle's scoreboard: it acts in battle, not in the hangar (opened by the battle's own step).</summary>
    public const string Scoreboard = "scoreboard";

    /// <summary>The names that can be opened, in ordinal order.</summary>
    public static IReadOnlyList<string> Names { get; } = [.. s_openers.Keys.Append(Scoreboard).Order(StringComparer.Ordinal)];

    // The window of type T in the open scene, hidden ones included, opened by its own operation; none: nothing opens.
    private static void Open<T>(Action<T> open)
        where T : class
    {
        if (Engine.Core.EngineObject.FindObjectOfType<T>(includeInactive: true) is { } window)
        {
            open(window);
        }
    }

    /// <summary>
    /// Opens window <paramref name="name"/> on top of the hangar, the entry check's greeting closed first; false for a
    /// name the table lacks, and while that greeting still fades (ask again).
    /// </summary>
    public static bool TryOpen(string name)
    {
        if (!s_openers.TryGetValue(name, out var open))
        {
            return false;
        }
        // The entry check's greeting (today's bonus or the social banner) makes way for the window asked for; while
        // it is still fading, the window waits for a later call.
        if (!HangarResultsBuilder.CloseGreetings())
        {
            return false;
        }
        open();
        return true;
    }
}
