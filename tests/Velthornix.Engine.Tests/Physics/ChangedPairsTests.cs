using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Physics;

namespace Velthornix.Engine.Tests.Physics;

/// <summary>
/// Trigger pairs are tested only when a side changed: a zone full of resting bodies keeps reporting its stays
/// without a test, and each kind of change brings exactly its pairs back to a test with the right callbacks.
/// </summary>
public sealed class ChangedPairsTests : IDisposable
{
    private const int Inside = 12;
    private readonly PhysicsScene _scene = new();
    private readonly GameObject _zone;
    private readonly Recorder _onZone;
    private readonly List<GameObject> _in = new();
    private readonly List<GameObject> _out = new();
    private readonly GameObject _far;

    public ChangedPairsTests()
    {
        // A static zone on layer 8 of radius 10; resting bodies on layer 9 on a ring inside it and a ring just
        // outside, apart from each other (no contacts); one more body far away.
        _zone = PhysicsScene.Sphere("zone", Vector3.Zero, 10f, body: false, trigger: true, layer: 8);
        for (int i = 0; i < Inside; i++)
        {
            float a = i * MathF.Tau / Inside;
            _in.Add(PhysicsScene.Sphere("in" + i, new Vector3(MathF.Cos(a) * 6f, 0f, MathF.Sin(a) * 6f), 0.5f, layer: 9));
            _out.Add(PhysicsScene.Sphere("out" + i, new Vector3(MathF.Cos(a) * 12f, 0f, MathF.Sin(a) * 12f), 0.5f, layer: 9));
        }
        _far = PhysicsScene.Sphere("far", new Vector3(500f, 0f, 0f), 0.5f, layer: 9);
        _onZone = _zone.AddComponent<Recorder>();
        _scene.Run(3);
        _onZone.Lines.Clear();
    }

    public void Dispose() => _scene.Dispose();

    private PhysicsWorld Physics => _scene.Physics;

    [Fact]
    public void A_zone_of_resting_bodies_reports_its_stays_every_step_without_testing_a_pair()
    {
        for (int step = 0; step < 5; step++)
        {
            _scene.Run();
            Assert.Equal(0, Physics.PairTests);
        }
        Assert.Equal(5 * Inside, _onZone.Lines.Count);
        Assert.All(_onZone.Lines, l => Assert.StartsWith("TriggerStay in", l, StringComparison.Ordinal));
        Assert.Equal(Inside, _onZone.Lines.Distinct().Count());
    }

    public enum Change
    {
        FarBodyMoves,
        BodyMovesIn,
        BodyMovesOut,
        BodyPushedOut,
        ZoneGrows,
        BodyLeavesLayerMatrix,
        MatrixPartsLayers,
        BodyDisabled,
        NewBodyInside,
    }

    public static TheoryData<Change, string[], int> Changes => new()
    {
        // change, the zone's lines other than stays of unchanged pairs, at most this many pairs tested
        { Change.FarBodyMoves, [], 0 },
        { Change.BodyMovesIn, ["TriggerEnter out0"], 1 },
        { Change.BodyMovesOut, ["TriggerExit in0"], 1 },
        { Change.BodyPushedOut, ["TriggerExit in0"], 1 },
        { Change.ZoneGrows, ["TriggerEnter out0", "TriggerEnter out1", "TriggerEnter out2", "TriggerEnter out3", "TriggerEnter out4", "TriggerEnter out5", "TriggerEnter out6", "TriggerEnter out7", "TriggerEnter out8", "TriggerEnter out9", "TriggerEnter out10", "TriggerEnter out11"], 2 * Inside + 1 },
        { Change.BodyLeavesLayerMatrix, ["TriggerExit in0"], 1 },
        { Change.MatrixPartsLayers, [.. Enumerable.Range(0, Inside).Select(i => "TriggerExit in" + i)], 2 * Inside + 1 },
        { Change.BodyDisabled, ["TriggerExit in0"], 0 },
        { Change.NewBodyInside, ["TriggerEnter new"], 1 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_tests_its_own_pairs_again_and_reports_what_it_did(Change change, string[] expected, int mostTested)
    {
        var stayed = Enumerable.Range(0, Inside).Select(i => "in" + i).ToHashSet();
        switch (change)
        {
            case Change.FarBodyMoves:
                _far.transform.position = new Vector3(400f, 0f, 0f);
                break;
            case Change.BodyMovesIn:
                _out[0].transform.position = new Vector3(0f, 3f, 0f);
                break;
            case Change.BodyMovesOut:
                _in[0].transform.position = new Vector3(0f, 30f, 0f);
                stayed.Remove("in0");
                break;
            case Change.BodyPushedOut:
                // Gone past the zone's edge within one step, by its velocity alone.
                _in[0].GetComponent<Rigidbody>()!.velocity = new Vector3(0f, 1000f, 0f);
                stayed.Remove("in0");
                break;
            case Change.ZoneGrows:
                _zone.GetComponent<SphereCollider>()!.radius = 14f;
                break;
            case Change.BodyLeavesLayerMatrix:
                // The matrix change itself tests every pair once; then the body moves to the parted layer.
                Physics.IgnoreLayerCollision(8, 11);
                _scene.Run();
                _onZone.Lines.Clear();
                _in[0].layer = 11;
                stayed.Remove("in0");
                break;
            case Change.MatrixPartsLayers:
                Physics.IgnoreLayerCollision(8, 9);
                stayed.Clear();
                break;
            case Change.BodyDisabled:
                _in[0].SetActive(false);
                stayed.Remove("in0");
                break;
            case Change.NewBodyInside:
                PhysicsScene.Sphere("new", new Vector3(0f, -3f, 0f), 0.5f, layer: 9);
                break;
        }
        _scene.Run();
        var changes = _onZone.Lines.Where(l => !l.StartsWith("TriggerStay ", StringComparison.Ordinal)).ToArray();
        var stays = _onZone.Lines.Where(l => l.StartsWith("TriggerStay ", StringComparison.Ordinal)).Select(l => l["TriggerStay ".Length..]).ToHashSet();
        Assert.Equal(expected.Order(StringComparer.Ordinal), changes.Order(StringComparer.Ordinal));
        Assert.Superset(stayed, stays);
        Assert.True(Physics.PairTests <= mostTested, $"{Physics.PairTests} pairs tested, at most {mostTested} expected");

        // Back at rest: the next steps test nothing, and the pairs that held report their stays.
        _onZone.Lines.Clear();
        _scene.Run();
        _onZone.Lines.Clear();
        _scene.Run();
        Assert.Equal(0, Physics.PairTests);
        Assert.All(_onZone.Lines, l => Assert.StartsWith("TriggerStay ", l, StringComparison.Ordinal));
        Assert.Superset(stayed, _onZone.Lines.Select(l => l["TriggerStay ".Length..]).ToHashSet());
    }
}
