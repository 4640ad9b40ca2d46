using Velthornix.Engine.UI;
using Velthornix.Game.Shell.UI;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.HUD;

public partial class HUDController
{
    private readonly List<(Weapon Weapon, HUDWeaponMarker Marker)> _weaponLinks = [];

    /// <summary>
    /// Builds the slot widget of slot <paramref name="i"/> for <paramref name="weapon"/> from the template of its kind,
    /// under the slot's anchor, tinted with the current preset and following the weapon's reload and shoot events.
    /// Special weapons get none; a slot without an anchor is a content error (logged, nothing built).
    /// </summary>
    public void CreateWeaponMarket(Weapon? weapon, int i)
    {
        if (weapon == null || weapon.isSpecialWeapon)
        {
            return;
        }
        var template = weapon.weaponType switch
        {
            WeaponType.TURRET => weaponTurretMarkerReference,
            WeaponType.MISSILES => weaponMissileMarkerReference,
            _ => weaponMarkerReference,
        };
        if (template == null)
        {
            return;
        }
        if (i < 0 || i >= weaponMarkersPositions.Length || weaponMarkersPositions[i] == null)
        {
            s_log.Error($"No HUD anchor for weapon slot {i}");
            return;
        }
        var marker = Instantiate(template.gameObject).GetComponent<HUDWeaponMarker>()!;
        var rect = RectTransform.Of(marker.gameObject);
        marker.transform.SetParent(weaponMarkersPositions[i].transform, false);
        marker.transform.localScale = System.Numerics.Vector3.One;
        rect.anchoredPosition = System.Numerics.Vector2.Zero;
        marker.gameObject.SetActive(true);
        weaponMarkers ??= [];
        marker.weaponId = i;
        if (marker is HUDWeaponMissilesMarker launcher)
        {
            launcher.rechargeTime = weapon.rechargeTime;
        }
        var controller = customizeController != null ? customizeController : HUDCustomizeController.Instance;
        if (controller != null)
        {
            marker.SetColor(controller.GetCurrentOrFallback().hudBaseColor);
        }
        weapon.WeaponReloadStartEvent += marker.ReloaingStart;
        weapon.WeaponReloadingProcessEvent += marker.ReloadingProgress;
        weapon.WeaponReloadCompleteEvent += marker.ReloaingStop;
        weapon.WeaponShootEvent += marker.Shoot;
        _weaponLinks.Add((weapon, marker));
        weaponMarkers.Add(marker);
    }

    /// <summary>Shows each fire button only when some weapon of the ship is in its fire group (0 guns, 1 missiles).</summary>
    public void CheckWeaponGroups()
    {
        if (spaceShip == null)
        {
            return;
        }
        bool group0 = false;
        bool group1 = false;
        foreach (var weapon in spaceShip.weapons)
        {
            if (weapon == null)
            {
                continue;
            }
            group0 |= weapon.fireGroup == 0;
            group1 |= weapon.fireGroup == 1;
        }
        fireImage?.gameObject.SetActive(group0);
        fireMissilesImage?.gameObject.SetActive(group1);
    }

    /// <summary>The ship was disabled: the HUD goes dark, cameras and listener off.</summary>
    public void OnSpaceShipDisable(SpaceObject spaceObject)
    {
        IsOn = false;
        StateCanvas(0f);
        StateCamera(false);
    }

    /// <summary>The ship respawned: cameras back, a quick fade through black, then the HUD switches on.</summary>
    public void OnRespawn()
    {
        StateCamera(true);
        if (UIGlobalScreenFade.Instance == null)
        {
            SwitchUIOn();
            return;
        }
        UIGlobalScreenFade.FadeTo(1f, 0.01f, () =>
        {
            UIGlobalScreenFade.FadeTo(0f, 0.5f);
            SwitchUIOn();
        });
    }

    /// <summary>A module was installed: a weapon gets its slot widget, a shield extender rescales the shield gauge.</summary>
    public void OnModuleInstold(SpaceShipModule module, int slot)
    {
        if (module is Weapon weapon)
        {
            CreateWeaponMarket(weapon, slot);
            CheckWeaponGroups();
        }
        else if (module is ShieldExtender)
        {
            UpdateShipCapacity();
        }
        if (specialWeaponButton != null && spaceShip != null)
        {
            specialWeaponButton.gameObject.SetActive(spaceShip.HasSpecialWeapon);
        }
    }

    /// <summary>A crate was picked up: its centre message once and the pick-up sound.</summary>
    public void OnPickUpCrate(Crate crate)
    {
        if (crate == null)
        {
            return;
        }
        ShowCrateMessage(crate);
        pickupPlayer?.Play();
    }

    private void Subscribe(SpaceShipFighter ship)
    {
        if (_subscribed == ship)
        {
            return;
        }
        Unsubscribe();
        _subscribed = ship;
        ship.DisableSpaceObjectEvent += OnSpaceShipDisable;
        ship.RespawnEvent += OnRespawn;
        ship.OnModuleInstoldEvent += OnModuleInstold;
        ship.PickupCrateEvent += OnPickUpCrate;
    }

    private void Unsubscribe()
    {
        if (_subscribed != null)
        {
            _subscribed.DisableSpaceObjectEvent -= OnSpaceShipDisable;
            _subscribed.RespawnEvent -= OnRespawn;
            _subscribed.OnModuleInstoldEvent -= OnModuleInstold;
            _subscribed.PickupCrateEvent -= OnPickUpCrate;
            _subscribed = null;
        }
        foreach (var (weapon, marker) in _weaponLinks)
        {
            weapon.WeaponReloadStartEvent -= marker.ReloaingStart;
            weapon.WeaponReloadingProcessEvent -= marker.ReloadingProgress;
            weapon.WeaponReloadCompleteEvent -= marker.ReloaingStop;
            weapon.WeaponShootEvent -= marker.Shoot;
        }
        _weaponLinks.Clear();
        WatchRadar(null);
    }
}
