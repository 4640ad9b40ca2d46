/*
 * Polls the local ship, copies its state to the HUD widgets and requests a voice line when a
 * watched condition turns true. UpdateHud reads the ship's own values, then leaves the slots to
 * UpdateWeaponSlots and, for a ship that has one, the special weapon to UpdateSpecialWeapon. Each
 * polled condition is compared with the flag kept from the previous pass, and the flag is stored
 * before the cue, so a lasting condition asks only once. The radar lock arrives by event instead,
 * through handlers that WatchRadar attaches and detaches.
 */
using System.Numerics;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Timing;
using Velthornix.Game.Presentation.Voice;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.HUD;

public partial class HUDController
{
    private static readonly Logger s_log = Log.For("HUDController");
    /// <summary>
    /// Starts at a value no ordinary speed reaches, so the first reading is written to the label
    /// even when it is 0.
    /// </summary>
    private int _shownSpeed = int.MinValue;

    /// <summary>
    /// One gauge update from the local ship: shield and hull with their critical cues, throttle, fuel, speed, roll,
    /// the weapon slots with the scanning and fire-range cues, the missile button and the special weapon.
    /// </summary>
    /// <remarks>Runs every frame and once from <see cref="Init"/>; nothing before a ship is set.</remarks>
    public void UpdateHud()
    {
        var ship = spaceShip;
        if (ship == null)
        {
            return;
        }
        var faction = ship.faction;

        float shieldNow = ship.currentShieldCapacity;
        if (shield != null)
        {
            shield.inputValue = shieldNow;
        }
        // With a capacity of 200 and 90 left, 0.005 × 90 = 0.45 is critical; exactly half is not.
        // Zero capacity with zero shield gives NaN, which compares false and so is not critical.
        bool critical = (1f / ship.shieldCapacity) * shieldNow < CRITICAL_STATE_FACTOR;
        // The flag follows the shield even while the ship is dead; only the cue is held back.
        // Recovering to half or more clears it, so the next drop can cue again.
        if (critical != shieldCritical)
        {
            shieldCritical = critical;
            if (critical && !ship.isDeath)
            {
                Cue("shield_damaged", 0.8f);
            }
        }
        if (shield != null)
        {
            shield.CriticalState = shieldCritical;
        }

        float hullNow = ship.currentHullArmor;
        if (structure != null)
        {
            structure.inputValue = hullNow;
        }
        // Reuses the local for the hull, which is possible because the shield's result is already
        // stored in shieldCritical.
        critical = (1f / ship.hullArmor) * hullNow < CRITICAL_STATE_FACTOR;
        if (critical != structureCritical)
        {
            structureCritical = critical;
            if (critical && !ship.isDeath)
            {
                Cue("ship_damaged", 0.8f);
            }
        }
        if (structure != null)
        {
            structure.CriticalState = structureCritical;
        }

        var model = ship.GetShipPhysicsModel();
        if (throttle != null)
        {
            // The physics model's throttle takes precedence over the ship's own; 0.75 is handed on
            // as 75.
            throttle.throttle = (model != null ? model.throttle : ship.throttle) * 100f;
        }
        if (fuel != null)
        {
            fuel.inputValue = ship.GetFuelTankFilling();
        }
        if (speed != null)
        {
            // Z is the speed along the ship's nose, negative when it drifts backwards. The cast
            // drops the fraction, so 41.9 shows as 41, and a speed that is not finite shows as 0.
            var local = model != null ? model.GetLocalVelocity() : ship.transform.InverseTransformDirection(ship.velocity);
            int forward = float.IsFinite(local.Z) ? (int)Math.Clamp(local.Z, int.MinValue, int.MaxValue) : 0;
            if (forward != _shownSpeed)
            {
                _shownSpeed = forward;
                HUDLabel.Set(speed, HUDNumbers.Int(forward));
            }
        }
        if (shipOrientation != null)
        {
            // Only the Z angle is taken over, so pitch and yaw do not tilt the indicator.
            shipOrientation.localRotation = Rotation.Euler(0f, 0f, Rotation.ToEuler(ship.transform.rotation).Z);
        }

        UpdateWeaponSlots(ship);

        if (fireMissilesImage != null && fireMissilesImage.gameObject.activeSelf && weaponMissilesButtonAnimator != null)
        {
            weaponMissilesButtonAnimator.SetBool(ActiveParameter, ship.isWeaponOnTarget);
        }

        if (ship.HasSpecialWeapon)
        {
            UpdateSpecialWeapon(ship, faction);
        }
    }

    /// <summary>Requests the pilot's voice line <paramref name="voiceId"/> in the ship's voice, repeats muted.</summary>
    protected virtual void Cue(string voiceId, float chance)
    {
        if (spaceShip != null)
        {
            VoiceController.PlayVoice(voiceId, spaceShip.faction, chance, true);
        }
    }

