/*
 * Builds the weapon templates from a catalogue. AddAssets first puts the shared clips, meshes and
 * materials into the bundle, then writes one template per distinct path, and after those the
 * placeholder and the special weapon. Turret assembles the object tree and its Gun for both kinds
 * of weapon, and the caller then sets the firing and tracking values. Accents and barrels are
 * cached by family during one AddAssets call, so a family's templates share them. The special
 * weapon takes its barrel from that cache, so it comes after the loop and needs a
 * "missile-launcher" weapon in the catalogue.
 */
using System.Globalization;
using System.Numerics;
using Velthornix.Content.Maps;
using Velthornix.Content.Ships;
using Velthornix.Content.Sources;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Game.Ships;

namespace Velthornix.Content.Weapons;

/// <summary>
/// The bundle "weapons": one template per weapon module's template path, the destroyers' special weapon
/// "special-barrage", and the placeholder "empty-weapon", which holds no weapon. Each is a <see cref="Gun"/> on a turret base with its barrel (<see cref="Weapon.turretGun"/>)
/// and muzzles (<see cref="Weapon.firePoint"/>) shaped by family, a "VFXs" child and its mesh renderers. Missile
/// launchers fire group 1 as <see cref="WeaponType.MISSILES"/>; automatic-turret modules track
/// <see cref="WeaponTurretTrackingType.AUTOMATIC"/> with a <see cref="WeaponAutomaticTurret"/>; every other weapon
/// turns toward its attack point.
/// </summary>
public sealed class WeaponsBundle : IBundleSource
{
    /// <summary>The destroyers' special weapon.</summary>
    public const string SpecialBarrage = "special-barrage";

    /// <summary>The charge the special weapon fires.</summary>
    public const string SpecialBarrageCharge = "charges/missile-launcher-charge-mk3";

    /// <summary>
    /// Held as a function because the sources it reads from are only handed over when AddAssets
    /// runs.
    /// </summary>
    private readonly Func<ContentSources, WeaponCatalogue> _catalogue;

    /// <summary>The weapons of the catalogue in the sources, or of <paramref name="catalogue"/> when given.</summary>
    public WeaponsBundle(Func<ContentSources, WeaponCatalogue>? catalogue = null) => _catalogue = catalogue ?? WeaponCatalogue.Read;

    /// <inheritdoc />
    public string BundleName => WeaponCatalogue.WeaponsBundle;

