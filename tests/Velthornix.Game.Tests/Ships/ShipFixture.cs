using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Physics;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Tests.Ships;

/// <summary>A headless world with a ship whose per-frame step runs every frame; frames of 1/16 s.</summary>
internal sealed class ShipFixture : IDisposable
{
    // A binary fraction, so half-second waits land on frame boundaries without drift.
    public const float Frame = 0.0625f;

    public ShipFixture(bool body = false)
    {
        Host = new HeadlessHost();
        Host.Step(0f);
        Ship = MakeShip("ship", body);
    }

    public HeadlessHost Host { get; }

    public SpaceShip Ship { get; }

    public List<(float Time, float Shield, float Hull, AttackArgs Args)> Hits { get; } = [];

    public static SpaceShip MakeShip(string name, bool body = false)
    {
        var go = new GameObject(name);
        if (body)
        {
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = 2f;
            rb.drag = 0f;
            rb.angularDrag = 0f;
            go.AddComponent<SphereCollider>().radius = 1f;
        }
        var ship = go.AddComponent<SpaceShip>();
        ship.rigidbody = go.GetComponent<Rigidbody>();
        ship.shieldCapacity = 0f;
        ship.hullArmor = 1000f;
        ship.shieldDamageFactor = 1f;
        ship.hullArmorDamageFactor = 1f;
        ship.onBoardFireResist = 1f;
        go.AddComponent<PerFrame>();
        ship.Init();
        return ship;
    }

    /// <summary>Records every applied hit with the world time.</summary>
    public ShipFixture RecordHits()
    {
        Ship.DamageTakenEvent += (s, h, a) => Hits.Add((Host.World.Time.time, s, h, a));
        return this;
    }

    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        Host.StepFrames(frames, Frame);
    }

    public static AttackArgs Hit(float damage, int attacker = 7, Vector3 point = default, Vector3 direction = default) =>
        new(damage, point, direction, receiver: 0, attacker);

    public void Dispose() => Host.Dispose();

    /// <summary>The battle ship's frame step, reduced to its damage model.</summary>
    private sealed class PerFrame : Behaviour
    {
        protected override void Update() => GetComponent<SpaceShip>()!.CalculateShipProperties();
    }
}
