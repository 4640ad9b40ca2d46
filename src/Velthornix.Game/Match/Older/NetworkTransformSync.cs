using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Timing;

namespace Velthornix.Game.Match.Older;

/// <summary>
/// The older layer's ship transform synchroniser: the authority (the local player's ship, or the server for a
/// bot) sends its velocity, position and rotation at the send interval; the other copies extrapolate with the
/// velocity and ease toward the received pose.
/// </summary>
public sealed class NetworkTransformSync : Behaviour
{
    /// <summary>Dirty bit of <see cref="targetNetworkPosition"/>.</summary>
    public const uint PositionBit = 1;

    /// <summary>Dirty bit of <see cref="targetNetworkRotation"/>.</summary>
    public const uint RotationBit = 2;

    /// <summary>Dirty bit of <see cref="networkVelocity"/>.</summary>
    public const uint VelocityBit = 4;

    /// <summary>The channel the synchroniser's messages use.</summary>
    public const int Channel = 4;

    private static readonly int s_cmdTransform = OlderWire.CallId(nameof(CmdNetworkTransformHandler));

    /// <summary>This copy sends the pose.</summary>
    public bool hasAuthority;

    /// <summary>This copy is the server.</summary>
    public bool isServer;

    /// <summary>Seconds between two sends.</summary>
    public float sendInterval = 0.1f;

    /// <summary>The object's network id in the older layer.</summary>
    public uint netId;

    /// <summary>Where the commands go; none sends nothing.</summary>
    public IOlderMessageSink? sink;

    /// <summary>The received position.</summary>
    public Vector3 targetNetworkPosition;

    /// <summary>The received rotation, as Euler angles.</summary>
    public Vector3 targetNetworkRotation;

    /// <summary>The received velocity.</summary>
    public Vector3 networkVelocity;

    /// <summary>The position when the last target arrived.</summary>
    public Vector3 oldNetworkPosition;

    /// <summary>The rotation (Euler angles) when the last target arrived.</summary>
    public Vector3 oldNetworkRotation;

    /// <summary>When the last pose was sent.</summary>
    public float syncTime;

    /// <summary>Progress of the rotation toward its target.</summary>
    public float rotationOffsetTime;

    /// <summary>The offset extrapolated from the velocity since the last target.</summary>
    public Vector3 tmp;

    /// <summary>Changed synchronised variables since the last write.</summary>
    public uint dirtyBits { get; private set; }

    /// <summary>Places the object and both the target and the old pose at the given pose.</summary>
    public void Init(Vector3 position, Quaternion rotation)
    {
        var euler = Rotation.ToEuler(rotation);
        targetNetworkPosition = oldNetworkPosition = position;
        targetNetworkRotation = oldNetworkRotation = euler;
        transform.position = position;
        transform.rotation = rotation;
    }

    /// <summary>The server's handler of the authority's pose: stores it in the synchronised variables.</summary>
    public void CmdNetworkTransformHandler(Vector3 velocity, Vector3 position, Vector3 eulerAngles)
    {
        networkVelocity = velocity;
        targetNetworkPosition = position;
        targetNetworkRotation = eulerAngles;
        dirtyBits |= PositionBit | RotationBit | VelocityBit;
    }

    /// <summary>Handles a command arriving at the server; anything else is ignored.</summary>
    public void Receive(OlderCallMessage message)
    {
        if (!isServer || message.CallId != s_cmdTransform)
        {
            return;
        }
        try
        {
            var reader = new OlderNetworkReader(message.Payload);
            var velocity = OlderWire.ReadVector3(ref reader);
            var position = OlderWire.ReadVector3(ref reader);
            var euler = OlderWire.ReadVector3(ref reader);
            if (Finite(velocity) && Finite(position) && Finite(euler))
            {
                CmdNetworkTransformHandler(velocity, position, euler);
            }
        }
        catch (InvalidDataException)
        {
            // A truncated command changes nothing.
        }
    }

    /// <summary>Writes the synchronised variables: all of them, or the dirty mask and the dirty ones in bit order.</summary>
    public void OnSerialize(OlderNetworkWriter writer, bool initialState)
    {
        uint mask = initialState ? PositionBit | RotationBit | VelocityBit : dirtyBits;
        if (!initialState)
        {
            writer.WritePackedUInt32(mask);
        }
        if ((mask & PositionBit) != 0)
        {
            OlderWire.Write(writer, targetNetworkPosition);
        }
        if ((mask & RotationBit) != 0)
        {
            OlderWire.Write(writer, targetNetworkRotation);
        }
        if ((mask & VelocityBit) != 0)
        {
            OlderWire.Write(writer, networkVelocity);
        }
        dirtyBits = 0;
    }

