using Velthornix.Engine.Core;
using Velthornix.Game.Backend.Records;

namespace Velthornix.Game.Menus;

/// <summary>
/// The hangar's battle-result window, as far as the shell needs it: the instance and <see cref="Open"/>. The window's
/// layout and filling belong to the hangar's screens, which subclass or replace this component.
/// </summary>
public class UIDetailedBattleResult : SingletonBehaviour<UIDetailedBattleResult>
{
    /// <summary>The window of the hangar scene; null outside the hangar.</summary>
    public static UIDetailedBattleResult? Instance => Registered;

    /// <summary>The battle the window was last opened on.</summary>
    public HttpBattle? battle { get; private set; }

    /// <summary>Fills the window from <paramref name="battle"/> and shows it.</summary>
    public virtual void Open(HttpBattle battle)
    {
        ArgumentNullException.ThrowIfNull(battle);
        this.battle = battle;
    }

}
