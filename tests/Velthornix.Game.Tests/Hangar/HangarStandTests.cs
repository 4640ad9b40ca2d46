/*
 * Checks ship building and camera placement by driving HangarShipBuilder and HangarCamera
 * directly, in a headless HangarWorld that each test creates and disposes. The usual path is to
 * make a shipset from a catalogue ship, hand it to the stand, step a frame, and then look at
 * loadedShip, the mounting point or the rig. The stand, the catalogue and the rig are reached
 * through static members, so the HangarWorld has to exist before they are used. Expected camera
 * values come from the rig's own look points, limits and speed where it has them, and from literal
 * numbers for the weapon view.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Scenes;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Hangar;
using Velthornix.Game.Match.World;
using Velthornix.Game.Scenes;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Tests.Hangar;

/// <summary>The shipped hangar scene from the shipped bundles, without services: the stand and the camera rig.</summary>
public sealed class HangarStandTests
{
    [Fact]
    public void The_stand_builds_a_record_object_once_and_every_other_object_again()
    {
        using var w = new HangarWorld();
        var record = w.Shipset(w.Ships("interceptor")[0]);
        int builds = 0;
        // The event can also arrive with a null ship; only calls that carry a ship count as
        // builds.
        HangarShipBuilder.onShipBuildEvent += (ship, _) => builds += ship is null ? 0 : 1;

        // (what is asked, in order) -> builds
        (string Case, Action Ask, int Builds)[] table =
        [
            ("the same shipset object twice", () => { HangarShipBuilder.ChangeShip(record); HangarShipBuilder.ChangeShip(record); }, 1),
            ("a re-fetched copy of it", () => HangarShipBuilder.ChangeShip(w.Shipset(w.Ships("interceptor")[0])), 1),
            ("two records of one id", () => { HangarShipBuilder.ChangeShip(w.Shipset(w.Ships("frigate")[0])); HangarShipBuilder.ChangeShip(w.Shipset(w.Ships("frigate")[0])); }, 2),
            ("the same catalogue ship twice", () => { var ship = w.Ships("destroyer")[0]; HangarShipBuilder.ChangeShip(ship); HangarShipBuilder.ChangeShip(ship); }, 1),
        ];
        // The rows share one world and run in order, so each starts with the previous row's ship
        // on the stand. The second row depends on this: its shipset equals the first row's in
        // content, yet one build is expected because it is a new object.
        foreach (var (name, ask, expected) in table)
        {
            // Reset for each row, so that the count covers this row's requests alone.
            builds = 0;
            ask();
            w.Step();
            Assert.True(expected == builds, $"{name}: {builds} builds");
            // However many builds a row caused, one fighter may remain under the mounting point
            // after the step; a second would be a replaced ship left behind.
            Assert.Single(HangarShipBuilder.getShipMountingPoint!.GetComponentsInChildren<SpaceShipFighter>());
        }
    }

    [Fact]
    public void A_placeholder_or_missing_ship_leaves_the_stand_empty_and_the_default_view_on_look_point_1()
    {
        using var w = new HangarWorld();
        foreach (var shipId in new[] { Utilities.PlaceholderShipId, "", "no-such-ship" })
        {
            // A real frigate goes up first in each round, so an empty stand afterwards shows that
            // the bad id removed a ship and not merely that none was built.
            HangarShipBuilder.ChangeShip(w.Shipset(w.Ships("frigate")[0]));
            HangarShipBuilder.ChangeShip(new HttpShipset { shipId = shipId, weapons = [], subsystems = [] });
            w.Step();
            Assert.Null(HangarShipBuilder.loadedShip);
            Assert.Empty(HangarShipBuilder.getShipMountingPoint!.GetComponentsInChildren<SpaceShipFighter>());
            w.Rig.DefaultCamera();
            // The frigate just removed would have led to look point 6, so point 1 also shows that
            // its class no longer counts.
            Assert.Equal(w.Rig.lookPoints[1]!.transform.position, w.Rig.rootPosition);
        }
    }

    [Fact]
    public void A_weapon_preview_replaces_the_slots_weapon_once_per_module_object_and_a_subsystem_changes_nothing()
    {
        using var w = new HangarWorld();
        HangarShipBuilder.ChangeShip(w.Shipset(w.Ships("frigate")[0]));
        w.Step();
        var ship = HangarShipBuilder.loadedShip!;
        var first = ship.weapons[0]!;
        int events = 0;
        // Counts every build event, with or without a ship, so zero means that the stand did not
        // react at all.
        HangarShipBuilder.onShipBuildEvent += (_, _) => events++;

        var subsystem = BackendManager.GetSubsystemModules().First(m => m.name != CatalogueNames.EmptySubsystem);
        HangarShipBuilder.ChangeModule(subsystem, 0);
        w.Step();
        Assert.Equal(0, events);
        Assert.Same(first, ship.weapons[0]);

        // Picks a gun that differs from the fitted one by comparing its prefab path with the
        // component's name and with the end of the object's name, since a same-looking replacement
        // would prove little. A null path is swapped for a question mark because EndsWith does not
        // accept null.
        var other = BackendManager.GetWeaponModules().First(m => m.name != CatalogueNames.EmptyWeapon && m.pathToPrefab != first.name && !first.gameObject.name.EndsWith(m.pathToPrefab ?? "?", StringComparison.Ordinal));
        HangarShipBuilder.ChangeModule(other, 0);
        w.Step();
        Assert.True(events > 0);
        var previewed = ship.weapons[0]!;
        Assert.NotSame(first, previewed);
        // The variable still holds its reference, so this can be true only through the engine
        // type's own equality, which treats a destroyed object as null.
        Assert.True(first == null, "the slot's old weapon is still there");
        Assert.Single(ship.weaponMountingPoints[0]!.GetComponentsInChildren<Weapon>());

        // Asking again with the same module object must raise no event. After ResetModuelHash the
        // same object counts as new: the weapon is built once more, and the mount must again hold
        // a single weapon.
        events = 0;
        HangarShipBuilder.ChangeModule(other, 0);
        Assert.Equal(0, events);
        HangarShipBuilder.ResetModuelHash();
        HangarShipBuilder.ChangeModule(other, 0);
        w.Step();
        Assert.True(events > 0);
        Assert.NotSame(previewed, ship.weapons[0]);
        Assert.Single(ship.weaponMountingPoints[0]!.GetComponentsInChildren<Weapon>());
    }

    [Fact]
    public void Every_catalogue_ship_fully_fitted_builds_on_the_stand_as_a_display_ship()
    {
        using var w = new HangarWorld();
        // The empty catalogue entry is left out because it is not a ship to build.
        foreach (var record in BackendManager.GetAllShips().Where(s => s.name != CatalogueNames.EmptyShip))
        {
            HangarShipBuilder.ChangeShip(w.Shipset(record));
            w.Step();
            var ship = HangarShipBuilder.loadedShip;
            Assert.True(ship is not null, $"{record.name} was not built");
            Assert.Equal(ResourceBuildManager.BuildType.dummy, ship.objectType);
            Assert.Same(HangarShipBuilder.getShipMountingPoint, ship.transform.parent);
            Assert.Equal(Vector3.Zero, ship.transform.localPosition);
            Assert.Null(ship.GetComponent<SpaceShipNetworkBehaviour>());
            // The pattern passes when the component is missing as well as when it is disabled; the
            // body check below likewise accepts no body or a kinematic one.
            Assert.True(ship.GetComponent<SpaceShipPhysicalBasedModel>() is not { enabled: true }, $"{record.name} flies");
            Assert.True(ship.GetRigidbody() is not { isKinematic: false }, $"{record.name} has a moving body");
            var fighter = BackendManager.GetShipFighter(record.shipFighterId);
            // The fighter record gives the number of slots, and the count is tested before the
            // index, so a list that is too short fails with the slot's name instead of an
            // exception.
            Assert.All(Enumerable.Range(0, fighter.weaponSlots), slot => Assert.True(ship.weapons.Count > slot && ship.weapons[slot] != null, $"{record.name} slot {slot}"));
            // A weapon without an effects child passes; if there is one, at any depth, its object
            // has to be inactive.
            Assert.All(ship.weapons, weapon => Assert.True(FindChild(weapon!.transform, ResourceBuildManager.EffectsChildName) is not { } fx || !fx.gameObject.activeSelf, $"{record.name}: a weapon's effects show"));
            Assert.All(ship.subsystems.Where(s => s != null), s => Assert.False(s!.enabled, $"{record.name}: {s.GetType().Name} runs"));
        }
    }

    [Fact]
    public void The_camera_distance_comes_from_the_field_of_view_follower_whatever_a_view_passes()
    {
        using var w = new HangarWorld();
        HangarShipBuilder.ChangeShip(w.Shipset(w.Ships("frigate")[0]));
        w.Step();
        var rig = w.Rig;
        var fov = rig.targetFieldOfView!;
        (string View, Action Apply)[] views =
        [
            ("default", rig.DefaultCamera),
            ("ship orbit at -3", () => rig.ActiveShipCameraOrbit(-3f)),
            ("modules orbit at -300", () => rig.ActiveModulesCameraOrbit(-300f)),
            ("weapon orbit at -1", () => rig.ActiveWeaponCameraOrbit(1, -1f)),
            ("a distance of 2 set by hand", () => { rig.DefaultCamera(); rig.SetCameraDistance(2f); fov.requiredDistance = 1f; }),
        ];
        // The views run one after another on the same rig. The last one sets the camera distance
        // to 2 but the follower to 1, so the two disagree and the result shows which one wins.
        foreach (var (name, apply) in views)
        {
            apply();
            // Eight seconds are 400 frames, which gives the camera time to settle before it is
            // measured.
            w.Run(8f);
            // The follower's distance counts unless it is below the rig's minimum. With a minimum
            // of 3, for example, a request of 1 would give 3.
            float expected = MathF.Max(fov.requiredDistance, rig.distanceMin);
            // The camera sits on the negative Z axis of its parent, so a distance of 5 means a
            // local Z of -5 and the sum is near zero.
            Assert.True(MathF.Abs(rig.cameraDistance!.transform.localPosition.Z + expected) < 0.05f,
                $"{name}: camera at {rig.cameraDistance.transform.localPosition.Z}, follower asks {fov.requiredDistance}");
            if (name == "default")
            {
                Assert.Equal(HangarCamera.DefaultDistance, fov.requiredDistance);
            }
        }
    }

    [Fact]
    public void The_default_view_takes_the_look_point_of_the_ships_class_only_with_a_ship_on_the_stand()
    {
        using var w = new HangarWorld();
        foreach (var (shipClass, point) in new[] { ("interceptor", 1), ("frigate", 6), ("destroyer", 7) })
        {
            HangarShipBuilder.ChangeShip(w.Shipset(w.Ships(shipClass)[0]));
            w.Step();
            w.Rig.DefaultCamera();
            Assert.True(w.Rig.lookPoints[point]!.transform.position == w.Rig.rootPosition, $"{shipClass} does not use look point {point}");
        }
        // The destroyer came last and had the view on point 7, so falling back to point 1 is a
        // visible change.
        HangarShipBuilder.RemoveShip();
        w.Rig.DefaultCamera();
        Assert.Equal(w.Rig.lookPoints[1]!.transform.position, w.Rig.rootPosition);
    }

    [Fact]
    public void The_weapon_view_turns_the_root_by_the_mounts_quadrant_on_real_mounts()
    {
        using var w = new HangarWorld();
        // Gathers the distinct rotations that were expected, to show at the end that the loop met
        // more than one quadrant.
        var seen = new HashSet<Vector3>();
        foreach (var record in w.Ships("frigate").Concat(w.Ships("destroyer")))
        {
            HangarShipBuilder.ChangeShip(w.Shipset(record));
            w.Step();
            var ship = HangarShipBuilder.loadedShip!;
            for (int slot = 0; slot < ship.weaponMountingPoints.Length; slot++)
            {
                var mount = ship.weaponMountingPoints[slot]!;
                w.Rig.OnWeaponSelect(slot);
                // The signs of the mount's offset from the ship pick the quadrant, and zero counts
                // as positive. An offset of (-2, 1, 0) gives (true, false) and so the rotation
                // (25, 145, 0).
                var p = mount.position - ship.transform.position;
                Vector3 expected = (p.X < 0f, p.Y < 0f) switch
                {
                    (true, true) => new Vector3(-5.644f, 124.11f, -0.636f),
                    (true, false) => new Vector3(25f, 145f, 0f),
                    (false, true) => new Vector3(-10.546f, -137.353f, 0.524f),
                    _ => new Vector3(15f, -130f, 0f),
                };
                Assert.Equal(expected, w.Rig.rootRotation);
                // The root stands half a unit above the mount and one unit along Z in world axes,
                // whichever quadrant was chosen.
                Assert.Equal(mount.position + new Vector3(0f, 0.5f, 1f), w.Rig.rootPosition);
                seen.Add(expected);
            }
        }
        // The ships' mounts cover both sides.
        Assert.True(seen.Count >= 2, string.Join(", ", seen));
    }

    [Fact]
    public void A_drag_through_the_event_system_turns_the_pitch_by_screen_heights_clamped_and_the_yaw_freely()
    {
        using var w = new HangarWorld();
        var rig = w.Rig;
        var pointer = new SyntheticPointer();
        // The synthetic pointer has to be in place before the first step, so that the event system
        // reads the test's moves from the start.
        EventSystem.For(w.Host.World).pointer = pointer;
        var start = new Vector2(800f, 300f);
        pointer.MoveTo(start);
        w.Step();
        pointer.Press();
        w.Step();
        // Past the drag threshold first.
        pointer.MoveTo(start + new Vector2(0f, 20f));
        w.Step();
        // Taken after the threshold has been crossed, so the first 20 pixels do not enter the sums
        // below.
        var before = rig.targetRotation;
        for (int i = 1; i <= 5; i++)
        {
            pointer.MoveTo(start + new Vector2(0f, 20f + (20f * i)));
            w.Step();
        }
        // Five moves of 20 pixels are 100 of the screen's 1000, hence a tenth of the speed. Moving
        // up lowers the pitch, and the yaw must stay as it was.
        Assert.Equal(before.X - (0.1f * rig.speed), rig.targetRotation.X, 3);
        Assert.Equal(before.Y, rig.targetRotation.Y, 3);

        // Far up: the pitch stops at its limit. Sideways over twice the screen height: the yaw goes on.
        for (int i = 1; i <= 10; i++)
        {
            pointer.MoveTo(start + new Vector2(200f * i, 120f + (100f * i)));
            w.Step();
        }
        // The pointer ends 2000 pixels to the side, twice the screen height, so the yaw grows by
        // two times the speed. The height is the measure for both axes; the width of 1600 would
        // give 1.25.
        Assert.Equal(rig.xMinAngle, rig.targetRotation.X, 3);
        Assert.Equal(before.Y + (2f * rig.speed), rig.targetRotation.Y, 3);
        pointer.Release();
        w.Step();
    }

    /// <summary>
    /// Searches depth first and returns the first match, testing each child before its own
    /// descendants. The starting transform itself is not tested, and null means that no descendant
    /// has the name.
    /// </summary>
    private static Transform? FindChild(Transform t, string name)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (child.gameObject.name == name)
            {
                return child;
            }
            if (FindChild(child, name) is { } deeper)
            {
                return deeper;
            }
        }
        return null;
    }

    /// <summary>A headless world with the shipped content's resources and catalogue, the hangar scene loaded, a 1600x1000 screen.</summary>
    private sealed class HangarWorld : IDisposable
    {
        public HangarWorld()
        {
            // The order matters: the screen size, resources, texts, catalogue and scene
            // registration are all set up before the scene loads. The three frames at the end let
            // it start before a test uses the rig.
            Host = new HeadlessHost();
            GameLayers.Apply(Host.World);
            Screen.SetSize(Host.World, 1600, 1000);
            UISystem.For(Host.World).ScreenSize = new Vector2(1600f, 1000f);
            ShellContent.builtinResources = ShellContent.LoadBuiltinResources(Path.Combine(TestContent.Root, "Resources"));
            LocalizationContent.Load();
            BackendManager.LoadStartupCatalogue(null, "");
            GameScenes.RegisterAll();
            SceneManager.LoadScene(Utilities.MENU_SCENE);
            Step(3);
        }

        public HeadlessHost Host { get; }

        public HangarCamera Rig => HangarCamera.Instance!;

        /// <summary>
        /// Matches by class name; a ship whose class is not found is dropped. Callers take the
        /// first entry, so an empty result would end their test with an exception.
        /// </summary>
        public List<HttpShip> Ships(string shipClass) => BackendManager.GetAllShips()
            .Where(s => s.name != CatalogueNames.EmptyShip && BackendManager.GetShipClass(s.shipClassId)?.name == shipClass).ToList();

        // A shipset of the ship with the first gun in every weapon slot and a subsystem of each kind in its slots.
        public HttpShipset Shipset(HttpShip ship)
        {
            // Each call returns a new object, but the ids depend only on the ship, which is how
            // tests get two equal records that are not the same object. Subsystems are grouped by
            // type, one per group, and cut to the slot count: five types and three slots give
            // three ids, while two types would give only two.
            var fighter = BackendManager.GetShipFighter(ship.shipFighterId);
            var gun = BackendManager.GetWeaponModules().First(m => m.name != CatalogueNames.EmptyWeapon
                && BackendManager.GetModuleType(m.moduleTypeId!).name == CatalogueNames.Projectile);
            var subsystems = BackendManager.GetSubsystemModules().Where(m => m.name != CatalogueNames.EmptySubsystem)
                .GroupBy(m => m.moduleTypeId).Select(g => g.First()._id!).Take(fighter.subsystemSlots).ToArray();
            return new HttpShipset
            {
                _id = "set-" + ship._id,
                shipId = ship._id,
                active = true,
                weapons = Enumerable.Repeat(gun._id!, fighter.weaponSlots).ToArray(),
                subsystems = subsystems,
            };
        }

        public void Step(int frames = 1) => Host.StepFrames(frames, 0.02f);

        /// <summary>
        /// Converts seconds to whole frames of 0.02 s; the cast drops any remainder.
        /// </summary>
        public void Run(float seconds) => Step((int)(seconds / 0.02f));

        public void Dispose() => Host.Dispose();
    }
}
