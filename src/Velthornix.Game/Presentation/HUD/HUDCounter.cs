using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>
/// The battle HUD's floating damage numbers. The battle HUD owns the one instance of its world; outside a battle
/// there is none.
/// </summary>
/// <remarks>Main thread only.</remarks>
public partial class HUDCounter : SingletonBehaviour<HUDCounter>
{
    /// <summary>The counter of the current world, or null.</summary>
    public static HUDCounter? Instance => Registered;

    /// <summary>A floating number of <paramref name="damage"/> on <paramref name="attachObject"/>; nothing here yet.</summary>
    public virtual void CreateText(Transform? attachObject, int damage, Color color)
    {
    }
}
