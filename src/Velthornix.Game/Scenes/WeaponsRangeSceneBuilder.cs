using System.Globalization;
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Scenes;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Match;
using Velthornix.Game.Shell.UI;
using Velthornix.Game.Ships;
using Rotation = Velthornix.Engine.Maths.Rotation;

namespace Velthornix.Game.Scenes;

/// <summary>
/// The scene "weapons-range": two ships of the catalogue, built by the ship builder and held still, fire their guns
/// and missile launchers without pause at a target ship 150 units ahead, seen from the side; the charges fly, hit
/// and report their damage, and a label counts the hits. A look at weapons, charges, trails and rays at work.
/// </summary>
public static class WeaponsRangeSceneBuilder
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = "weapons-range";

    /// <summary>The distance from the shooters to the target.</summary>
    public const float TargetDistance = 150f;

    /// <summary>The shooters' loadouts: ship, then one weapon per slot.</summary>
    public static IReadOnlyList<string[]> Shooters { get; } =
    [
        ["usi-bastion-mk1", "gatling-gun-mk3", "missile-launcher-mk2"],
        ["usi-falcon-mk2", "pulse-laser-mk2", "autocannon-mk2"],
    ];

    /// <summary>The target ship.</summary>
    public const string TargetShip = "mrs-titan-mk1";

    /// <summary>Registers the builder with the current world.</summary>
    public static void Register() => SceneManager.RegisterScene(SceneName, Build);

    /// <summary>Builds the scene.</summary>
    public static void Build(Scene scene)
    {
        ShipStandIn.BuildBackdrop();
        RenderSettings.fog = false;
        var range = new GameObject("Range").AddComponent<WeaponsRange>();
        range.Setup();
        var cameraObject = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var camera = cameraObject.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.Skybox;
        camera.fieldOfView = 50f;
        camera.nearClipPlane = 0.5f;
        camera.farClipPlane = 3000f;
        var middle = new Vector3(0f, 0f, TargetDistance * 0.5f);
        cameraObject.transform.SetPositionAndRotation(middle + new Vector3(-135f, 32f, -5f), Rotation.LookRotation(middle - (middle + new Vector3(-135f, 32f, -5f))));
        GlobalOverlaysBuilder.Build();
    }

    /// <summary>
    /// The range's fire control: every frame each shooter's weapons target the target ship, aim at it and fire; the hits
    /// the shooters' network sides receive are counted on a label.
    /// </summary>
    public sealed class WeaponsRange : Behaviour
    {
        private readonly List<SpaceShipFighter> _shooters = [];
        private SpaceShipFighter? _target;
        private ScreenLabel? _label;
        private int _hits;
        private int _shownHits = -1;

        /// <summary>The hits reported so far.</summary>
        public int Hits => _hits;

        /// <summary>The ships that fire.</summary>
        public IReadOnlyList<SpaceShipFighter> ShootersBuilt => _shooters;

        /// <summary>The ship fired at, or none when it can't be built.</summary>
        public SpaceShipFighter? Target => _target;

        /// <summary>Builds the ships and the label.</summary>
        public void Setup()
        {
            if (BackendManager.GetAllShips().Count == 0)
            {
                BackendManager.LoadStartupCatalogue(null, "");
            }
            _target = Build(TargetShip, [], new Vector3(0f, 0f, TargetDistance), Rotation.Euler(0f, 90f, 0f), viewId: 100, Team.red);
            for (int i = 0; i < Shooters.Count; i++)
            {
                var loadout = Shooters[i];
                var ship = Build(loadout[0], loadout[1..], new Vector3((i - 0.5f) * 40f, 0f, 0f), Quaternion.Identity, viewId: 1 + i, Team.blue);
                if (ship is not null)
                {
                    _shooters.Add(ship);
                }
            }
            _label = new GameObject("Hits").AddComponent<ScreenLabel>();
            _label.position = new Vector2(16f, 16f);
        }

        /// <inheritdoc/>
        protected override void Update()
        {
            if (_target is null || !_target)
            {
                return;
            }
            var aim = _target.transform.position;
            foreach (var ship in _shooters)
            {
                foreach (var weapon in ship.weapons)
                {
                    if (weapon)
                    {
                        weapon!.SetTarget(_target);
                        weapon.SetAttackPoint(aim);
                        weapon.ActivateWeapon();
                    }
                }
            }
            if (_label is not null && _shownHits != _hits)
            {
                _shownHits = _hits;
                _label.text = string.Create(CultureInfo.InvariantCulture, $"weapons-range: {_hits} hits");
            }
        }

        private SpaceShipFighter? Build(string shipName, string[] weaponNames, Vector3 position, Quaternion rotation, int viewId, Team team)
        {
            var record = BackendManager.GetAllShips().FirstOrDefault(s => s.name == shipName);
            if (record is null)
            {
                return null;
            }
            var modules = BackendManager.GetWeaponModules();
            var shipset = new HttpShipset
            {
                shipId = record._id,
                weapons = weaponNames.Select(n => modules.FirstOrDefault(m => m.name == n)?._id ?? "").ToArray(),
                subsystems = [],
            };
            var ship = ResourceBuildManager.Instance.BuildFullConstructionSpaceShipFighter(shipset, ResourceBuildManager.BuildType.dummy);
            if (ship is null)
            {
                return null;
            }
            ship.transform.SetPositionAndRotation(position, rotation);
            ship.networkBehaviour = new RangeSide(this, viewId, team);
            ship.Init();
            for (int i = 0; i < ship.weapons.Count; i++)
            {
                if (ship.weapons[i] is { } weapon && weapon)
                {
                    weapon.Init(ship, i);
                    weapon.ForceRecharge();
                }
            }
            return ship;
        }

        // The range's ships decide their own hits (as a bot's would be) and only count what they would send.
        private sealed class RangeSide(WeaponsRange range, int viewId, Team team) : IShipNetworkSide
        {
            public bool isLocalPlayer => false;

            public event Action<bool, int>? LockingEvent
            {
                add { }
                remove { }
            }

            public bool IsBotUnderMyControl() => true;

            public int GetNetworkId() => viewId;

            public Team GetTeam() => team;

            public void CmdDamage(AttackArgs attackArgs) => range._hits++;

            public void CmdLocking(bool isLocked, int targetInstanceId)
            {
            }

            public void CmdFireDamage(float shieldDamage, float structureDamage, AttackArgs attackArgs)
            {
            }
        }
    }
}
