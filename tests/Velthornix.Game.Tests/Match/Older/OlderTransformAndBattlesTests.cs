/*
 * Exercises pose synchronisation and the battle report without a running match. The first test
 * drives three components in one headless host: the pilot's messages collect in a list through
 * Sink, the last one is handed to the server by hand, and the server's serialized state is handed
 * to the copy. The second points the backend at a loopback HTTP server and pumps it until the
 * request ends. The tests share no state.
 */
using System.Numerics;
using System.Text.Json;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Game.Backend;
using Velthornix.Game.Match.Older;
using Velthornix.Game.Tests.Backend;

namespace Velthornix.Game.Tests.Match.Older;

public sealed class OlderTransformAndBattlesTests
{
    [Fact]
    public void The_authority_sends_its_pose_at_the_interval_the_server_stores_it_and_a_copy_eases_a_tenth_of_the_way()
    {
        using var host = new HeadlessHost();
        host.Step(0f);
        var sent = new List<OlderCallMessage>();
        var pilot = new GameObject("pilot").AddComponent<NetworkTransformSync>();
        pilot.hasAuthority = true;
        pilot.sink = new Sink(sent);
        pilot.sendInterval = 0.1f;
        pilot.transform.position = new Vector3(10, 0, 0);
        var server = new GameObject("server").AddComponent<NetworkTransformSync>();
        server.isServer = true;
        var copy = new GameObject("copy").AddComponent<NetworkTransformSync>();
        copy.Init(Vector3.Zero, Quaternion.Identity);

        // Ten frames of 0.05 s make 0.5 s, so an interval of 0.1 s gives about five sends; the
        // range absorbs float rounding at the edges.
        host.StepFrames(10, 0.05f);
        Assert.InRange(sent.Count, 4, 6);
        Assert.All(sent, m => Assert.Equal(NetworkTransformSync.Channel, m.Channel));

        server.Receive(sent[^1]);
        Assert.Equal(new Vector3(10, 0, 0), server.targetNetworkPosition);
        var state = new OlderNetworkWriter();
        server.OnSerialize(state, initialState: false);
        copy.OnDeserialize(state.WrittenSpan, initialState: false);
        // One frame takes the copy from 0 to 1 on its way to 10, which is the tenth checked below.
        host.Step(0.05f);

        Assert.Equal(1f, copy.transform.position.X, 3);
        Assert.Throws<InvalidDataException>(() => copy.OnDeserialize(state.WrittenSpan[..5], initialState: false));
    }

    [Fact]
    public void Battles_are_reported_without_the_bots_and_the_unserved_endpoint_is_an_error_with_no_callback()
    {
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Response(404, "Not Found", """{"error":"not-found"}"""));
        using var backend = new BackendHarness(server.BaseUrl);
        // The bot sits among the playing clients with kills of its own, so only a filter on the
        // client can keep it out of the body.
        ClientInfo[] playing = [new() { userId = "p1", kills = 3, exp = 40, win = true }, new() { userId = "bot-7", kills = 9 }];
        ClientInfo[] departed = [new() { userId = "p2", deaths = 2, credits = 15 }];

        var outcome = backend.Run((error, done) => BackendManager.PushBattles(playing, departed, error, done));
        backend.Pump("the report fails", () => outcome.Done);

        Assert.NotNull(outcome.Error);
        Assert.False(outcome.Succeeded);
        // Single also proves that the failed report was not sent again before the outcome was
        // done.
        var request = Assert.Single(server.Requests);
        Assert.Equal(("POST", "/battle"), (request.Method, request.Path));
        var battles = JsonDocument.Parse(request.FormFields().Single(f => f.Name == "battles").Value).RootElement;
        // Playing clients come before departed ones, and the indexes used below rely on that
        // order.
        Assert.Equal(["p1", "p2"], battles.EnumerateArray().Select(b => b.GetProperty("characterId").GetString()));
        Assert.Equal((3, 40, true), (battles[0].GetProperty("kills").GetInt32(), battles[0].GetProperty("exp").GetInt32(), battles[0].GetProperty("win").GetBoolean()));
    }

    private sealed class Sink(List<OlderCallMessage> into) : IOlderMessageSink
    {
        public void Send(OlderCallMessage message) => into.Add(message);
    }
}