    /// <inheritdoc />
    public void AddAssets(BundleWriter bundle, ContentSources sources)
    {
        var catalogue = _catalogue(sources);
        var t = new ContentTemplates();
        var shots = WeaponSounds.AddClips(t, bundle, BundleName);
        var preparing = WeaponSounds.AddPreparingClips(t, bundle, BundleName);
        // The box is centred at half its length, so the beam runs from its own origin to
        // RangefinderLength along +z and can be placed by its near end.
        var rangefinder = t.Asset(new MeshBuilder().Box(new Vector3(0f, 0f, WeaponEffects.RangefinderLength * 0.5f), new Vector3(0.03f, 0.03f, WeaponEffects.RangefinderLength)).ToMesh(), BundleName, "rangefinder-beam");
        bundle.Add(rangefinder.name, AssetKind.Mesh, rangefinder.ToBytes());
        var metal = t.Asset(new MaterialData { shader = ShipMaterials.Shader, color = new Color(0.42f, 0.44f, 0.47f, 1f) }, BundleName, "weapon-metal");
        bundle.Add(metal.name, AssetKind.Material, metal.ToJson());
        // The box fills heights 0 to 0.24 and the cylinder carries on to 0.42, just under the
        // barrel pivot that Turret sets at 0.45.
        var baseMesh = t.Asset(new MeshBuilder()
            .Box(new Vector3(0f, 0.12f, 0f), new Vector3(0.7f, 0.24f, 0.8f))
            .Cylinder(new Vector3(0f, 0.24f, 0f), new Vector3(0f, 0.42f, 0f), 0.3f, 0.26f, 10)
            .ToMesh(), BundleName, "turret-base");
        bundle.Add(baseMesh.name, AssetKind.Mesh, baseMesh.ToBytes());
        var accents = new Dictionary<string, MaterialData>(StringComparer.Ordinal);
        var barrels = new Dictionary<string, MeshData>(StringComparer.Ordinal);
        var done = new HashSet<string>(StringComparer.Ordinal);
        foreach (var weapon in catalogue.Weapons)
        {
            // Several modules may share a template path. The first in catalogue order decides the
            // look and the type, and a second entry for the same path would repeat the asset.
            if (!done.Add(weapon.Template))
            {
                continue;
            }
            var look = WeaponLooks.Of(weapon.Family);
            var accent = Accent(t, bundle, accents, weapon.Family, look);
            if (!barrels.TryGetValue(weapon.Family, out var barrel))
            {
                // Built once per family, from the look of the first weapon that needs it; later
                // templates of the family reuse the mesh.
                barrel = t.Asset(BarrelMesh(look), BundleName, "barrel-" + weapon.Family);
                bundle.Add(barrel.name, AssetKind.Mesh, barrel.ToBytes());
                barrels[weapon.Family] = barrel;
            }
            bundle.Add(weapon.Template, AssetKind.Template, t.Write(() =>
            {
                var root = Turret(weapon.Template, look, baseMesh, metal, barrel, accent, out var gun);
                bool missiles = look.Kind == WeaponLooks.ChargeKind.Missile;
                // Both sound calls look up the FXWeaponAnimationHandler on the root, so they must
                // follow Turret.
                WeaponSounds.Add(root, missiles ? shots.Missile : shots.Gun);
                WeaponSounds.AddPreparing(root, preparing, look.Kind == WeaponLooks.ChargeKind.Ray);
                WeaponEffects.AddDressing(root, gun, look, rangefinder, accent);
                gun.fireGroup = missiles ? 1 : 0;
                // The missile look is tested before the slot. A missile look in an
                // automatic-turret slot is therefore typed MISSILES, yet still gets automatic
                // tracking from the branch below.
                gun.weaponType = missiles ? WeaponType.MISSILES : weapon.SlotType == (int)WeaponSlotType.AUTO_TURRET ? WeaponType.TURRET : WeaponType.GUN;
                if (weapon.SlotType == (int)WeaponSlotType.AUTO_TURRET)
                {
                    gun.trackingType = WeaponTurretTrackingType.AUTOMATIC;
                    root.AddComponent<WeaponAutomaticTurret>().weapon = gun;
                }
                else
                {
                    gun.trackingType = WeaponTurretTrackingType.ROTATION_XY;
                }
                gun.trackingAngleClamping = true;
                // Comes last, when the turret's models and the dressing are all in the tree.
                gun.ChacheMeshRenderers();
                return root;
            }));
        }

        // The placeholder of an empty slot: a template without a weapon, so nothing is ever mounted from it.
        bundle.Add(WeaponCatalogue.EmptyWeapon, AssetKind.Template, t.Write(() => new GameObject(WeaponCatalogue.EmptyWeapon)));

        var barrageLook = WeaponLooks.Of("missile-launcher");
        var barrageAccent = Accent(t, bundle, accents, "missile-launcher", barrageLook);
        bundle.Add(SpecialBarrage, AssetKind.Template, t.Write(() =>
        {
            // Only the muzzle count differs from the family's look. The barrel length stays the
            // same, so the cached mesh still matches the muzzle positions; six muzzles make two
            // columns of three.
            var root = Turret(SpecialBarrage, barrageLook with { Muzzles = 6 }, baseMesh, metal, barrels["missile-launcher"], barrageAccent, out var gun);
            gun.isSpecialWeapon = true;
            gun.fireGroup = 1;
            gun.weaponType = WeaponType.MISSILES;
            gun.trackingType = WeaponTurretTrackingType.STATIC;
            // This weapon's charge, damage and timing are written into the template itself; the
            // loop above sets none of these fields.
            gun.chargePath = SpecialBarrageCharge;
            gun.slotType = (int)WeaponSlotType.MISSILES;
            gun.chargeCount = 6;
            gun.preparationTime = 0f;
            gun.tempOfFire = 0.25f;
            gun.rechargeTime = 30f;
            gun.damageMin = 202.3f;
            gun.damageMax = 273.7f;
            gun.damageRadius = 12f;
            gun.overHeating = 100f;
            gun.cooling = 10f;
            gun.dispersion = 2f;
            gun.recoilPower = 0.1f;
            gun.ChacheMeshRenderers();
            return root;
        }));
    }

