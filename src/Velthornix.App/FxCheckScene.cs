using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Scenes;
using Velthornix.Engine.Timing;
using Velthornix.Game.Backend;
using Velthornix.Game.Match;
using Velthornix.Game.Ships;

namespace Velthornix.App;

/// <summary>
/// A development scene for the game's effects on a shipped ship (opened with <c>--scene fx-check --fx-case CASE</c>),
/// at the highest quality over black, the camera riding beside the ship and looking at its tail. At the scene's
/// frame <see cref="EventFrame"/>: "trail" sets full throttle and the ship flies off straight (its flames lengthen
/// and its trails draw a band behind the engines), "shield" starts hitting the ship's raised shield (a flash every
/// <see cref="HitEvery"/> frames), "explosion" destroys the ship (its "ship-death" burst).
/// </summary>
internal static class FxCheckScene
{
    public const string SceneName = "fx-check";

    /// <summary>The cases, as <c>--fx-case</c> takes them.</summary>
    public static readonly IReadOnlyList<string> Cases = ["trail", "shield", "explosion"];

    /// <summary>The scene frame of each case's event.</summary>
    public const int EventFrame = 60;

    /// <summary>Frames between two shield hits after the first.</summary>
    public const int HitEvery = 12;

    /// <summary>The ship's speed once it flies, units per second.</summary>
    public const float Speed = 60f;

    /// <summary>The ship shown.</summary>
    public const string ShipTemplate = "usi-falcon-mk1";

    /// <summary>The camera's place beside the ship, in the ship's frame, and the point it looks at.</summary>
    public static readonly Vector3 CameraAt = new(28f, 8f, -4f), LookAt = new(0f, 0f, -8f);

    private static readonly WorldLocal<string> s_case = new(static () => Cases[0]);

    /// <summary>The case the next build shows.</summary>
    public static string Case
    {
        get => s_case.Value;
        set => s_case.Value = value;
    }

    public static void Register() => SceneManager.RegisterScene(SceneName, _ => Build());

    private static void Build()
    {
        QualitySettings.SetQualityLevel(QualitySettings.maxLevel);
        RenderSettings.fog = false;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Velthornix.Engine.Maths.Rotation.Euler(40f, -60f, 0f);
        sun.intensity = 1.1f;
        RenderSettings.sun = sun;

        if (BackendManager.GetAllShips().Count == 0)
        {
            BackendManager.LoadStartupCatalogue(null, "");
        }
        var record = BackendManager.GetAllShips().FirstOrDefault(s => s.pathToPrefab == "ships/" + ShipTemplate);
        var ship = record is null ? null : ResourceBuildManager.Instance.BuildSpaceShipFighter(record._id, ResourceBuildManager.BuildType.ai);
        var cameraObject = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var camera = cameraObject.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.black;
        camera.fieldOfView = 50f;
        camera.farClipPlane = 5000f;
        cameraObject.AddComponent<LensFlareBatch>().gameCamera = camera;
        cameraObject.AddComponent<ShieldPostProcess>();
        if (ship is null)
        {
            return;
        }
        ship.networkBehaviour = new CheckSide();
        var body = ship.GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.isKinematic = true;
        }
        var model = ship.GetComponent<SpaceShipPhysicalBasedModel>();
        if (model is not null)
        {
            model.enabled = false;
        }
        var driver = ship.gameObject.AddComponent<Driver>();
        driver.camera = cameraObject.transform;
        driver.ship = ship;
        driver.fxCase = Case;
        driver.Follow();
    }

    /// <summary>
    /// The check's ship has no network and no pilot: not the local player's (which would bring the battle's camera rig),
    /// outside a battle its shield still shows.
    /// </summary>
    private sealed class CheckSide : IShipNetworkSide
    {
        public bool isLocalPlayer => false;

        public event Action<bool, int>? LockingEvent
        {
            add { }
            remove { }
        }

        public bool IsBotUnderMyControl() => false;

        public int GetNetworkId() => 1001;

        public void CmdDamage(AttackArgs attackArgs)
        {
        }

        public Team GetTeam() => Team.none;

        public void CmdLocking(bool isLocked, int targetInstanceId)
        {
        }

        public void CmdFireDamage(float shieldDamage, float structureDamage, AttackArgs attackArgs)
        {
        }
    }

    /// <summary>Runs the case: counts the scene's frames, moves the ship once it flies and keeps the camera beside it.</summary>
    private sealed class Driver : Behaviour
    {
        public Transform? camera;
        public SpaceShipFighter? ship;
        public string fxCase = Cases[0];
        private int _frame;
        private bool _flying;

        public void Follow()
        {
            if (camera is null || ship is null)
            {
                return;
            }
            camera.position = ship.transform.TransformPoint(CameraAt);
            camera.rotation = Velthornix.Engine.Maths.Rotation.LookRotation(ship.transform.TransformPoint(LookAt) - camera.position, Vector3.UnitY);
        }

        protected override void Update()
        {
            _frame++;
            if (ship is null)
            {
                return;
            }
            if (_frame == 2)
            {
                ship.SetThrottleForce(0f);
            }
            if (_frame == EventFrame)
            {
                Event();
            }
            if (fxCase == "shield" && _frame > EventFrame && (_frame - EventFrame) % HitEvery == 0)
            {
                Hit();
            }
            if (_flying)
            {
                ship.transform.position += ship.transform.forward * Speed * Time.deltaTime;
            }
        }

        protected override void LateUpdate() => Follow();

        private void Event()
        {
            switch (fxCase)
            {
                case "trail":
                    ship!.SetThrottle(1f);
                    _flying = true;
                    break;
                case "shield":
                    Hit();
                    break;
                default:
                    ship!.DestroyShip();
                    break;
            }
        }

        // A hit takes a little of the shield, never below half, so it stays up and flashes.
        private void Hit() => ship!.currentShieldCapacity = Math.Max(ship.shieldCapacity * 0.6f, ship.currentShieldCapacity - ship.shieldCapacity * 0.02f);
    }
}
