using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Scenes;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell.UI;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Scenes;

/// <summary>
/// The scene "ship-lineup": every ship of the catalogue but the placeholder, built as a display ship with a weapon in
/// each of its weapon slots, in rows by class (interceptors in front, destroyers at the back; USI on the left, MARS
/// on the right, each side by price with the special editions last), lit, under a camera that frames them all. A look at the whole fleet's content at once.
/// </summary>
public static class ShipLineupSceneBuilder
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = "ship-lineup";

    /// <summary>The rows' classes, front to back.</summary>
    public static IReadOnlyList<string> RowClasses { get; } = ["interceptor", "frigate", "destroyer"];

    /// <summary>The camera's pitch down onto the lineup, in degrees.</summary>
    public const float CameraPitch = 38f;

    /// <summary>How the ships are turned toward the camera (yaw, degrees): a three-quarter view of nose, wing and flank.</summary>
    public const float ShipYaw = 215f;

    /// <summary>Free space between neighbours, in metres.</summary>
    public const float Gap = 2.5f;

    /// <summary>Share of the view the lineup may take on each axis.</summary>
    public const float FrameShare = 0.92f;

    /// <summary>Registers the builder with the current world.</summary>
    public static void Register() => SceneManager.RegisterScene(SceneName, Build);

    /// <summary>Builds the scene.</summary>
    public static void Build(Scene scene)
    {
        ShipStandIn.BuildBackdrop();
        // The lineup is seen from afar: the backdrop's close fog would hide it.
        RenderSettings.fog = false;
        var ships = BuildShips();
        var cameraObject = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var camera = cameraObject.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.Skybox;
        camera.fieldOfView = 45f;
        camera.nearClipPlane = 0.5f;
        camera.farClipPlane = 2000f;
        Frame(camera, ships.Select(s => (s.transform.position, Radius(s))).ToArray());
        GlobalOverlaysBuilder.Build();
    }

    /// <summary>
    /// Builds the lineup's ships: the catalogue's ships by row and side, each a display build with one weapon per weapon
    /// slot, placed side by side; the ships built, in row order (a ship whose build fails is left out).
    /// </summary>
    public static List<SpaceShipFighter> BuildShips()
    {
        if (BackendManager.GetAllShips().Count == 0)
        {
            BackendManager.LoadStartupCatalogue(null, "");
        }
        var weapons = BackendManager.GetWeaponModules().Where(m => m.name != CatalogueNames.EmptyWeapon).ToList();
        var records = BackendManager.GetAllShips().Where(s => s.name != CatalogueNames.EmptyShip).ToList();
        var built = new List<SpaceShipFighter>();
        var lineup = new GameObject("Lineup");
        float rowZ = 0f;
        for (int row = 0; row < RowClasses.Count; row++)
        {
            var inRow = records
                .Where(s => BackendManager.GetShipClass(s.shipClassId)?.name == RowClasses[row])
                .OrderBy(s => s.fraction)
                .ThenBy(s => BackendManager.GetCurrency(s.currencyId).name == CatalogueNames.CR ? 0 : 1)
                .ThenBy(s => s.price)
                .ToList();
            var rowShips = new List<SpaceShipFighter>();
            foreach (var record in inRow)
            {
                var shipset = new HttpShipset
                {
                    shipId = record._id,
                    weapons = Enumerable.Range(0, BackendManager.GetShipFighter(record.shipFighterId).weaponSlots)
                        .Select(slot => weapons.Count > 0 ? weapons[((built.Count + rowShips.Count) * 3 + slot) % weapons.Count]._id ?? "" : "")
                        .ToArray(),
                    subsystems = [],
                };
                var ship = ResourceBuildManager.Instance.BuildFullConstructionSpaceShipFighter(shipset, ResourceBuildManager.BuildType.dummy);
                if (ship != null)
                {
                    ship.transform.SetParent(lineup.transform, false);
                    ship.transform.localRotation = Rotation.Euler(0f, ShipYaw, 0f);
                    rowShips.Add(ship);
                }
            }
            if (rowShips.Count == 0)
            {
                continue;
            }
            float spacing = rowShips.Max(Radius) * 2f + Gap;
            float depth = rowShips.Max(Radius);
            rowZ += depth;
            for (int i = 0; i < rowShips.Count; i++)
            {
                rowShips[i].transform.localPosition = new Vector3((i - ((rowShips.Count - 1) / 2f)) * spacing, 0f, rowZ);
            }
            rowZ += depth + Gap;
            built.AddRange(rowShips);
        }
        return built;
    }

    /// <summary>
    /// Places <paramref name="camera"/> behind and above the spheres (centre, radius), pitched down by
    /// <see cref="CameraPitch"/> onto their middle, at the least distance (in 5 % steps) from which every sphere lies
    /// within <see cref="FrameShare"/> of the view.
    /// </summary>
    public static void Frame(Camera camera, IReadOnlyList<(Vector3 Centre, float Radius)> spheres)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var centre = Vector3.Zero;
        foreach (var s in spheres)
        {
            centre += s.Centre;
        }
        centre = spheres.Count > 0 ? centre / spheres.Count : Vector3.Zero;
        var rotation = Rotation.Euler(CameraPitch, 0f, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        float tanY = MathF.Tan(camera.fieldOfView * MathF.PI / 360f) * FrameShare;
        float tanX = tanY * camera.aspect;
        float distance = 5f;
        for (int step = 0; step < 200 && !Fits(centre - (forward * distance)); step++)
        {
            distance *= 1.05f;
        }
        camera.transform.SetPositionAndRotation(centre - (forward * distance), rotation);

        bool Fits(Vector3 eye)
        {
            foreach (var (c, r) in spheres)
            {
                var d = c - eye;
                float z = Vector3.Dot(d, forward);
                if (z - r <= camera.nearClipPlane
                    || MathF.Abs(Vector3.Dot(d, right)) + r > z * tanX
                    || MathF.Abs(Vector3.Dot(d, up)) + r > z * tanY)
                {
                    return false;
                }
            }
            return true;
        }
    }

    // The ship's reach from its origin: the farthest point of its hull collider, at least 1 m.
    private static float Radius(SpaceShipFighter ship)
    {
        var hull = ship.GetCollider()?.sharedMesh;
        float r = 1f;
        if (hull != null)
        {
            foreach (var p in hull.positions)
            {
                r = MathF.Max(r, p.Length());
            }
        }
        return r;
    }
}