    /// <summary>
    /// Returns the family's accent material, adding it to the bundle on the first call only. A glow
    /// channel of 1 becomes 0.6 in the colour and 0.35 in the emission.
    /// </summary>
    private MaterialData Accent(ContentTemplates t, BundleWriter bundle, Dictionary<string, MaterialData> accents, string family, WeaponLooks.Look look)
    {
        if (!accents.TryGetValue(family, out var accent))
        {
            accent = t.Asset(new MaterialData { shader = ShipMaterials.Shader, color = look.Glow * 0.6f, emission = look.Glow * 0.35f }, BundleName, "accent-" + family);
            bundle.Add(accent.name, AssetKind.Material, accent.ToJson());
            accents[family] = accent;
        }
        return accent;
    }

    // One barrel (or pod, for missiles) along +z from the pivot.
    private static MeshData BarrelMesh(WeaponLooks.Look look)
    {
        var builder = new MeshBuilder();
        if (look.Kind == WeaponLooks.ChargeKind.Missile)
        {
            // Centred at half its length so that the pod starts at the pivot and ends at
            // BarrelLength, where Turret expects the tip.
            builder.Box(new Vector3(0f, 0f, look.BarrelLength * 0.5f), new Vector3(0.45f, 0.45f, look.BarrelLength));
        }
        else
        {
            builder.Cylinder(Vector3.Zero, new Vector3(0f, 0f, look.BarrelLength), look.BarrelRadius, look.BarrelRadius * 0.8f, 8)
                .Box(new Vector3(0f, 0f, 0.2f), new Vector3(look.BarrelRadius * 3f, look.BarrelRadius * 3f, 0.4f));
        }
        return builder.ToMesh();
    }

    /// <summary>
    /// Barrels and fire points both hang under "Barrel", which becomes turretGun, so turning that
    /// one transform aims them together. The mesh must have been built with the same BarrelLength
    /// as the look, since the muzzles are placed by it.
    /// </summary>
    private static GameObject Turret(string name, WeaponLooks.Look look, MeshData baseMesh, MaterialData metal, MeshData barrelMesh,
        MaterialData accent, out Gun gun)
    {
        var root = new GameObject(name);
        ShipsBundle.Model(root, "Base", baseMesh, metal);
        var barrel = new GameObject("Barrel");
        barrel.transform.SetParent(root.transform, false);
        barrel.transform.localPosition = new Vector3(0f, 0.45f, 0f);
        var muzzles = new List<Transform>();
        for (int i = 0; i < look.Muzzles; i++)
        {
            // Muzzles alternate between two columns at -0.25 and 0.25; a single one sits in the
            // middle.
            float x = look.Muzzles == 1 ? 0f : ((i % 2) - 0.5f) * 0.5f;
            // Integer division gives the row, and the rows are centred on the pivot: four muzzles
            // lie at -0.25 and 0.25, six at -0.5, 0 and 0.5. One or two stay at height 0.
            float y = look.Muzzles <= 2 ? 0f : ((i / 2) - ((look.Muzzles / 2) - 1) * 0.5f) * 0.5f;
            var offset = new Vector3(x, y, 0f);
            var part = new GameObject("Barrel_" + i.ToString(CultureInfo.InvariantCulture));
            part.transform.SetParent(barrel.transform, false);
            part.transform.localPosition = offset;
            ShipsBundle.Model(part, "Model", barrelMesh, accent);
            var muzzle = new GameObject("FirePoint_" + i.ToString(CultureInfo.InvariantCulture));
            muzzle.transform.SetParent(barrel.transform, false);
            // Puts the fire point 0.1 beyond the barrel's tip, clear of its mesh.
            muzzle.transform.localPosition = offset + new Vector3(0f, 0f, look.BarrelLength + 0.1f);
            muzzles.Add(muzzle.transform);
        }
        var effects = new GameObject("VFXs");
        effects.transform.SetParent(root.transform, false);
        gun = root.AddComponent<Gun>();
        gun.turretGun = barrel.transform;
        gun.firePoint = muzzles;
        WeaponEffects.Add(root, effects, gun, look, muzzles);
        return root;
    }
}
