using System.Numerics;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Templates;
using Velthornix.Game.Match;
using Velthornix.Game.Match.World;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Tests.Ships;

/// <summary>
/// A headless world with real physics and a "charges" bundle in the built-in resources: "bolt" (a projectile at 600
/// units per second), "blast" (the same with a splash), "missile" (predictive guidance) and "beam" (a ray); ships and
/// guns made to order. Frames of 1/128 s, a binary fraction, so times add up without drift.
/// </summary>
internal sealed class WeaponRange : IDisposable
{
    public const float Frame = 1f / 128f;

    public WeaponRange()
    {
        Host = new HeadlessHost();
        GameLayers.Apply(Host.World);
        var charges = new BundleWriter();
        Add(charges, "bolt", go => go.AddComponent<Projectile>().timeLife = 2f);
        Add(charges, "missile", go =>
        {
            var p = go.AddComponent<Projectile>();
            p.timeLife = 10f;
            p.guidance = true;
            p.guidanceType = GuidanceType.Predictive;
            p.guidanceSpeed = 2f;
            p.dangerMarker = true;
            // Guidance steers a body, as the shipped missiles carry.
            var body = go.AddComponent<Rigidbody>();
            body.drag = 0f;
            body.angularDrag = 0f;
            p.rigidbody = body;
        });
        Add(charges, "beam", go =>
        {
            var ray = go.AddComponent<ChargeRay>();
            ray.timeLife = 1f;
            ray.lineRenderer = go.AddComponent<LineRenderer>();
        });
        var builtin = new BuiltinResources();
        builtin.Add("charges", charges.ToBytes());
        ShellContent.builtinResources = builtin;
        Host.Step(0f);
    }

    public HeadlessHost Host { get; }

    public float Now => Host.World.Time.time;

    public void Dispose() => Host.Dispose();

    private static void Add(BundleWriter bundle, string name, Action<GameObject> build)
    {
        var go = new GameObject(name);
        build(go);
        go.GetComponent<Charge>()!.chargeSpeed = 600f;
        bundle.Add(name, AssetKind.Template, TemplateSerializer.SerializeToUtf8Bytes(go));
        EngineObject.DestroyImmediate(go);
    }

    /// <summary>A fighter at <paramref name="position"/> facing +z with a sphere collider on layer 9 and a recording network side.</summary>
    public SpaceShipFighter Ship(string name, Vector3 position, int viewId, bool local = true, int weaponSlots = 4, float radius = 2f, Team team = Team.none)
    {
        var go = new GameObject(name) { layer = GameLayers.Ships };
        go.transform.position = position;
        go.AddComponent<SphereCollider>().radius = radius;
        var ship = go.AddComponent<SpaceShipFighter>();
        ship.weaponSlots = weaponSlots;
        ship.random = new SeededRandom(viewId);
        ship.networkBehaviour = new FakeShipSide(viewId, local, team);
        ship.Init();
        return ship;
    }

    /// <summary>A gun on <paramref name="owner"/> (or none) in slot <paramref name="slot"/>, its muzzle 3 units ahead, firing <paramref name="chargeName"/>.</summary>
    public Gun Gun(SpaceShipFighter? owner, int slot = 0, string chargeName = "bolt", Action<Gun>? figures = null)
    {
        var go = new GameObject("gun");
        if (owner)
        {
            go.transform.SetParent(owner!.transform, false);
        }
        var barrel = new GameObject("barrel");
        barrel.transform.SetParent(go.transform, false);
        var muzzle = new GameObject("muzzle");
        muzzle.transform.SetParent(barrel.transform, false);
        muzzle.transform.localPosition = new Vector3(0f, 0f, 3f);
        var gun = go.AddComponent<Gun>();
        gun.turretGun = barrel.transform;
        gun.firePoint = [muzzle.transform];
        gun.chargeCount = 1000;
        gun.tempOfFire = 0.2f;
        gun.preparationTime = 0.5f;
        gun.overHeating = 100f;
        gun.rechargeTime = 1f;
        gun.damageMin = 10f;
        gun.damageMax = 10f;
        gun.trackingType = WeaponTurretTrackingType.STATIC;
        figures?.Invoke(gun);
        var template = ResourceLoader.Instance.Load(Velthornix.Game.Ships.Gun.ChargesPath + chargeName, true);
        gun.charge = template.GetComponent<Charge>();
        gun.charge!.CompleteUsing();
        gun.Init(owner, slot);
        return gun;
    }

    /// <summary>Steps whole frames for <paramref name="seconds"/>.</summary>
    public void Run(float seconds) => Host.StepFrames((int)MathF.Round(seconds / Frame), Frame);

    /// <summary>Steps one frame.</summary>
    public void Step() => Host.Step(Frame);

    /// <summary>Holds a weapon's trigger: one fire request per frame in the update phase, or late in the frame.</summary>
    public sealed class Trigger : Behaviour
    {
        public Weapon? weapon;

        public bool held = true;

        public bool late;

        protected override void Update()
        {
            if (held && !late)
            {
                weapon!.ActivateWeapon();
            }
        }

        protected override void LateUpdate()
        {
            if (held && late)
            {
                weapon!.ActivateWeapon();
            }
        }
    }

    public static Trigger Hold(Weapon weapon, bool late = false)
    {
        var trigger = new GameObject("trigger").AddComponent<Trigger>();
        trigger.weapon = weapon;
        trigger.late = late;
        return trigger;
    }
}
