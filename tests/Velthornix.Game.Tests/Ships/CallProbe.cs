/*
 * Records the remote calls a client runs, so that tests can check their order, arguments and
 * sender. Each handler passes its own name, the message info and its arguments in declared order
 * to Add, which appends one RanCall. Tests read the whole sequence from Calls or one kind of call
 * through Named.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Networking;

namespace Velthornix.Game.Tests.Ships;

/// <summary>One remote call as a client ran it: its name, the arguments as received, the sender as stamped.</summary>
public sealed record RanCall(string Name, object?[] Args, int Sender);

/// <summary>
/// Sits on the networked ship next to its adapter and declares every ship call with the adapter's signature, so the
/// dispatcher runs it here too: what each client received, in order.
/// </summary>
public sealed class CallProbe : Behaviour
{
    /// <summary>
    /// Grows for the life of the component, so a test looking at a later phase must allow for
    /// earlier entries.
    /// </summary>
    public List<RanCall> Calls { get; } = [];

    /// <summary>
    /// Evaluated afresh on each enumeration, so a result kept by a test also shows calls that
    /// arrive later.
    /// </summary>
    public IEnumerable<RanCall> Named(string name) => Calls.Where(c => c.Name == name);

    /// <summary>
    /// The damage is stored boxed as a short, so reading it back needs a cast to short; a direct
    /// cast to int throws.
    /// </summary>
    [NetworkCall]
    public void RpcDamage(short damage, Vector3 attackDirection, Vector3 attackPoint, int attacker, int receiver, NetworkMessageInfo info) =>
        Add(nameof(RpcDamage), info, damage, attackDirection, attackPoint, attacker, receiver);

    [NetworkCall]
    public void RpcLocking(bool isLocked, int lockerViewId, NetworkMessageInfo info) => Add(nameof(RpcLocking), info, isLocked, lockerViewId);

    [NetworkCall]
    public void RpcForsage(bool forsage, NetworkMessageInfo info) => Add(nameof(RpcForsage), info, forsage);

    [NetworkCall]
    public void RpcSetTarget(int targetViewId, NetworkMessageInfo info) => Add(nameof(RpcSetTarget), info, targetViewId);

    [NetworkCall]
    public void RpcUnsetTarget(int targetViewId, NetworkMessageInfo info) => Add(nameof(RpcUnsetTarget), info, targetViewId);

    [NetworkCall]
    public void RpcSpecialWeapon(NetworkMessageInfo info) => Add(nameof(RpcSpecialWeapon), info);

    [NetworkCall]
    public void RpcConsumable(int type, NetworkMessageInfo info) => Add(nameof(RpcConsumable), info, type);

    [NetworkCall]
    public void RpcThrottle(float throttle, NetworkMessageInfo info) => Add(nameof(RpcThrottle), info, throttle);

    [NetworkCall]
    public void RpcActivateWeapon(bool isSpecialWeapon, int moduleId, NetworkMessageInfo info) => Add(nameof(RpcActivateWeapon), info, isSpecialWeapon, moduleId);

    [NetworkCall]
    public void RpcFire(bool fire, NetworkMessageInfo info) => Add(nameof(RpcFire), info, fire);

    [NetworkCall]
    public void RpcShipDisable(short damage, Vector3 attackDirection, Vector3 attackPoint, int attacker, int receiver, NetworkMessageInfo info) =>
        Add(nameof(RpcShipDisable), info, damage, attackDirection, attackPoint, attacker, receiver);

    [NetworkCall]
    public void RpcDestroy(NetworkMessageInfo info) => Add(nameof(RpcDestroy), info);

    [NetworkCall]
    public void RpcRespawn(NetworkMessageInfo info) => Add(nameof(RpcRespawn), info);

    /// <summary>
    /// A call without arguments of its own, such as RpcDestroy, stores an empty array. Compare Args
    /// by element, because record equality compares the arrays by reference.
    /// </summary>
    private void Add(string name, NetworkMessageInfo info, params object?[] args) => Calls.Add(new RanCall(name, args, info.senderActorNumber));
}
