using System.Numerics;
using Velthornix.Content.Maps;
using Velthornix.Content.Sources;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Game.Ships;

namespace Velthornix.Content.Ships;

/// <summary>
/// The bundle "subsystems": one template per subsystem module's template path, with the component its module type
/// builds (a radar, a sighting system or one of the six passive subsystems) and a small module casing, coloured by
/// type. The build fails, naming the module, on a type that builds no subsystem.
/// </summary>
public sealed class SubsystemsBundle : IBundleSource
{
    private readonly Func<ContentSources, ShipCatalogue> _catalogue;

    /// <summary>The modules of the catalogue in the sources, or of <paramref name="catalogue"/> when given.</summary>
    public SubsystemsBundle(Func<ContentSources, ShipCatalogue>? catalogue = null) => _catalogue = catalogue ?? ShipCatalogue.Read;

    /// <summary>The component each subsystem module type builds, by the type's exact name.</summary>
    public static IReadOnlyDictionary<string, Type> ComponentByType { get; } =
        SubsystemKinds.All.ToDictionary(k => k.TypeName, k => k.Component, StringComparer.Ordinal);

    /// <inheritdoc />
    public string BundleName => ShipCatalogue.SubsystemsBundle;

    /// <inheritdoc />
    public void AddAssets(BundleWriter bundle, ContentSources sources)
    {
        var catalogue = _catalogue(sources);
        var t = new ContentTemplates();
        var casing = t.Asset(new MeshBuilder()
            .Box(Vector3.Zero, new Vector3(0.5f, 0.3f, 0.6f))
            .Cylinder(new Vector3(0f, 0.15f, 0f), new Vector3(0f, 0.35f, 0f), 0.12f, 0.06f, 8)
            .ToMesh(), BundleName, "module-casing");
        bundle.Add(casing.name, AssetKind.Mesh, casing.ToBytes());
        var materials = new Dictionary<string, MaterialData>(StringComparer.Ordinal);
        var done = new HashSet<string>(StringComparer.Ordinal);
        foreach (var module in catalogue.Subsystems)
        {
            if (!ComponentByType.TryGetValue(module.ModuleType, out var type))
            {
                throw new InvalidDataException(
                    $"The subsystem module '{module.Name}' has the type '{module.ModuleType}', which builds no subsystem ({string.Join(", ", ComponentByType.Keys)}).");
            }
            if (!done.Add(module.Template))
            {
                continue;
            }
            if (!materials.TryGetValue(module.ModuleType, out var material))
            {
                material = t.Asset(new MaterialData { shader = ShipMaterials.Shader, color = TypeColour(module.ModuleType), emission = TypeColour(module.ModuleType) * 0.25f },
                    BundleName, "casing-" + module.ModuleType.ToLowerInvariant());
                bundle.Add(material.name, AssetKind.Material, material.ToJson());
                materials[module.ModuleType] = material;
            }
            bundle.Add(module.Template, AssetKind.Template, t.Write(() =>
            {
                var root = new GameObject(module.Template);
                root.AddComponent(type);
                ShipsBundle.Model(root, "Casing", casing, material);
                root.GetComponent<SpaceShipModule>()!.ChacheMeshRenderers();
                return root;
            }));
        }
    }

    // One hue per type, so a fitted ship's modules tell apart.
    private static Color TypeColour(string type) => type switch
    {
        "radar" => new Color(0.3f, 0.8f, 0.4f, 1f),
        "sightingSystem" => new Color(0.9f, 0.85f, 0.3f, 1f),
        "afterburnerinjector" => new Color(0.95f, 0.45f, 0.15f, 1f),
        "engineinjector" => new Color(0.85f, 0.3f, 0.2f, 1f),
        "thrustersinjector" => new Color(0.6f, 0.4f, 0.9f, 1f),
        "hulloptimization" => new Color(0.6f, 0.6f, 0.62f, 1f),
        "shieldextender" => new Color(0.3f, 0.6f, 1f, 1f),
        _ => new Color(0.4f, 0.8f, 0.95f, 1f),
    };
}
