/*
 * Forwards mission requests to one HUD, reading its panels and messages again on each call, so a
 * part that appears or goes between calls is picked up. The warp effect is the exception: it is
 * searched for on first need and then kept. When the HUD or the part asked for is missing, a call
 * does nothing, except that a combat message goes to the debug log. Of the three warp calls only
 * the warp-in initialises the effect.
 */
using Velthornix.Engine.Logging;
using Velthornix.Game.Presentation.Effects;
using Velthornix.Game.Presentation.HUD;

namespace Velthornix.Game.Match.Missions;

/// <summary>
/// Missions' view of the battle HUD's root: the team panel's centre message (the root's own where the panel has none),
/// the ticker's warp line, the warp state, and the warp effect found under it. A HUD without a centre message logs the
/// lines instead.
/// </summary>
internal sealed class HudControllerMissionFace(HUDController hud) : IMissionHud
{
    private static readonly Logger s_log = Log.For(nameof(MissionHud));
    private FXWarp? _warp;

    public HUDController Hud { get; } = hud;

    /// <summary>
    /// Inactive children are searched too, so a disabled effect is still found. A failed search
    /// leaves the field null, and the next call searches again.
    /// </summary>
    private FXWarp? Warp => _warp != null ? _warp : _warp = Hud != null ? Hud.GetComponentInChildren<FXWarp>(includeInactive: true) : null;

    private HUDCombatMessage? Message
    {
        get
        {
            if (Hud == null)
            {
                return null;
            }
            var statistics = Hud.hudCombatStatistics;
            // The panel's message wins when both exist; showing and hiding both choose through
            // here, so they reach the same message while the panel stays unchanged.
            return statistics != null && statistics.combatMessage != null ? statistics.combatMessage : Hud.combatMessage;
        }
    }

    public void ShowCombatMessage(string header, string second, string third)
    {
        var message = Message;
        if (message != null)
        {
            message.ShowMessage(header, second, third);
        }
        else
        {
            s_log.Debug(header + " " + second + " " + third);
        }
    }

    public void HideCombatMessage()
    {
        var message = Message;
        if (message != null)
        {
            message.HideMessage();
        }
    }

    public void SetWarp(bool enable)
    {
        if (Hud != null)
        {
            Hud.SetWarp(enable);
        }
    }

    public void CreateWarpMessage(bool show)
    {
        var messages = Hud != null ? Hud.hudMessages : null;
        if (messages != null)
        {
            messages.CreateWarpMessage(show);
        }
    }

    public void Warpin()
    {
        var warp = Warp;
        if (warp != null)
        {
            // Init runs before every warp-in, so a repeated arrival initialises the effect again.
            warp.Init();
            warp.Warpin();
        }
    }

    public void Warpout()
    {
        var warp = Warp;
        if (warp != null)
        {
            warp.Warpout();
        }
    }

    public void RecoveryCameras()
    {
        var warp = Warp;
        if (warp != null)
        {
            warp.RecoveryCameras();
        }
    }

    public void HideCombatControls()
    {
        if (Hud == null)
        {
            return;
        }
        // Each control is checked separately, so one that is absent does not keep the rest from
        // being hidden.
        Hud.switchTargetImage?.gameObject.SetActive(false);
        Hud.throttle?.gameObject.SetActive(false);
        Hud.fireImage?.gameObject.SetActive(false);
        Hud.fireMissilesImage?.gameObject.SetActive(false);
        Hud.consumbalesList?.gameObject.SetActive(false);
        Hud.specialWeaponButton?.gameObject.SetActive(false);
        if (Hud.hudCombatStatistics != null)
        {
            Hud.hudCombatStatistics.StatePanel(false);
        }
        if (Hud.weaponMarkers is { } markers)
        {
            foreach (var marker in markers)
            {
                // Entries of the marker list may be null and are skipped.
                marker?.gameObject.SetActive(false);
            }
        }
    }
}
