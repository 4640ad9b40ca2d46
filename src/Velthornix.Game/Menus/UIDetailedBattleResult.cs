using Velthornix.Engine.Core;
using Velthornix.Game.Backend.Records;

namespace Velthornix.Game.Menus;

/// <summary>
/// The hangar's battle-result window, as far as the shell needs it: the instance and <see cref="Open"/>. The window's
/// layout and filling belong to the hangar's screens, which subclass or replace this component.
/// </summary>
public class UIDetailedBattleResult : Behaviour
{
    /// <summary>The window of the hangar scene; null outside the hangar.</summary>
    public static UIDetailedBattleResult? Instance { get; private set; }

    /// <summary>The battle the window was last opened on.</summary>
    public HttpBattle? battle { get; private set; }

    /// <summary>Fills the window from <paramref name="battle"/> and shows it.</summary>
    public virtual void Open(HttpBattle battle)
    {
        ArgumentNullException.ThrowIfNull(battle);
        this.battle = battle;
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        if (Instance == null)
        {
            Instance = this;
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }
}
