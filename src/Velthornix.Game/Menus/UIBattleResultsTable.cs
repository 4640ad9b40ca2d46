using Velthornix.Engine.Core;

namespace Velthornix.Game.Menus;

/// <summary>
/// The in-battle results table, as far as the battle needs it: the instance and <see cref="HideForce"/>. Its rows and
/// animations belong to the battle screens, which subclass or replace this component.
/// </summary>
public class UIBattleResultsTable : SingletonBehaviour<UIBattleResultsTable>
{
    /// <summary>The table of the battle scene; null elsewhere.</summary>
    public static UIBattleResultsTable? Instance => Registered;

    /// <summary>The table is shown.</summary>
    public bool isOpen { get; protected set; }

    /// <summary>Closes the table at once (marks it closed; the hide animation is the screen's).</summary>
    public virtual void HideForce() => isOpen = false;
}
