/*
 * Carries a view's state both ways through one reused stream, in which each component's
 * SerializeState is called for writing and for reading alike. Writing gathers the values, compares
 * them with the last update passed on, and then encodes them. Reading replays the same walk over
 * observedComponents, so both ends need matching observables in matching order.
 */
using Velthornix.Rooms.Client;

namespace Velthornix.Engine.Networking;

/// <summary>
/// Stands behind a bound view's state stream: collects what the observed components write (skipping an unchanged
/// update when the view sends only on change) and hands received updates to them in the same order.
/// </summary>
internal sealed class ViewStateHandler(NetworkView view) : IStateStreamHandler
{
    private readonly NetworkStream _stream = new();
    private byte[] _lastSent = new byte[64];
    /// <summary>
    /// Only this many bytes of _lastSent count; longer, older updates may leave stale bytes behind
    /// them.
    /// </summary>
    private int _lastSentLength;
    /// <summary>
    /// Lets a first update through even when it is empty and so equals the zero-length record.
    /// </summary>
    private bool _hasSent;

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

        var written = _stream.WrittenBytes;
        if (view.synchronization == ViewSynchronization.UnreliableOnChange && _hasSent && written.SequenceEqual(_lastSent.AsSpan(0, _lastSentLength)))
        {
            return;
        }

        // Grows at least twofold: 100 bytes against a buffer of 64 give 128, while 300 give 300.
        if (_lastSent.Length < written.Length)
        {
            _lastSent = new byte[Math.Max(written.Length, _lastSent.Length * 2)];
        }

        // Recorded in Unreliable mode too, so a later switch to UnreliableOnChange compares with
        // the latest update.
        written.CopyTo(_lastSent);
        _lastSentLength = written.Length;
        _hasSent = true;
        writer.WriteEncoded(written, _stream.Count);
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
            // Ends the read even when a component throws; the exception still reaches the caller.
            _stream.End();
        }
    }
}
