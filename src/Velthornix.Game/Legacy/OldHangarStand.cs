using Velthornix.Engine.Core;

namespace Velthornix.Game.Legacy;

/// <summary>
/// Puts the older window set's ship on its stand: each <see cref="OldHangarManager.HangarProcessStartEvent"/> has
/// the stand's ship manager show the profile's current shipset again (<see cref="HangarShipManager.ResetShip"/>),
/// and from its build on the window set's manager holds it as its <see cref="OldHangarManager.currentShip"/>. So a
/// selection, a purchase or a sale, which make the manager empty the stand and announce the current shipset,
/// leave the stand showing what the profile now holds.
/// </summary>
/// <remarks>Subscribed from creation, so it hears the window set manager's first announcement. Main thread only.</remarks>
public class OldHangarStand : Behaviour
{
    private bool m_subscribed;

    /// <summary>The stand's ship manager.</summary>
    public HangarShipManager? stand;

    protected override void Awake()
    {
        OldHangarManager.HangarProcessStartEvent += OnProcessStart;
        m_subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (m_subscribed)
        {
            OldHangarManager.HangarProcessStartEvent -= OnProcessStart;
            m_subscribed = false;
        }
        base.OnDestroy();
    }

    /// <summary>The current shipset holds a ship: the stand shows it, and the manager holds it once built.</summary>
    public void OnProcessStart()
    {
        if (stand is not { } s || !s)
        {
            return;
        }
        // The stand builds at once and calls back a second later: the manager holds the ship from the build on, so
        // an announcement within that second removes this ship rather than leaving it beside the next one.
        s.ResetShip(() => Hold(s));
        Hold(s);
    }

    private void Hold(HangarShipManager s)
    {
        if (this && OldHangarManager.Instance is { } manager && manager)
        {
            manager.currentShip = s.loadedShip;
        }
    }
}
