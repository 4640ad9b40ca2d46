using System.Numerics;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Rendering;
using Velthornix.Game.Presentation.Effects;
using Velthornix.Game.Ships;

namespace Velthornix.Content.Weapons;

/// <summary>
/// The effect parts of a weapon template: the animation hub, and a muzzle flame at each muzzle (sparks in the weapon's
/// glow); a ray weapon's laser rangefinder (a thin beam per muzzle, shown while it charges), a projectile gun's
/// ejected shells and reloaded rounds.
/// </summary>
internal static class WeaponEffects
{
    /// <summary>How far a rangefinder's beam reaches.</summary>
    public const float RangefinderLength = 60f;

    /// <summary>Adds the rangefinder (ray weapons) or the shells (projectile guns) under the weapon's "VFXs".</summary>
    public static void AddDressing(GameObject root, Gun gun, WeaponLooks.Look look, MeshData rangefinderBeam, MaterialData glow)
    {
        var handler = root.GetComponent<FXWeaponAnimationHandler>();
        var effects = root.transform.Find("VFXs")!.gameObject;
        if (look.Kind == WeaponLooks.ChargeKind.Ray)
        {
            var finder = effects.AddComponent<LaserRangefinder>();
            finder.eventCaster = handler;
            foreach (var muzzle in gun.firePoint)
            {
                var beam = new GameObject("Rangefinder");
                beam.transform.SetParent(muzzle, false);
                var model = beam.AddComponent<MeshModel>();
                model.mesh = rangefinderBeam;
                model.material = glow;
                beam.SetActive(false);
                finder.laserMeshes.Add(beam.transform);
            }
            return;
        }
        if (look.Kind == WeaponLooks.ChargeKind.Missile)
        {
            return;
        }
        var shells = new GameObject("Shells");
        shells.transform.SetParent(effects.transform, false);
        shells.transform.localPosition = new Vector3(0.3f, 0.5f, 0.2f);
        var shellsSystem = Ejected(shells, new Color(0.85f, 0.7f, 0.35f, 1f));
        var rounds = new GameObject("Rounds");
        rounds.transform.SetParent(effects.transform, false);
        rounds.transform.localPosition = new Vector3(-0.3f, 0.5f, 0.2f);
        var ammoSystem = Ejected(rounds, new Color(0.7f, 0.7f, 0.75f, 1f));
        var shell = effects.AddComponent<FXGunShell>();
        shell.weaponAnimationHandler = handler;
        shell.shellsSystem = shellsSystem;
        shell.ammoSystem = ammoSystem;
        shell.shellsPerShotCount = 1;
    }

    // Small bright casings thrown sideways, in world space so they stay behind the moving ship.
    private static ParticleSystem Ejected(GameObject o, Color color)
    {
        var p = o.AddComponent<ParticleSystem>();
        p.maxParticles = 24;
        p.looping = false;
        p.emissionRate = 0f;
        p.startLifetime = 1.2f;
        p.startSpeed = 3f;
        p.startSize = 0.12f;
        p.shapeAngle = 25f;
        p.startColor = color;
        p.colorOverLifetimeStart = Color.white;
        p.colorOverLifetimeEnd = Color.white with { a = 0f };
        p.simulationSpace = ParticleSystemSimulationSpace.World;
        p.additive = false;
        p.material = Effects.EffectTextures.Material(Effects.EffectTextures.Spark);
        o.transform.localRotation = Rotation.LookRotation(Vector3.UnitX);
        return p;
    }

    /// <summary>Adds the hub to <paramref name="root"/> and the flames under <paramref name="effects"/>.</summary>
    public static void Add(GameObject root, GameObject effects, Gun gun, WeaponLooks.Look look, List<Transform> muzzles)
    {
        root.AddComponent<FXWeaponAnimationHandler>().weapon = gun;
        for (int i = 0; i < muzzles.Count; i++)
        {
            var o = new GameObject("MuzzleFlame_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            o.transform.SetParent(effects.transform, false);
            o.transform.position = muzzles[i].position;
            var sparks = o.AddComponent<ParticleSystem>();
            sparks.maxParticles = 8;
            sparks.looping = false;
            sparks.emissionRate = 0f;
            sparks.startLifetime = 0.08f;
            sparks.startSpeed = 6f;
            sparks.startSize = look.BarrelRadius * 3f;
            sparks.shapeAngle = 12f;
            sparks.startColor = Color.Lerp(look.Glow, Color.white, 0.5f);
            sparks.material = Effects.EffectTextures.Material(Effects.EffectTextures.Spark);
            var flame = o.AddComponent<FXShootFlame>();
            flame.weapon = gun;
            flame.particleSystems = [sparks];
            flame.flameChansePercent = 60;
            flame.duration = 0.06f;
        }
    }
}
