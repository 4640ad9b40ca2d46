/*
 * Builds the default cockpit from boxes and writes it as meshes, materials and one template that
 * refers to them. AddAssets registers each mesh and material under a name, stores it under that
 * same name, and only then writes the template. Inside the template, Child creates the positioned
 * objects and Model gives them a mesh and a material. The controller on the root receives the
 * camera, the panel renderers and the joystick, so those parts must exist before they are
 * assigned.
 */
using System.Numerics;
using Velthornix.Content.Maps;
using Velthornix.Content.Ships;
using Velthornix.Content.Sources;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Rendering;
using Velthornix.Game.Presentation.Cameras;

namespace Velthornix.Content.Presentation;

/// <summary>
/// The bundle "cockpits": "defaultCockpit", a cockpit frame made of boxes (dashboard, struts, canopy bar, two glowing
/// panels and a joystick) with its own camera, drawn on the cockpit layer over the battle view.
/// </summary>
public sealed class CockpitsBundle : IBundleSource
{
    /// <summary>The bundle's name.</summary>
    public const string Name = "cockpits";

    /// <summary>The cockpit every view mode names unless it says otherwise.</summary>
    public const string DefaultCockpit = "defaultCockpit";

    /// <summary>The layer the cockpit interior is drawn on (only its own camera sees it).</summary>
    public const int CockpitLayer = 13;

    /// <inheritdoc />
    public string BundleName => Name;

    /// <inheritdoc />
    public void AddAssets(BundleWriter bundle, ContentSources sources)
    {
        var t = new ContentTemplates();
        var frame = t.Asset(new MeshBuilder()
            .Box(new Vector3(0f, -0.55f, 1.2f), new Vector3(1.8f, 0.35f, 0.5f))
            .Box(new Vector3(-0.95f, 0f, 1.2f), new Vector3(0.08f, 1.4f, 0.08f))
            .Box(new Vector3(0.95f, 0f, 1.2f), new Vector3(0.08f, 1.4f, 0.08f))
            .Box(new Vector3(0f, 0.72f, 1.2f), new Vector3(1.9f, 0.06f, 0.08f))
            .ToMesh(), Name, "cockpit-frame");
        var panel = t.Asset(new MeshBuilder().Box(Vector3.Zero, new Vector3(0.5f, 0.18f, 0.02f)).ToMesh(), Name, "cockpit-panel");
        // The box is raised by half its height, so its foot lies at the object's origin and
        // turning the joystick tilts it about its base.
        var stick = t.Asset(new MeshBuilder().Box(new Vector3(0f, 0.12f, 0f), new Vector3(0.05f, 0.24f, 0.05f)).ToMesh(), Name, "cockpit-stick");
        var hull = t.Asset(new MaterialData { color = new Color(0.16f, 0.18f, 0.21f, 1f) }, Name, "cockpit-hull");
        var glow = t.Asset(new MaterialData { color = new Color(0.1f, 0.3f, 0.4f, 1f), emission = new Color(0.2f, 0.7f, 1f, 1f) }, Name, "cockpit-glow");
        // Reusing each mesh's own name keeps the stored asset and the reference in the template in
        // step.
        foreach (var mesh in new[] { frame, panel, stick })
        {
            bundle.Add(mesh.name, AssetKind.Mesh, mesh.ToBytes());
        }
        bundle.Add(hull.name, AssetKind.Material, hull.ToJson());
        bundle.Add(glow.name, AssetKind.Material, glow.ToJson());

        bundle.Add(DefaultCockpit, AssetKind.Template, t.Write(() =>
        {
            var root = new GameObject(DefaultCockpit) { layer = CockpitLayer };
            var controller = root.AddComponent<CockpitController>();
            var lens = Child(root, "CockpitCamera", Vector3.Zero);
            // Clearing only depth keeps the picture already drawn, and lets the cockpit cover it
            // whatever its distance. The mask holds the single bit of layer 13. The near plane of
            // 0.05 and far plane of 10 suit an interior that lies within about 1.5 units of the
            // camera.
            var camera = CameraLens.Add(lens, 5f, CameraClearFlags.Depth, 1 << CockpitLayer, farClipPlane: 10f, nearClipPlane: 0.05f);
            controller.cockpitCamera = camera;
            Model(Child(root, "Frame", Vector3.Zero), frame, hull);
            // The two panels mirror each other across the centre line, and the sign of x picks the
            // name.
            foreach (float x in new[] { -0.45f, 0.45f })
            {
                var p = Child(root, x < 0 ? "PanelLeft" : "PanelRight", new Vector3(x, -0.33f, 1.1f));
                Model(p, panel, glow);
                // Looked up only after Model has run, since that call is what adds the panel's
                // rendering components.
                controller.decorationPanels.Add(p.GetComponent<MeshRenderer>()!);
            }
            var joystick = Child(root, "Joystick", new Vector3(0f, -0.75f, 0.8f));
            Model(joystick, stick, hull);
            controller.joystick = joystick.transform;
            return root;
        }));
    }

    private static GameObject Child(GameObject parent, string name, Vector3 position)
    {
        // The layer is set on each child explicitly because the cockpit camera selects objects by
        // layer; a part left on another layer would be missing from its view.
        var child = new GameObject(name) { layer = CockpitLayer };
        child.transform.SetParent(parent.transform, false);
        // Set after parenting, so the position counts from the parent; all parts hang directly on
        // the root and share its space.
        child.transform.localPosition = position;
        return child;
    }

    /// <summary>
    /// Assigns the given mesh and material objects without building new ones, so both panels use
    /// the same pair.
    /// </summary>
    private static void Model(GameObject o, MeshData mesh, MaterialData material)
    {
        var model = o.AddComponent<MeshModel>();
        model.mesh = mesh;
        model.material = material;
    }
}
