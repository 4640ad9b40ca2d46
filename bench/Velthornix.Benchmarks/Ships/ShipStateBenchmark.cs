using System.Buffers.Binary;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Networking;
using Velthornix.Game.Ships;
using Velthornix.Rooms.Client;
using Velthornix.Rooms.Protocol;
using Velthornix.Rooms.Transport;
using Velthornix.Testing;

namespace Velthornix.Benchmarks.Ships;

/// <summary>
/// One battle ship's state update: its adapter (position, rotation, kills, deaths, points) and its damage model
/// (shield, hull, velocity). "WriteAndRead" writes the update through a network stream and reads it back into a second
/// ship, as the sending and the receiving client do; "ReceiveRelayed" is the receiving client's whole side of one
/// relayed update: the packet handed over by the transport, the dispatch, the view's stream and both components.
/// Both should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class ShipStateBenchmark
{
    private readonly NetworkStream _stream = new();
    private readonly PacketWriter _packet = new(256);
    private readonly StateStreamReader _reader = new(WireLimits.Default);
    private HeadlessHost _host = null!;
    private SpaceShipNetworkBehaviour _sender = null!;
    private SpaceShipNetworkBehaviour _receiver = null!;
    private byte[] _payload = [];
    private RoomWorlds _worlds = null!;
    private RoomWorld _watcher = null!;
    private IClientTransportHandler _watcherClient = null!;
    private byte[] _relayed = [];
    private ushort _sequence;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.World.MakeCurrent();
        _sender = Ship(new Vector3(1, 2, 3), active: true).GetComponent<SpaceShipNetworkBehaviour>()!;
        _receiver = Ship(Vector3.Zero, active: true).GetComponent<SpaceShipNetworkBehaviour>()!;
        _host.StepFrames(2);
        _payload = new byte[256];

        _worlds = new RoomWorlds();
        var clients = _worlds.StartRoom(2, s => s.templateSource = new Templates());
        _watcher = clients[0];
        var viewId = clients[1].In(() => clients[1].Service.Instantiate("ship", Vector3.Zero, Quaternion.Identity)!.GetComponent<NetworkView>()!.viewID);
        _worlds.Until("the copy exists", () => _watcher.Service.FindView(viewId) is not null);
        _worlds.Frames(5);
        _watcherClient = _watcher.Service.client;
        _relayed = Relayed(clients[1].Actor, viewId);
        _watcher.Use();
        for (var i = 0; i < 100; i++)
        {
            ReceiveRelayed();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _worlds.Dispose();
        _host.Dispose();
    }

    /// <summary>The sender writes its update; the receiver reads it.</summary>
    [Benchmark]
    public int WriteAndRead()
    {
        var info = new NetworkMessageInfo(1, null, 0, null);
        _stream.BeginWrite();
        _sender.SerializeState(_stream, info);
        _sender.GetOwner()!.SerializeState(_stream, info);
        var bytes = _stream.WrittenBytes;
        bytes.CopyTo(_payload);
        _reader.Reset(_payload, bytes.Length);
        _stream.BeginRead(_reader);
        _receiver.SerializeState(_stream, info);
        _receiver.GetOwner()!.SerializeState(_stream, info);
        _stream.End();
        return _receiver.kills;
    }

    /// <summary>A relayed update arrives at the watching client and is read into its copy of the ship.</summary>
    [Benchmark]
    public void ReceiveRelayed()
    {
        _sequence++;
        BinaryPrimitives.WriteUInt16LittleEndian(_relayed.AsSpan(9), _sequence);
        _watcherClient.OnData(_relayed);
        _watcher.Service.client.Service();
    }

    private static GameObject Ship(Vector3 position, bool active = false)
    {
        var go = new GameObject("ship");
        go.SetActive(false);
        go.transform.position = position;
        var view = go.AddComponent<NetworkView>();
        var ship = go.AddComponent<SpaceShipFighter>();
        var adapter = go.AddComponent<SpaceShipNetworkBehaviour>();
        view.observedComponents.Add(adapter);
        view.observedComponents.Add(ship);
        ship.shieldCapacity = 100f;
        ship.hullArmor = 500f;
        adapter.kills = 3;
        go.SetActive(active);
        return go;
    }

    // What the room server relays for one ship update: the header, then the values the two components write.
    private byte[] Relayed(int sender, int viewId)
    {
        var values = new NetworkStream();
        values.BeginWrite();
        var info = new NetworkMessageInfo(sender, null, 0, null);
        _sender.SerializeState(values, info);
        _sender.GetOwner()!.SerializeState(values, info);
        _packet.Reset();
        _packet.WriteByte((byte)MessageType.StateRelay);
        MessageCodec.WriteStateRelay(_packet, sender, viewId, 0, 0, values.WrittenBytes);
        return _packet.ToArray();
    }

    private sealed class Templates : INetworkTemplateSource
    {
        public GameObject? Instantiate(string templateName, Vector3 position, Quaternion rotation) => Ship(position);

        public void Destroy(GameObject instance) => EngineObject.Destroy(instance);
    }
}
