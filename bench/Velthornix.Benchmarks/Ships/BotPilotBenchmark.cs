/*
 * Setup builds one headless world and keeps each bot's pilot and flight model at the same index in
 * two arrays. Frame then calls those components directly and never steps the host, so a
 * measurement holds just the pilots' and models' own work. Setup has to run first, since it fills
 * the arrays and gives the attacking half their targets.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Physics;
using Velthornix.Game.Ships;

namespace Velthornix.Benchmarks.Ships;

/// <summary>
/// One frame of 8 bots: each pilot's late think step (steering, the firing band and cone) and its ship's flight-model
/// physics step and angular speed cap. Half the bots attack a ship of the other half inside the firing band, the
/// others patrol. Target: at most 20 microseconds and 0 bytes per frame.
/// </summary>
[MemoryDiagnoser]
public class BotPilotBenchmark
{
    private const int Bots = 8;

    private HeadlessHost _host = null!;
    private readonly AIShipFighter[] _pilots = new AIShipFighter[Bots];
    private readonly SpaceShipPhysicalBasedModel[] _models = new SpaceShipPhysicalBasedModel[Bots];

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        // A fixed seed makes the pilots' random choices repeat from run to run, so results stay
        // comparable.
        AIShipFighter.WorldRandom = new SeededRandom(5);
        var ships = new SpaceShipFighter[Bots];
        for (int i = 0; i < Bots; i++)
        {
            var go = new GameObject("bot") { layer = 9 };
            // Integer division makes two rows of four: bot 1 stands at (150, 0, 0) and bot 5 at
            // (150, 0, 300).
            go.transform.position = new Vector3(i % 4 * 150f, 0f, i / 4 * 300f);
            var body = go.AddComponent<Rigidbody>();
            body.mass = 28f;
            go.AddComponent<SphereCollider>().radius = 3f;
            var ship = go.AddComponent<SpaceShipFighter>();
            ship.rigidbody = body;
            var model = go.AddComponent<SpaceShipPhysicalBasedModel>();
            ship.spaceShipPhysicalBasedModel = model;
            // Bots i and i + 4 share parity, so both fly modes occur among the attackers and among
            // the patrollers.
            model.flyMode = i % 2 == 0 ? PhysicsFlyMode.Fighter : PhysicsFlyMode.HeavyShip;
            model.useAutoHorizont = true;
            model.autoHorizon = true;
            model.engiePower = 3080f;
            model.pitch = 85.7f;
            model.yaw = 68.56f;
            model.roll = 128.55f;
            model.maxPitch = 1464f;
            model.maxYaw = 1171.2f;
            model.maxRoll = 2049.6f;
            model.zAxisPower = new AnimationCurve(new Keyframe(0f, 0.1f), new Keyframe(0.5f, 0.4f), new Keyframe(1f, 0.6f));
            ship.SetObjectType((int)ResourceBuildManager.BuildType.ai);
            var pilot = go.AddComponent<AIShipFighter>();
            pilot.ApplyDifficulty(3);
            pilot.Init(Vector3.Zero, 2000f);
            ships[i] = ship;
            _pilots[i] = pilot;
            _models[i] = model;
        }
        _host.Step(0.02f);
        // Bots 0 to 3 take 4 to 7 as targets, each 300 units away along z as placed. Pilot and
        // ship are both told of the target.
        for (int i = 0; i < Bots / 2; i++)
        {
            _pilots[i].target = ships[i + Bots / 2];
            _pilots[i].State = AIShipFighter.AIState.attack;
            ships[i].SetTarget(ships[i + Bots / 2]);
        }
        // One unmeasured pass runs first-call work before timing starts.
        Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame()
    {
        for (int i = 0; i < Bots; i++)
        {
            _pilots[i].Think();
            var model = _models[i];
            model.Step();
            model.LimitAngularVelocity();
        }
    }
}
