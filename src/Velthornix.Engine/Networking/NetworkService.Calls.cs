/*
 * Sends remote calls and runs the received ones on the components of the target view's object.
 * Outgoing calls pass the room and wire-value checks before the room client takes them. A received
 * call is matched to a bound view by id, then offered to each live component, whose callable
 * methods come from the per-type registry. Arguments are converted to the declared types before
 * the method is invoked by reflection, and a call that can't be delivered is logged and dropped.
 */
using System.Reflection;
using Velthornix.Engine.Core;
using Velthornix.Rooms;
using Velthornix.Rooms.Client;

namespace Velthornix.Engine.Networking;

public sealed partial class NetworkService
{
    internal bool SendRpc(NetworkView view, int viewId, string methodName, RpcTarget target, int actorNumber, object?[] args)
    {
        if (!_client.InRoom)
        {
            _log.Log(RoomLogLevel.Warning, $"RPC {methodName} on view {viewId}: not in a room.");
            return false;
        }

        if (!NetworkValues.IsWireValue(args))
        {
            _log.Log(RoomLogLevel.Warning, $"RPC {methodName} on view {viewId}: an argument cannot travel on the wire; nothing sent.");
            return false;
        }

        // The actor number matters only for the single-player target; the other targets ignore it.
        return target == RpcTarget.Player
            ? _client.RpcToPlayer(viewId, methodName, actorNumber, args)
            : _client.Rpc(viewId, methodName, target, args);
    }

    private void OnRpcReceived(RpcCall call)
    {
        // The second test rejects a view that is still in the table but whose object is no longer
        // alive.
        if (!_views.TryGetValue(call.ViewId, out var view) || !view)
        {
            _log.Log(RoomLogLevel.Warning, $"RPC {call.MethodName} from actor {call.SenderActorNumber}: no view {call.ViewId} here; dropped.");
            return;
        }

        // The player may be null if the sender has left, so the actor number is passed separately.
        var info = new NetworkMessageInfo(call.SenderActorNumber, _client.FindPlayer(call.SenderActorNumber), call.ServerTimeMs, view);
        Dispatch(view, call.MethodName, call.Args, info);
    }

    /// <summary>
    /// Runs the call on every component of the view's object that declares a remote call of that name. A missing
    /// method, arguments that do not fit, or an exception inside the method is logged, never thrown.
    /// </summary>
    private void Dispatch(NetworkView view, string methodName, object?[] args, NetworkMessageInfo info)
    {
        var found = false;
        foreach (var component in view.gameObject.GetComponents<Component>())
        {
            // A method run earlier in this loop can destroy a component that comes later.
            if (!component)
            {
                continue;
            }

            var calls = NetworkCallRegistry.For(component.GetType());
            // The registry entry is shared by all components of a type, so its problems are logged
            // once rather than per call.
            if (calls.Problems.Count > 0 && !calls.ProblemsReported)
            {
                calls.ProblemsReported = true;
                foreach (var problem in calls.Problems)
                {
                    _log.Log(RoomLogLevel.Warning, problem);
                }
            }

            if (calls.Find(methodName) is not { } method)
            {
                continue;
            }

            // Set before binding, so a call with unfitting arguments logs only that mismatch and
            // not also a missing method.
            found = true;
            if (!TryBindArguments(method, args, info, out var bound, out var why))
            {
                _log.Log(RoomLogLevel.Warning,
                    $"RPC {methodName} on view {view.viewID} from actor {info.senderActorNumber}: {why}; dropped.");
                continue;
            }

            try
            {
                method.Method.Invoke(component, bound);
            }
            catch (TargetInvocationException e)
            {
                // Reflection wraps the method's own exception, so the inner one is logged; the
                // loop then goes on to the next component.
                _log.Log(RoomLogLevel.Error, $"RPC {methodName} on {component.GetType().Name} of '{view.name}' failed: {e.InnerException ?? e}");
            }
        }

        if (!found)
        {
            _log.Log(RoomLogLevel.Warning,
                $"RPC {methodName} on view {view.viewID} from actor {info.senderActorNumber}: no component of '{view.name}' declares it; dropped.");
        }
    }

    private static bool TryBindArguments(NetworkCallMethod method, object?[] args, NetworkMessageInfo info, out object?[] bound, out string why)
    {
        var types = method.ParameterTypes;
        // For a method taking (int, string, NetworkMessageInfo), two arguments must arrive, three
        // slots are made, and the info fills slot 2.
        bound = new object?[types.Length + (method.TakesInfo ? 1 : 0)];
        if (args.Length != types.Length)
        {
            why = $"{args.Length} arguments where {types.Length} are declared";
            return false;
        }

        for (var i = 0; i < types.Length; i++)
        {
            if (!NetworkValues.TryConvert(args[i], types[i], out bound[i]))
            {
                why = $"argument {i} is {args[i]?.GetType().Name ?? "null"} where {types[i].Name} is declared";
                return false;
            }
        }

        if (method.TakesInfo)
        {
            bound[^1] = info;
        }

        why = "";
        return true;
    }
}
