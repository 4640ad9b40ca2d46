using System.Numerics;
using Velthornix.Content.Effects;
using Velthornix.Content.Maps;
using Velthornix.Content.Ships;
using Velthornix.Content.Sound;
using Velthornix.Content.Sources;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Rendering;
using Velthornix.Game.Match.World;
using Velthornix.Game.Presentation.Audio;
using Velthornix.Game.Ships;

namespace Velthornix.Content.Weapons;

/// <summary>
/// The bundle "charges": one template per distinct charge of the catalogue's projectiles, named as the charge. Each is
/// an emissive elongated tracer in its family's colour on the layer "no-radar": lasers and particle accelerators fire
/// rays (<see cref="ChargeRay"/> with a line), missile launchers predictive guided missiles with a threat marker,
/// every other family projectiles with a trail. Each flies at least <see cref="WeaponLooks.Range"/> units; its
/// <see cref="Charge.damage"/> is the midpoint of its projectiles' damage range.
/// </summary>
public sealed class ChargesBundle : IBundleSource
{
    private readonly Func<ContentSources, WeaponCatalogue> _catalogue;

    /// <summary>The charges of the catalogue in the sources, or of <paramref name="catalogue"/> when given.</summary>
    public ChargesBundle(Func<ContentSources, WeaponCatalogue>? catalogue = null) => _catalogue = catalogue ?? WeaponCatalogue.Read;

    /// <inheritdoc />
    public string BundleName => WeaponCatalogue.ChargesBundle;

    /// <inheritdoc />
    public void AddAssets(BundleWriter bundle, ContentSources sources)
    {
        var catalogue = _catalogue(sources);
        var t = new ContentTemplates();
        var tracer = t.Asset(new MeshBuilder().Box(Vector3.Zero, new Vector3(0.25f, 0.25f, 3f)).ToMesh(), BundleName, "tracer");
        bundle.Add(tracer.name, AssetKind.Mesh, tracer.ToBytes());
        var body = t.Asset(new MeshBuilder()
            .Cylinder(new Vector3(0f, 0f, -0.9f), new Vector3(0f, 0f, 0.6f), 0.18f, 0.18f, 8)
            .Cylinder(new Vector3(0f, 0f, 0.6f), new Vector3(0f, 0f, 1.1f), 0.18f, 0f, 8)
            .ToMesh(), BundleName, "missile-body");
        bundle.Add(body.name, AssetKind.Mesh, body.ToBytes());
        var whizzBytes = new Synth(0.35f).Tone(Waveform.Sine, 0f, 0.3f, 1800f, 600f, 0.4f, 0.02f, 0.2f)
            .Tone(Waveform.Noise, 0f, 0.3f, 0f, 0f, 0.2f, 0.02f, 0.2f).Normalize(0.6f).ToWav();
        bundle.Add(NearPassSound, AssetKind.Audio, whizzBytes);
        var whizz = t.Asset(AudioClip.FromBytes(NearPassSound, whizzBytes), BundleName, NearPassSound);
        var materials = new Dictionary<string, MaterialData>(StringComparer.Ordinal);
        foreach (var group in catalogue.Weapons.GroupBy(w => w.Charge, StringComparer.Ordinal))
        {
            string name = group.Key;
            string family = WeaponCatalogue.FamilyOf(name);
            var look = WeaponLooks.Of(family);
            if (!materials.TryGetValue(family, out var glow))
            {
                glow = t.Asset(new MaterialData { color = look.Glow, emission = look.Glow }, BundleName, "glow-" + family);
                bundle.Add(glow.name, AssetKind.Material, glow.ToJson());
                materials[family] = glow;
            }
            float damage = (float)((group.Min(w => w.DamageMin) + group.Max(w => w.DamageMax)) / 2);
            bundle.Add(name, AssetKind.Template, t.Write(() => Build(name, look, damage, look.Kind == WeaponLooks.ChargeKind.Missile ? body : tracer, glow, whizz)));
        }
    }

