using System.Globalization;

namespace Velthornix.Game.Shell.UI;

/// <summary>A widget that switches a set of expandable menu entries by a <see cref="MenuState"/> flag mask.</summary>
public class UIMenuController : UIWidget
{
    /// <summary>The menu states; every member is one bit.</summary>
    [Flags]
    public enum MenuState
    {
        /// <summary>Unknown.</summary>
        unknown = 1,
        /// <summary>Exit.</summary>
        exit = 2,
        /// <summary>Missions.</summary>
        missions = 4,
        /// <summary>Player.</summary>
        player = 8,
        /// <summary>Outfitting.</summary>
        outfitting = 16,
        /// <summary>Shipyard.</summary>
        shipyard = 32,
        /// <summary>Messages.</summary>
        messages = 64,
        /// <summary>Store.</summary>
        store = 128,
        /// <summary>Settings.</summary>
        settings = 256,
        /// <summary>Random battles.</summary>
        randomBattles = 512,
        /// <summary>Story missions.</summary>
        storyMissions = 1024,
        /// <summary>Daily missions.</summary>
        dailyMissions = 2048,
        /// <summary>Events.</summary>
        events = 4096,
        /// <summary>Battles log.</summary>
        battlesLog = 8192,
        /// <summary>Transactions log.</summary>
        transactionsLog = 16384,
        /// <summary>Pilot licence.</summary>
        pilotLicense = 32768,
        /// <summary>Module information.</summary>
        moduleInfo = 65536,
        /// <summary>Ship modules list.</summary>
        shipModulesList = 131072,
        /// <summary>Ships list.</summary>
        shipsList = 262144,
        /// <summary>Ships menu.</summary>
        shipsMenu = 524288,
        /// <summary>Ship viewer.</summary>
        shipViewer = 1048576,
        /// <summary>Weapon viewer.</summary>
        weaponViewer = 2097152,
        /// <summary>Development missions.</summary>
        devMissions = 4194304,
        /// <summary>Polygon missions.</summary>
        polygonMissions = 8388608,
    }

    /// <summary>The last state applied; 0 at first.</summary>
    public MenuState currentMenuState;

    /// <summary>The menu entries (missing ones are skipped).</summary>
    public UIMenuElement?[] menuUIElements = [];

    /// <summary>The element step, then every entry is wired to <see cref="OnMenuStateChange"/>.</summary>
    protected override void Awake()
    {
        base.Awake();
        foreach (var entry in menuUIElements)
        {
            if (entry is not null && entry)
            {
                entry.Init(OnMenuStateChange);
            }
        }
    }

    /// <summary>
    /// Applies a state given as a member name or decimal value: the same state again does nothing; otherwise every
    /// entry sharing a bit with it is shown and the others hidden, in array order.
    /// </summary>
    /// <exception cref="ArgumentException">The text is no state name or number; nothing changes.</exception>
    public virtual void OnMenuStateChange(string menuState)
    {
        var state = ParseState(menuState);
        if (state == currentMenuState)
        {
            return;
        }
        currentMenuState = state;
        foreach (var entry in menuUIElements)
        {
            if (entry is null || !entry)
            {
                continue;
            }
            if ((entry.menuState & state) != 0)
            {
                entry.Show();
            }
            else
            {
                entry.Hide();
            }
        }
    }

    /// <summary>Parses a state name (one member or several joined by commas) or its decimal value.</summary>
    public static MenuState ParseState(string menuState)
    {
        ArgumentNullException.ThrowIfNull(menuState);
        if (int.TryParse(menuState, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
        {
            return (MenuState)value;
        }
        return Enum.Parse<MenuState>(menuState, ignoreCase: false);
    }
}
