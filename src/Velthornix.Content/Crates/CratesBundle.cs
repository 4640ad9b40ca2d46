/*
 * Produces the bundle of crate templates: one cube mesh and one chime that the crates share, then
 * a glow material and a template for each entry of the kinds table. The build calls the asset
 * method with a writer and the sources, but everything here is made in code and the sources are
 * not read. The mesh, chime and material are registered with one template helper before the
 * template that uses them is written. The output depends only on the constants and the table, so a
 * rebuild gives the same crates.
 */
using System.Numerics;
using Velthornix.Content.Maps;
using Velthornix.Content.Sound;
using Velthornix.Content.Sources;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Networking;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Rendering;
using Velthornix.Game.Match;
using Velthornix.Game.Ships;

namespace Velthornix.Content.Crates;

/// <summary>
/// The bundle "crates": the room-owned crate templates "crate-empty", "crate-repair", "crate-shield" and
/// "crateIntelegence" (an empty crate, the one crate hunts collect). Each is a networked object with a sphere
/// trigger of radius <see cref="TriggerRadius"/>, a glowing box of its kind's colour and a synthesised pick-up chime;
/// its <see cref="Crate.mName"/> is its asset name.
/// </summary>
public sealed class CratesBundle : IBundleSource
{
    /// <summary>The pick-up trigger's radius.</summary>
    public const float TriggerRadius = 15f;

    /// <summary>The box's edge.</summary>
    public const float BoxSize = 6f;

    /// <summary>The crates: asset name, label term, colour.</summary>
    public static IReadOnlyList<(string Name, string Term, Color Colour)> Kinds { get; } =
    [
        ("crate-empty", "crateEmpty", new Color(0.7f, 0.7f, 0.75f, 1f)),
        ("crate-repair", "consumableRepairKit", new Color(0.35f, 1f, 0.45f, 1f)),
        ("crate-shield", "consumableShieldBooster", new Color(0.35f, 0.7f, 1f, 1f)),
        ("crateIntelegence", "crateIntelegence", new Color(1f, 0.8f, 0.3f, 1f)),
    ];

    /// <inheritdoc />
    public string BundleName => PhotonCrateManager.CratesBundle;

    /// <inheritdoc />
    public void AddAssets(BundleWriter bundle, ContentSources sources)
    {
        var t = new ContentTemplates();
        string b = BundleName;
        var box = t.Asset(Box(), b, "crate-box");
        bundle.Add(box.name, AssetKind.Mesh, box.ToBytes());
        // The same WAV bytes serve both the clip the templates refer to and the stored audio
        // asset, so the two cannot differ.
        var chimeBytes = Chime();
        var chime = t.Asset(AudioClip.FromBytes("pickup-chime", chimeBytes), b, "pickup-chime");
        bundle.Add(chime.name, AssetKind.Audio, chimeBytes);

        foreach (var (name, term, colour) in Kinds)
        {
            // The emission is 60% of the colour with full alpha: crate-repair's (0.35, 1, 0.45)
            // glows at (0.21, 0.6, 0.27).
            var material = t.Asset(new MaterialData { color = colour, emission = new Color(colour.r * 0.6f, colour.g * 0.6f, colour.b * 0.6f, 1f) }, b, name + "-glow");
            bundle.Add(material.name, AssetKind.Material, material.ToJson());
            bundle.Add(name, AssetKind.Template, t.Write(() =>
            {
                var root = new GameObject(name);
                root.AddComponent<NetworkView>().synchronization = ViewSynchronization.Off;
                var trigger = root.AddComponent<SphereCollider>();
                trigger.radius = TriggerRadius;
                trigger.isTrigger = true;
                // Only the repair and shield names select a class of their own; "crate-empty" and
                // "crateIntelegence" both become CrateEmpty and differ by name, term and colour. A
                // new kind also lands there unless it gets a case.
                Crate crate = name switch
                {
                    "crate-repair" => root.AddComponent<CrateRepairKit>(),
                    "crate-shield" => root.AddComponent<CrateShieldRechargeKit>(),
                    _ => root.AddComponent<CrateEmpty>(),
                };
                crate.mName = name;
                crate.mDescription = term;
                crate.mCollider = trigger;
                crate.mPickupSound = chime;

                var model = new GameObject("Box");
                model.transform.SetParent(root.transform, false);
                // The scale sits on the child, so the unit cube reaches 3 units from the centre
                // along each axis while the trigger on the root keeps its radius of 15.
                model.transform.localScale = new Vector3(BoxSize);
                var mesh = model.AddComponent<MeshModel>();
                mesh.mesh = box;
                mesh.material = material;
                model.AddComponent<Velthornix.Game.Match.World.Rotation>().rotationSpeed = new Vector3(10f, 25f, 0f);
                return root;
            }));
        }
    }

    // A unit cube with flat faces.
    private static MeshData Box()
    {
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        var positions = new List<Vector3>();
        var faceNormals = new List<Vector3>();
        var triangles = new List<int>();
        foreach (var n in normals)
        {
            // Picks an axis perpendicular to the normal: X for the two Y faces, Y for the others.
            // A parallel axis would make the cross product zero and collapse the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            int first = positions.Count;
            foreach (var (su, sv) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                // Each corner is half of n ± u ± v, so coordinates are ±0.5 and the edge is 1.
                positions.Add((n + (u * su) + (v * sv)) * 0.5f);
                // Corners are not shared between faces: each face's four carry its own normal,
                // which keeps the shading flat.
                faceNormals.Add(n);
            }
            // Because u × v equals n, both triangles wind counter-clockwise seen from outside;
            // reordering the corners or indices can turn a face inward. Six faces give 24 vertices
            // and 36 indices.
            triangles.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }
        return new MeshData([.. positions], [.. faceNormals], [], [.. triangles]);
    }

    // Two rising bell tones.
    private static byte[] Chime() => new Synth(0.6f)
        .Tone(Waveform.Sine, 0f, 0.3f, 880f, 880f, 0.5f, 0.005f, 0.2f)
        .Tone(Waveform.Sine, 0.12f, 0.45f, 1320f, 1320f, 0.45f, 0.005f, 0.3f)
        .Normalize(0.7f).ToWav();
}