    /// <summary>Reads what <see cref="OnSerialize"/> wrote; a new target restarts the easing from the current pose.</summary>
    /// <exception cref="InvalidDataException">Truncated or malformed input (nothing changes).</exception>
    public void OnDeserialize(ReadOnlySpan<byte> data, bool initialState)
    {
        var reader = new OlderNetworkReader(data);
        uint mask = initialState ? PositionBit | RotationBit | VelocityBit : reader.ReadPackedUInt32();
        Vector3? position = (mask & PositionBit) != 0 ? OlderWire.ReadVector3(ref reader) : null;
        Vector3? rotation = (mask & RotationBit) != 0 ? OlderWire.ReadVector3(ref reader) : null;
        Vector3? velocity = (mask & VelocityBit) != 0 ? OlderWire.ReadVector3(ref reader) : null;
        if (position is { } p && Finite(p))
        {
            targetNetworkPosition = p;
            tmp = Vector3.Zero;
            oldNetworkPosition = transform.position;
        }
        if (rotation is { } r && Finite(r))
        {
            targetNetworkRotation = r;
            oldNetworkRotation = transform.eulerAngles;
            rotationOffsetTime = 0f;
        }
        if (velocity is { } v && Finite(v))
        {
            networkVelocity = v;
        }
    }

    /// <summary>Sends the pose on the authority; eases the other copies.</summary>
    protected override void Update()
    {
        if (hasAuthority)
        {
            if (Time.time - syncTime >= sendInterval)
            {
                syncTime = Time.time;
                SendPose();
            }
            return;
        }
        float dt = Time.deltaTime;
        rotationOffsetTime += 10f * dt;
        tmp += networkVelocity * dt;
        var from = tmp + oldNetworkPosition;
        var to = tmp + targetNetworkPosition;
        transform.position = Vector3.Lerp(from, to, 0.1f);
        transform.rotation = Quaternion.Slerp(Rotation.Euler(oldNetworkRotation), Rotation.Euler(targetNetworkRotation), Math.Clamp(rotationOffsetTime, 0f, 1f));
    }

    private void SendPose()
    {
        if (sink is null)
        {
            return;
        }
        var body = GetComponent<Rigidbody>();
        var velocity = body is not null ? body.velocity : Vector3.Zero;
        var writer = new OlderNetworkWriter(40);
        OlderWire.Write(writer, velocity);
        OlderWire.Write(writer, transform.position);
        OlderWire.Write(writer, transform.eulerAngles);
        sink.Send(new OlderCallMessage(s_cmdTransform, netId, writer.ToArray(), Channel));
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

/// <summary>
/// Records that the older layer called its client-start and local-player-start callbacks, and replays them on
/// another networked component.
/// </summary>
public sealed class NetworkClientCallbackProxy : Behaviour
{
    /// <summary>The channel of the proxy.</summary>
    public const int Channel = 1;

    /// <summary>The client-start callback was called.</summary>
    public bool clientStarted { get; private set; }

    /// <summary>The local-player-start callback was called.</summary>
    public bool localPlayerStarted { get; private set; }

    /// <summary>The layer's client-start callback.</summary>
    public void OnStartClient() => clientStarted = true;

    /// <summary>The layer's local-player-start callback.</summary>
    public void OnStartLocalPlayer() => localPlayerStarted = true;

    /// <summary>Replays the recorded callbacks on <paramref name="receiver"/>, client start first.</summary>
    public void GetCallback(IOlderStartCallbacks receiver)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        if (clientStarted)
        {
            receiver.OnStartClient();
        }
        if (localPlayerStarted)
        {
            receiver.OnStartLocalPlayer();
        }
    }
}

/// <summary>The start callbacks of a networked component of the older layer.</summary>
public interface IOlderStartCallbacks
{
    /// <summary>The object started on a client.</summary>
    void OnStartClient();

    /// <summary>The object started as the local player's.</summary>
    void OnStartLocalPlayer();
}
