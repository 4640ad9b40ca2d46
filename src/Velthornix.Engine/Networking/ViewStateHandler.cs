using System.Collections;
using Velthornix.Rooms.Client;

namespace Velthornix.Engine.Networking;

/// <summary>
/// Stands behind a bound view's state stream: collects what the observed components write (skipping an unchanged
/// update when the view sends only on change) and hands received updates to them in the same order.
/// </summary>
internal sealed class ViewStateHandler(NetworkView view) : IStateStreamHandler
{
    private readonly NetworkStream _stream = new();
    private object?[]? _lastSent;

    public void OnWriteState(StateStreamWriter writer)
    {
        if (!view || view.synchronization == ViewSynchronization.Off)
        {
            return;
        }

        var client = view.Service?.client;
        var info = new NetworkMessageInfo(client?.LocalActorNumber ?? 0, client?.LocalPlayer, client?.ServerTimeMs ?? 0, view);
        _stream.BeginWrite();
        foreach (var component in view.observedComponents)
        {
            if (component && component is INetworkObservable observable)
            {
                observable.SerializeState(_stream, info);
            }
        }

        var written = _stream.Written;
        if (view.synchronization == ViewSynchronization.UnreliableOnChange && _lastSent is not null && SameValues(_lastSent, written))
        {
            return;
        }

        _lastSent = [.. written];
        foreach (var value in written)
        {
            writer.WriteValue(value);
        }
    }

    public void OnReadState(StateStreamReader reader, StateInfo info)
    {
        if (!view)
        {
            return;
        }

        var client = view.Service?.client;
        var messageInfo = new NetworkMessageInfo(info.SenderActorNumber, client?.FindPlayer(info.SenderActorNumber), info.ServerTimeMs, view);
        _stream.BeginRead(reader);
        try
        {
            foreach (var component in view.observedComponents)
            {
                if (component && component is INetworkObservable observable)
                {
                    observable.SerializeState(_stream, messageInfo);
                }
            }
        }
        finally
        {
            _stream.End();
        }
    }

    private static bool SameValues(object?[] last, IReadOnlyList<object?> now)
    {
        if (last.Length != now.Count)
        {
            return false;
        }

        for (var i = 0; i < last.Length; i++)
        {
            if (!SameValue(last[i], now[i]))
            {
                return false;
            }
        }

        return true;
    }

    private static bool SameValue(object? a, object? b) => (a, b) switch
    {
        (IStructuralEquatable x, _) when a is Array => x.Equals(b, StructuralComparisons.StructuralEqualityComparer),
        _ => Equals(a, b),
    };
}
