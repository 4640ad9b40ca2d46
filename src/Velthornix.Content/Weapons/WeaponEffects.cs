using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Rendering;
using Velthornix.Game.Presentation.Effects;
using Velthornix.Game.Ships;

namespace Velthornix.Content.Weapons;

/// <summary>The effect parts of a weapon template: the animation hub, and a muzzle flame at each muzzle (sparks in the weapon's glow).</summary>
internal static class WeaponEffects
{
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
