/*
 * Starts two clients and checks that the static accessors answer with the state of whichever world
 * is current. Start creates a host, adds the managers, writes its arguments into the static state
 * and returns the objects for comparison. The test then makes the worlds current in turn and reads
 * the statics back.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Storage;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Battle;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Services;

namespace Velthornix.Game.Tests.Shell;

/// <summary>Two clients in one process: each world keeps its own singletons, sign-in, tables, tunables and services.</summary>
public sealed class WorldStateTests
{
    private sealed record Client(HeadlessHost Host, BackendManager Backend, UserManager Users, BattlesClient Battles, IAnalyticsService Analytics);

    private static Client Start(string token, int roundTime, string rankId)
    {
        // The host comes first because the objects and static setters that follow work on the
        // current world.
        var host = new HeadlessHost();
        var root = new GameObject("init");
        var client = new Client(host, root.AddComponent<BackendManager>(), root.AddComponent<UserManager>(), root.AddComponent<BattlesClient>(),
            new JsonLinesAnalyticsService(null));
        client.Backend.serverSettings = new VelthornixServerSettings { verificationSecret = "secret-of-" + token };
        host.Step();
        BackendManager.SetAuth(new HttpAuth { accessToken = token });
        RemoteSettingsVariables.GameplayRoundTime = roundTime;
        PlatformServices.Analytics = client.Analytics;
        var data = new HttpFullGameData();
        // Gives each array field of the data an empty table, so that loading meets no null array.
        // The ranks must be set after this loop, which would otherwise overwrite them.
        foreach (var field in typeof(HttpFullGameData).GetFields().Where(f => f.FieldType.IsArray))
        {
            field.SetValue(data, Array.CreateInstance(field.FieldType.GetElementType()!, 0));
        }
        data.ranks = [new HttpRank { _id = rankId, name = rankId, exp = 0 }];
        BackendManager.LoadLocalFullGameData(data);
        return client;
    }

    [Fact]
    public void Each_world_reads_its_own_state_after_another_world_has_set_its_own()
    {
        var a = Start("aa01", 5, "ra");
        var b = Start("bb02", 9, "rb");
        try
        {
            // The first world is visited again at the end, to show that reading the second one has
            // left its state alone.
            foreach (var (client, token, roundTime, rankId) in new[] { (a, "aa01", 5, "ra"), (b, "bb02", 9, "rb"), (a, "aa01", 5, "ra") })
            {
                client.Host.World.MakeCurrent();
                Assert.Same(client.Backend, BackendManager.instance);
                Assert.Same(client.Users, UserManager.Instance);
                Assert.Same(client.Battles, BattlesClient.Instance);
                Assert.Equal(token, BackendManager.auth.accessToken);
                Assert.Equal(roundTime, RemoteSettingsVariables.GameplayRoundTime);
                Assert.Same(client.Analytics, PlatformServices.Analytics);
                Assert.Equal(rankId, BackendManager.GetRank(0)._id);
                // Start sets no preferences, so there are none in either world.
                Assert.Null(Preferences.Current);
            }
        }
        finally
        {
            // Disposal stands in the finally block so that a failed assertion does not leave two
            // live worlds behind for later tests.
            a.Host.Dispose();
            b.Host.Dispose();
        }
    }
}