    private void UpdateWeaponSlots(SpaceShipFighter ship)
    {
        var markers = weaponMarkers;
        if (markers == null)
        {
            return;
        }
        var weapons = ship.weapons;
        for (int i = 0; i < markers.Count; i++)
        {
            var marker = markers[i];
            if (marker == null)
            {
                continue;
            }
            // A slot widget beyond the ship's weapon list is disabled on each pass.
            if (i >= weapons.Count)
            {
                marker.Disable();
                continue;
            }
            var weapon = weapons[i];
            if (weapon == null)
            {
                continue;
            }
            marker.SetHeating(weapon.GetCurrentHeating());
            marker.SetChargeCount(weapon.currentChargeCount, weapon.chargeCount);
            float aim = weapon.GetAccuracy();
            // Reading the property can also hook up the lock events: its getter looks up the radar
            // and calls WatchRadar when nothing is cached.
            var radar = Radar;
            if (radar != null)
            {
                // Both ends are excluded: 0.4 counts as scanning, 0 and a completed 1 do not. The
                // flag is shared by all slots, so later slots in the same pass normally find it up
                // to date and stay quiet.
                bool scanning = radar.lockingProgress > 0f && radar.lockingProgress < 1f;
                if (scanning != targetScaning)
                {
                    targetScaning = scanning;
                    if (scanning)
                    {
                        Cue("scaning", 0.8f);
                    }
                }
            }
            marker.SetPreparation(aim);
            if (weapon.trackingType == WeaponTurretTrackingType.ROTATION_XY)
            {
                if (weaponAim != null && hudCamera != null)
                {
                    var screen = hudCamera.WorldToScreenPoint(weapon.GetTurretDirection());
                    HUDScreen.Place(weaponAim.rectTransform, new Vector2(screen.X, screen.Y));
                }
                // An aim of 0.45 sets the range flag and puts the gauge at 45; exactly 0.3 does
                // not count as in range.
                bool underCrosshair = aim > 0.3f;
                if (underCrosshair != fireRange)
                {
                    fireRange = underCrosshair;
                    weaponAnimAnimator?.SetBool(LockedParameter, fireRange);
                    if (fireRange)
                    {
                        Cue("fire_range", 0.1f);
                    }
                }
                if (accuracy != null)
                {
                    accuracy.inputValue = aim * 100f;
                }
            }
        }
    }

    private void UpdateSpecialWeapon(SpaceShipFighter ship, Faction faction)
    {
        // The first special weapon that is not null feeds the gauge; any others are ignored.
        Weapon? special = null;
        foreach (var w in ship.specialWeapons)
        {
            if (w != null)
            {
                special = w;
                break;
            }
        }
        if (special != null && specialWeaponMarker != null)
        {
            // While shooting, the gauge shows the charges left, 3 of 4 giving 0.75. Otherwise it
            // shows the recharge time elapsed, 4 s of 10 giving 1 - 6 / 10 = 0.4; it is not capped
            // here and passes 1 once the time has run out. The zero checks avoid a division by
            // zero.
            float value = special.ShootingInProcess
                ? (special.chargeCount > 0 ? (float)special.currentChargeCount / special.chargeCount : 0f)
                : (special.rechargeTime > 0f ? 1f - (special.rechargeTime - (Time.time - special.startTimer)) / special.rechargeTime : 1f);
            specialWeaponMarker.inputValue = value;
        }
        // Readiness comes from the ship, not from the gauge value above.
        bool ready = ship.SpecialWeaponIsReady();
        if (ready != specialWeaponReady)
        {
            specialWeaponReady = ready;
            if (ready)
            {
                Cue("special_weapon_ready", 1f);
            }
        }
        weaponSpecialWeaponButtonAnimator?.SetBool(ActiveParameter, specialWeaponReady);
    }

    // The lock cue on the radar's rising edge: once per lock, again only after the lock was lost.
    private void OnTargetLocked(SpaceShip target)
    {
        if (targetLocked || spaceShip == null)
        {
            return;
        }
        targetLocked = true;
        Cue("target_locked", 0.3f);
    }

    private void OnTargetLost(SpaceShip target) => targetLocked = false;

    /// <summary>
    /// Keeps the lock handlers on at most one radar; passing null only detaches, as Unsubscribe
    /// does.
    /// </summary>
    private void WatchRadar(Radar? radar)
    {
        if (_radarSubscribed == radar)
        {
            return;
        }
        if (_radarSubscribed != null)
        {
            _radarSubscribed.TargetLockedEvent -= OnTargetLocked;
            _radarSubscribed.TargetLostEvent -= OnTargetLost;
        }
        _radarSubscribed = radar;
        // A lock held by the previous radar must not carry over, or OnTargetLocked would ignore
        // the first lock of the new one.
        targetLocked = false;
        if (radar != null)
        {
            radar.TargetLockedEvent += OnTargetLocked;
            radar.TargetLostEvent += OnTargetLost;
        }
    }
}
