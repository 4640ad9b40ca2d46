/*
 * Builds the bundle of the magnetic-field anomaly in two stages. AddAssets first makes the mesh,
 * two materials and the synthesised sound, gives each a content path through ContentTemplates and
 * adds its bytes to the bundle. It then writes one template whose objects refer to those same
 * instances, which are stored as their paths. The order matters, because
 * ContentTemplates.GetContentPath throws for an instance that was not registered. Discharge
 * supplies the sound as WAV bytes made in code.
 */
using Velthornix.Content.Sound;
using Velthornix.Content.Sources;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Rendering;
using Velthornix.Game.Match.World;

namespace Velthornix.Content.Maps;

/// <summary>
/// The bundle "anomaly": the kind "magnetic-field", a sphere trigger of radius <see cref="Radius"/> with the anomaly,
/// a transparent glowing shell, its idle and lightning effects and a synthesised discharge crackle.
/// </summary>
public sealed class AnomalyBundle : IBundleSource
{
    /// <summary>The trigger's radius.</summary>
    public const float Radius = 60f;

    /// <inheritdoc />
    public string BundleName => AnomalySpawnPoint.AnomalyBundle;

    /// <inheritdoc />
    public void AddAssets(BundleWriter bundle, ContentSources sources)
    {
        var t = new ContentTemplates();
        string b = BundleName;
        // Asset sets the mesh's name as well as its path, so it has to run before bundle.Add reads
        // shellMesh.name.
        var shellMesh = t.Asset(ProceduralMeshes.Sphere(3), b, "shell");
        bundle.Add(shellMesh.name, AssetKind.Mesh, shellMesh.ToBytes());
        var shellMaterial = t.Asset(new MaterialData
        {
            color = new Color(0.4f, 0.7f, 1f, 0.3f),
            emission = new Color(0.45f, 0.8f, 1f, 1f),
            transparent = true,
        }, b, "shell-glow");
        bundle.Add(shellMaterial.name, AssetKind.Material, shellMaterial.ToJson());
        var core = t.Asset(new MaterialData
        {
            color = new Color(0.6f, 0.85f, 1f, 0.5f),
            emission = new Color(0.6f, 0.85f, 1f, 1f),
            transparent = true,
        }, b, "core-glow");
        bundle.Add(core.name, AssetKind.Material, core.ToJson());

        var sound = Discharge();
        // The clip object gives the template an instance to refer to; the bundle itself stores the
        // WAV bytes the clip was made from.
        var crackle = t.Asset(AudioClip.FromBytes("discharge", sound), b, "discharge");
        bundle.Add(crackle.name, AssetKind.Audio, sound);

        // Write runs the callback at once inside a temporary headless world and returns the
        // serialised tree, so the objects must be created in the callback, not before it.
        bundle.Add(MapsContent.MagneticField, AssetKind.Template, t.Write(() =>
        {
            var root = new GameObject(MapsContent.MagneticField);
            var zone = root.AddComponent<SphereCollider>();
            zone.radius = Radius;
            zone.isTrigger = true;
            var source = root.AddComponent<AudioSource>();
            var anomaly = root.AddComponent<AnomalyMagneticField>();
            anomaly.mCollider = zone;
            anomaly.mAudioSource = source;
            anomaly.dischargeClip = crackle;

            var shell = new GameObject("Shell");
            shell.transform.SetParent(root.transform, false);
            shell.transform.localScale = new System.Numerics.Vector3(Radius);
            var shellModel = shell.AddComponent<MeshModel>();
            shellModel.mesh = shellMesh;
            shellModel.material = shellMaterial;
            shell.AddComponent<Velthornix.Game.Match.World.Rotation>().rotationSpeed = new System.Numerics.Vector3(0f, 6f, 2f);

            var heart = new GameObject("Core");
            heart.transform.SetParent(root.transform, false);
            // The core reuses the shell's mesh at 0.3 of its scale: 60 * 0.3 = 18 against 60.
            heart.transform.localScale = new System.Numerics.Vector3(Radius * 0.3f);
            var heartModel = heart.AddComponent<MeshModel>();
            heartModel.mesh = shellMesh;
            heartModel.material = core;

            var idle = new GameObject("Idle");
            idle.transform.SetParent(root.transform, false);
            var lightning = new GameObject("Lightning");
            lightning.transform.SetParent(root.transform, false);
            anomaly.mDefaultParticles = [idle.AddComponent<ParticleSystem>()];
            anomaly.mLightninParticles = [lightning.AddComponent<ParticleSystem>()];
            return root;
        }));
    }

    // Crackling noise bursts over a falling hum, about as long as a discharge.
    private static byte[] Discharge()
    {
        var synth = new Synth(1.8f);
        synth.Tone(Waveform.Sine, 0f, 1.7f, 180f, 60f, 0.3f, 0.02f, 0.4f);
        // Eleven bursts start 0.15 apart, from 0 to 1.5, so the last noise burst ends near 1.58,
        // inside the synth's 1.8. The square wave's starting pitch drops by 40 each time, from 900
        // to 500.
        for (int i = 0; i < 11; i++)
        {
            float at = 0.15f * i;
            synth.Tone(Waveform.Noise, at, 0.08f, 0f, 0f, 0.35f, 0.001f, 0.06f);
            synth.Tone(Waveform.Square, at, 0.05f, 900f - (i * 40f), 300f, 0.08f, 0.001f, 0.04f);
        }
        return synth.Normalize(0.8f).ToWav();
    }
}
