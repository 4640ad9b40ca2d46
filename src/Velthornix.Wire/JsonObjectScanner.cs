namespace Velthornix.Wire;

/// <summary>What a <see cref="JsonObjectScanner"/> finds in the byte stream.</summary>
public interface IJsonObjectSink
{
    /// <summary>One complete top-level object, from its opening to its closing brace; the span is valid only during the call.</summary>
    void OnObject(ReadOnlySpan<byte> json);

    /// <summary>An object grew past the size limit without ending: its bytes so far were dropped and the scanner starts afresh.</summary>
    void OnOversized();

    /// <summary>A run of bytes outside any object (other than white space) began, or went on for another limit's worth of bytes, or an object broke off at a raw control byte inside a text.</summary>
    void OnGarbage();
}

/// <summary>
/// Cuts a stream of back-to-back JSON objects (no length prefix, no delimiter) into whole objects. It follows
/// strings and their escapes, so a brace inside a text neither opens nor closes anything; an object split across
/// reads is reassembled and several objects in one read are each delivered. It does not validate the JSON: the
/// parser of each object does.
/// </summary>
/// <remarks>
/// <para>Bad input costs one report per bad piece, however many reads it spans: an object that grows past the
/// limit is cut there (whether or not it would ever close) and the bytes after the cut, up to the next opening
/// brace, belong to the same piece; a run of stray bytes between objects is one piece per limit's worth of bytes.
/// Whatever comes after a bad piece is scanned as if the stream began there, so an unbalanced brace cannot hold
/// back the objects that follow it for longer than the limit.</para>
/// <para>The four bytes it looks at ('{', '}', '"', '\') never occur inside a multi-byte UTF-8 sequence, so scanning
/// bytes is exact. Not thread-safe: one scanner per connection, fed by its read loop.</para>
/// </remarks>
public sealed class JsonObjectScanner
{
    private readonly int _maxObjectBytes;
    private byte[] _pending = new byte[256];
    private int _pendingLength;
    private int _depth;
    private bool _inString;
    private bool _escaped;
    private int _objectLength;
    private bool _inGarbage;
    private int _garbageLength;

    /// <summary>A scanner that accepts objects of at most <paramref name="maxObjectBytes"/> bytes.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The limit is below 2 bytes (the smallest object, "{}").</exception>
    public JsonObjectScanner(int maxObjectBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxObjectBytes, 2);
        _maxObjectBytes = maxObjectBytes;
    }

    /// <summary>Largest object delivered, in bytes.</summary>
    public int MaxObjectBytes => _maxObjectBytes;

    /// <summary>True while an object has begun and not yet ended.</summary>
    public bool InsideObject => _depth > 0;

    /// <summary>Forgets any half-read object or run of garbage, as at the start of a stream.</summary>
    public void Reset()
    {
        _pendingLength = 0;
        _depth = 0;
        _inString = false;
        _escaped = false;
        _objectLength = 0;
        _inGarbage = false;
        _garbageLength = 0;
    }

    /// <summary>Scans the next bytes of the stream, reporting each finding to <paramref name="sink"/> in stream order.</summary>
    public void Feed(ReadOnlySpan<byte> data, IJsonObjectSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        int start = _depth > 0 ? 0 : -1;
        for (int i = 0; i < data.Length; i++)
        {
            byte b = data[i];
            if (_depth == 0)
            {
                if (b == (byte)'{')
                {
                    _depth = 1;
                    _inString = false;
                    _escaped = false;
                    _inGarbage = false;
                    _objectLength = 1;
                    _pendingLength = 0;
                    start = i;
                }
                else if (_inGarbage)
                {
                    if (++_garbageLength > _maxObjectBytes)
                    {
                        _garbageLength = 1;
                        sink.OnGarbage();
                    }
                }
                else if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n'))
                {
                    _inGarbage = true;
                    _garbageLength = 1;
                    sink.OnGarbage();
                }
                continue;
            }

            _objectLength++;
            if (_inString)
            {
                if (b < 0x20)
                {
                    // A raw control byte cannot be inside a JSON string: the object is broken. Dropping it here
                    // (instead of reading on inside a string that never ends) lets the next object through.
                    Abandon(start: ref start, garbageLength: 1);
                    sink.OnGarbage();
                    continue;
                }
                if (_escaped)
                {
                    _escaped = false;
                }
                else if (b == (byte)'\\')
                {
                    _escaped = true;
                }
                else if (b == (byte)'"')
                {
                    _inString = false;
                }
            }
            else if (b == (byte)'"')
            {
                _inString = true;
            }
            else if (b == (byte)'{')
            {
                _depth++;
            }
            else if (b == (byte)'}')
            {
                _depth--;
            }

            if (_objectLength > _maxObjectBytes)
            {
                // Past the limit the object is one bad piece whether or not it would ever end; what follows is
                // read afresh, its stray bytes counted with this piece.
                Abandon(start: ref start, garbageLength: 0);
                sink.OnOversized();
            }
            else if (_depth == 0)
            {
                if (_pendingLength == 0)
                {
                    sink.OnObject(data[start..(i + 1)]);
                }
                else
                {
                    Append(data[start..(i + 1)]);
                    int length = _pendingLength;
                    _pendingLength = 0;
                    sink.OnObject(_pending.AsSpan(0, length));
                }
                start = -1;
            }
        }

        if (_depth > 0 && start >= 0)
        {
            Append(data[start..]);
        }
    }

    private void Abandon(ref int start, int garbageLength)
    {
        _depth = 0;
        _pendingLength = 0;
        _inGarbage = true;
        _garbageLength = garbageLength;
        start = -1;
    }

    private void Append(ReadOnlySpan<byte> bytes)
    {
        int needed = _pendingLength + bytes.Length;
        if (needed > _pending.Length)
        {
            Array.Resize(ref _pending, Math.Max(needed, Math.Min(_pending.Length * 2, _maxObjectBytes)));
        }
        bytes.CopyTo(_pending.AsSpan(_pendingLength));
        _pendingLength = needed;
    }
}