    /// <summary>The sound of a charge passing the local ship.</summary>
    public const string NearPassSound = "charge-near-pass";

    /// <summary>The radius of a charge's near-pass trigger.</summary>
    public const float NearPassTriggerRadius = 1f;

    private static GameObject Build(string name, WeaponLooks.Look look, float damage, MeshData mesh, MaterialData glow, AudioClip? whizz = null)
    {
        var root = new GameObject(name) { layer = GameLayers.NoRadar };
        Charge charge = look.Kind switch
        {
            WeaponLooks.ChargeKind.Ray => root.AddComponent<ChargeRay>(),
            _ => root.AddComponent<Projectile>(),
        };
        charge.damage = damage;
        charge.chargeSpeed = look.Speed;
        charge.timeLife = WeaponLooks.Range / look.Speed;
        charge.metalHitFxs = [look.MetalFx];
        charge.groundHitFxs = [look.GroundFx];

        var model = new GameObject("Tracer") { layer = GameLayers.NoRadar };
        model.transform.SetParent(root.transform, false);
        var meshModel = model.AddComponent<MeshModel>();
        meshModel.mesh = mesh;
        meshModel.material = glow;

        // The charge hears the near-pass volume around the local ship with a small trigger of its own.
        var near = root.AddComponent<SphereCollider>();
        near.radius = NearPassTriggerRadius;
        near.isTrigger = true;
        var whizzPlayer = root.AddComponent<SFXBulletNear>();
        whizzPlayer.projectile = charge;
        whizzPlayer.audioSource = root.AddComponent<AudioSource>();
        whizzPlayer.audioSource.spatialBlend = 1f;
        whizzPlayer.audioSource.minDistance = 5f;
        whizzPlayer.audioSource.maxDistance = 120f;
        whizzPlayer.audioClips = whizz is null ? [] : [whizz];
        whizzPlayer.minRndPitch = 0.85f;
        whizzPlayer.maxRndPitch = 1.15f;

        var fade = new Color(look.Glow.r, look.Glow.g, look.Glow.b, 0f);
        switch (charge)
        {
            case ChargeRay ray:
                var line = root.AddComponent<LineRenderer>();
                line.startWidth = 0.35f;
                line.endWidth = 0.2f;
                line.startColor = look.Glow;
                line.endColor = look.Glow;
                line.material = EffectTextures.Material(EffectTextures.Streak);
                ray.lineRenderer = line;
                break;
            case Projectile projectile:
                var trail = root.AddComponent<TrailRenderer>();
                trail.time = look.Kind == WeaponLooks.ChargeKind.Missile ? 0.8f : 0.15f;
                trail.startWidth = look.Kind == WeaponLooks.ChargeKind.Missile ? 0.6f : 0.35f;
                trail.endWidth = 0f;
                trail.startColor = look.Glow;
                trail.endColor = fade;
                trail.material = EffectTextures.Material(EffectTextures.Streak);
                projectile.trail = trail;
                // The wobble factor is drawn when a copy wakes; the template keeps the neutral one, so builds repeat.
                projectile.spiralRandomValue = 1f;
                if (look.Kind == WeaponLooks.ChargeKind.Missile)
                {
                    // A guided missile flies as a body without colliders, which its guidance steers.
                    var body = root.AddComponent<Rigidbody>();
                    body.drag = 0f;
                    body.angularDrag = 0f;
                    projectile.rigidbody = body;
                    projectile.guidance = true;
                    projectile.guidanceType = GuidanceType.Predictive;
                    projectile.guidanceSpeed = 2f;
                    projectile.spiralSpeed = new Vector2(3f, 3f);
                    projectile.spiralRamp = new Vector2(0.4f, 0.5f);
                    projectile.dangerMarker = true;
                }
                break;
        }
        return root;
    }
}
