/*
 * Builds scene content from code alone: space lighting, a main camera, a ship assembled from
 * primitive meshes, and screen text. Each method creates its own new objects and the class holds
 * no state, so a second call adds a second set. The backdrop differs in that it also overwrites
 * the shared render settings, so a scene wanting other values, such as no fog, must set them after
 * that call. The ship is one spinning root whose pieces are attached as children through a common
 * helper.
 */
using System.Numerics;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Rendering;

namespace Velthornix.Game.Scenes;

/// <summary>A ship-like shape made of primitives, with the lit space backdrop around it, for scenes that have no ship models yet.</summary>
public static class ShipStandIn
{
    /// <summary>Sets up the sky, ambient light, fog and sun of a space backdrop.</summary>
    public static Light BuildBackdrop()
    {
        RenderSettings.ambientMode = AmbientMode.Trilight;
        RenderSettings.ambientSkyColor = new Color(0.30f, 0.34f, 0.45f, 1f);
        RenderSettings.ambientEquatorColor = new Color(0.16f, 0.17f, 0.22f, 1f);
        RenderSettings.ambientGroundColor = new Color(0.06f, 0.05f, 0.06f, 1f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Exponential;
        RenderSettings.fogColor = new Color(0.05f, 0.07f, 0.12f, 1f);
        // With exponential falloff, a density of 0.02 leaves about 86 % of an object's colour at
        // 7.5 units but only about 5 % at 150, which is why distant views turn the fog off.
        RenderSettings.fogDensity = 0.02f;
        // The emission repeats the fog colour's values, so faded objects approach a tone the sky
        // also has; change the two together.
        RenderSettings.skybox = new Material(new Color(0.01f, 0.02f, 0.06f, 1f), "Sky") { emission = new Color(0.05f, 0.07f, 0.12f, 1f) };

        var sunObject = new GameObject("Sun");
        var sun = sunObject.AddComponent<Light>();
        sun.color = new Color(1f, 0.95f, 0.85f, 1f);
        sun.intensity = 1.1f;
        sunObject.transform.rotation = Rotation.Euler(40f, -35f, 0f);
        RenderSettings.sun = sun;
        return sun;
    }

    /// <summary>A main camera at <paramref name="position"/> looking at <paramref name="target"/>, with the scene's listener.</summary>
    public static Camera BuildCamera(Vector3 position, Vector3 target)
    {
        var cameraObject = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var camera = cameraObject.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.Skybox;
        cameraObject.transform.position = position;
        // LookAt works from the current position, so the position must be set first.
        cameraObject.transform.LookAt(target);
        // The scene's one listener.
        cameraObject.AddComponent<AudioListener>();
        return camera;
    }

    /// <summary>The ship shape, turning slowly, with its hull in <paramref name="hullColor"/> and its trim in <paramref name="trimColor"/>.</summary>
    public static GameObject BuildShip(Color hullColor, Color trimColor)
    {
        var ship = new GameObject("Ship");
        // At 20 degrees per second a full turn takes 18 seconds, starting from the 30 degree yaw
        // set next.
        ship.AddComponent<Spin>().degreesPerSecond = 20f;
        ship.transform.rotation = Rotation.Euler(0f, 30f, 0f);
        // Parts share these material instances: a later change to the hull material shows on hull,
        // nose and both engines.
        var hull = new Material(hullColor, "Hull");
        var trim = new Material(trimColor, "Trim");
        var glass = new Material(new Color(0.15f, 0.35f, 0.55f, 1f), "Canopy") { emission = new Color(0.02f, 0.06f, 0.1f, 0f) };
        var glow = new Material(new Color(0.2f, 0.5f, 1f, 1f), "Engine glow") { emission = new Color(0.3f, 0.6f, 1f, 0f) };

        // Boxes carry their size in the mesh and keep a scale of one, while spheres and cylinders
        // are sized by scale. The nose sits at z 1.6, half the hull's 3.2 length, so it overlaps
        // the front end.
        Part(ship, "Hull", PrimitiveMeshes.CreateBox(new Vector3(0.9f, 0.45f, 3.2f)), hull, Vector3.Zero, Vector3.One);
        Part(ship, "Nose", PrimitiveMeshes.CreateSphere(), hull, new Vector3(0f, 0f, 1.6f), new Vector3(0.9f, 0.45f, 1.4f));
        Part(ship, "Canopy", PrimitiveMeshes.CreateSphere(), glass, new Vector3(0f, 0.28f, 0.7f), new Vector3(0.5f, 0.35f, 1.1f));
        Part(ship, "Wings", PrimitiveMeshes.CreateBox(new Vector3(3.6f, 0.08f, 1.1f)), trim, new Vector3(0f, -0.05f, -0.5f), Vector3.One);
        Part(ship, "Fin", PrimitiveMeshes.CreateBox(new Vector3(0.08f, 0.8f, 0.8f)), trim, new Vector3(0f, 0.55f, -1.2f), Vector3.One);
        foreach (float x in (ReadOnlySpan<float>)[-0.3f, 0.3f])
        {
            var engine = Part(ship, "Engine", PrimitiveMeshes.CreateCylinder(), hull, new Vector3(x, 0f, -1.75f), new Vector3(0.34f, 0.25f, 0.34f));
            // Tips the cylinder's Y axis onto the ship's Z axis, so the 0.25 in its scale becomes
            // length along the ship and the two 0.34 values its width.
            engine.transform.localRotation = Rotation.Euler(90f, 0f, 0f);
            Part(ship, "Exhaust", PrimitiveMeshes.CreateSphere(), glow, new Vector3(x, 0f, -2.0f), new Vector3(0.26f, 0.26f, 0.12f));
        }
        return ship;
    }

    /// <summary>A text line drawn over the view.</summary>
    public static ScreenLabel Label(string name, string text, Vector2 position, int fontSize)
    {
        var label = new GameObject(name).AddComponent<ScreenLabel>();
        label.text = text;
        label.position = position;
        label.fontSize = fontSize;
        label.color = new Color(0.92f, 0.95f, 1f, 1f);
        return label;
    }

    /// <summary>
    /// Attaches without keeping the world pose, so position and scale count in the parent's space
    /// and the piece takes on the root's existing yaw and its spin.
    /// </summary>
    private static GameObject Part(GameObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }
}
