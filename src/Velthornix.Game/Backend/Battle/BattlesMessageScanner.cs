using System.Text;
using Velthornix.Wire;

namespace Velthornix.Game.Backend.Battle;

/// <summary>
/// Cuts the battle server's byte stream (JSON objects back to back, no framing) into whole objects, as texts,
/// over the stream scanner the battle server uses too (<see cref="JsonObjectScanner"/>): an object split across
/// reads is reassembled, several objects in one read are each returned, and bad pieces (bytes outside any
/// object, an object broken off by a raw control byte inside a text, an object past the size limit) are counted
/// as skipped, once per piece however many reads it spans.
/// </summary>
/// <remarks>Main thread only; <see cref="Reset"/> at the start of every connection.</remarks>
internal sealed class BattlesMessageScanner(int maxObjectBytes = BattlesMessageScanner.DefaultMaxObjectBytes) : IJsonObjectSink
{
    /// <summary>Largest object the client accepts, in bytes.</summary>
    public const int DefaultMaxObjectBytes = 1024 * 1024;

    private readonly JsonObjectScanner _scanner = new(maxObjectBytes);
    private List<string>? _objects;
    private int _skipped;

    /// <summary>Forgets any half-read object.</summary>
    public void Reset() => _scanner.Reset();

    /// <summary>Scans the next read; appends each completed object's text to <paramref name="objects"/> and answers how many bad pieces began in it.</summary>
    public int Feed(ReadOnlySpan<byte> data, List<string> objects)
    {
        ArgumentNullException.ThrowIfNull(objects);
        _objects = objects;
        _skipped = 0;
        try
        {
            _scanner.Feed(data, this);
        }
        finally
        {
            _objects = null;
        }
        return _skipped;
    }

    void IJsonObjectSink.OnObject(ReadOnlySpan<byte> json) => _objects!.Add(Encoding.UTF8.GetString(json));

    void IJsonObjectSink.OnOversized() => _skipped++;

    void IJsonObjectSink.OnGarbage() => _skipped++;
}
