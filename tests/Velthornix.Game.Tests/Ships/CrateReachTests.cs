using System.Numerics;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Networking;
using Velthornix.Engine.Templates;
using Velthornix.Game.Backend;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Ships;
using Velthornix.Rooms;

namespace Velthornix.Game.Tests.Ships;

/// <summary>
/// The master grants a crate to a player's ship only when the positions that ship streamed could have brought it to
/// the crate at its top speed: P2's streaming ship asks for the master's crate after a jump onto it, or after flying
/// to it just under its top speed.
/// </summary>
public sealed class CrateReachTests
{
    public static TheoryData<string, bool> Approaches => new()
    {
        { "jumps onto it in one step", false },
        { "flies to it just under its top speed", true },
    };

    [Theory]
    [MemberData(nameof(Approaches))]
    public void A_pick_up_is_granted_only_to_a_ship_that_could_have_flown_there(string approach, bool granted)
    {
        using var room = new BattleRoom(2);
        var (master, picker) = (room.Master, room.Clients[1]);
        foreach (var c in room.Clients)
        {
            c.In(() =>
            {
                RemoteSettingsVariables.GameplayBotsCount = 0;
                var crate = CrateTemplates.Crate<CrateRepairKit>("crate-repair");
                var bytes = TemplateSerializer.SerializeToUtf8Bytes(crate);
                EngineObject.DestroyImmediate(crate);
                ShellContent.builtinResources!.Add("crates", new BundleWriter().Add("crate-repair", AssetKind.Template, bytes).ToBytes());
            });
        }
        room.EnterBattle(master);
        room.Worlds.Frames(2);
        room.EnterBattle(picker);
        int ship = BattleRoom.LocalId(picker);
        room.Worlds.Until("the master has P2's ship", () => BattleRoom.Adapter(master, ship)?.GetOwner() is { } s && s);

        // The master's copy gives P2's ship a top speed of 200: its engine at full afterburner against its drag.
        float top = master.In(() =>
        {
            var copy = BattleRoom.Adapter(master, ship)!.GetOwner()!;
            var body = copy.GetShipPhysicsModel()?.GetRigidbody() ?? copy.GetRigidbody()!;
            body.drag = 1f;
            copy.GetShipPhysicsModel()!.engiePower = 200f * body.mass / MathF.Max(1f, copy.GetShipPhysicsModel()!.forsagePower);
            return SpaceShipNetworkBehaviour.TopSpeed(copy)!.Value;
        });
        var crateAt = new Vector3(0f, 0f, 3000f);
        int crateView = master.In(() => Network.InstantiateRoomObject("crates/crate-repair", crateAt, Quaternion.Identity)!.GetComponent<NetworkView>()!.viewID);
        room.Worlds.Until("P2 has the crate", () => picker.In(() => Network.FindView(crateView) is { } v && v));

        // P2 starts two seconds of flight at its top speed away, and streams that for a while.
        var start = crateAt - new Vector3(0f, 0f, top * 2f);
        Move(picker, ship, start);
        room.Worlds.Run(2.5f);
        if (granted)
        {
            for (float t = 0f; t < 2f / 0.95f; t += 0.1f)
            {
                Move(picker, ship, Vector3.Lerp(start, crateAt, MathF.Min(1f, t * 0.95f / 2f)));
                room.Worlds.Run(0.1f);
            }
        }
        Move(picker, ship, crateAt);
        room.Worlds.Until("the master sees P2's ship at the crate", () =>
            Vector3.Distance(master.In(() => BattleRoom.Adapter(master, ship)!.transform.position), crateAt) < 1f);

        var picked = new List<string>();
        using var log = master.In(() => new WorldLogSink());
        picker.In(() =>
        {
            Crate.OnCratePickedUp += picked.Add;
            Network.FindView(crateView)!.RPC(nameof(Crate.RpcCratePickUp), RpcTarget.MasterClient, ship);
        });
        room.Worlds.Run(0.5f);

        Assert.True((granted ? ["crate-repair"] : Array.Empty<string>()).SequenceEqual(picked), $"P2's ship {approach}: picked up [{string.Join(", ", picked)}]");
        Assert.Equal(granted, log.Entries.All(e => !e.Text.Contains("could not have got there", StringComparison.Ordinal)));
        Assert.Equal(!granted, master.In(() => Network.FindView(crateView) is { } v && v));
    }

    private static void Move(RoomWorld client, int ship, Vector3 to) => client.In(() =>
    {
        var own = BattleRoom.Adapter(client, ship)!.GetOwner()!;
        own.transform.position = to;
        if (own.GetRigidbody() is { } body && body)
        {
            body.position = to;
            body.velocity = Vector3.Zero;
        }
    });
}
