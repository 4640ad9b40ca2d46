namespace Velthornix.Services.Battle;

/// <summary>What a <see cref="JsonObjectScanner"/> finds in the byte stream.</summary>
internal interface IJsonObjectSink
{
    /// <summary>One complete top-level object, from its opening to its closing brace; the span is valid only during the call.</summary>
    void OnObject(ReadOnlySpan<byte> json);

    /// <summary>An object longer than the limit ended; its bytes were dropped.</summary>
    void OnOversized(long length);

    /// <summary>A run of bytes outside any object (other than white space) began in this read, or an object broke off at a raw control byte inside a text.</summary>
    void OnGarbage();
}

/// <summary>
/// Cuts a stream of back-to-back JSON objects (no length prefix, no delimiter) into whole objects. It follows
/// strings and their escapes, so a brace inside a text neither opens nor closes anything; an object split across
/// reads is reassembled and several objects in one read are each delivered. It does not validate the JSON: the
/// parser of each object does.
/// </summary>
/// <remarks>
/// The four bytes it looks at ('{', '}', '"', '\') never occur inside a multi-byte UTF-8 sequence, so scanning
/// bytes is exact. Not thread-safe: one scanner per connection, fed by its read loop.
/// </remarks>
internal sealed class JsonObjectScanner(int maxObjectBytes)
{
    private byte[] _pending = new byte[256];
    private int _pendingLength;
    private int _depth;
    private bool _inString;
    private bool _escaped;
    private bool _discarding;
    private bool _inGarbage;
    private long _objectLength;

    /// <summary>True while an object has begun and not yet ended.</summary>
    public bool InsideObject => _depth > 0;

    /// <summary>Scans the next bytes of the stream, reporting each finding to <paramref name="sink"/> in stream order.</summary>
    public void Feed(ReadOnlySpan<byte> data, IJsonObjectSink sink)
    {
        int start = _depth > 0 && !_discarding ? 0 : -1;
        _inGarbage = false;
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
                    _discarding = false;
                    _inGarbage = false;
                    _objectLength = 1;
                    _pendingLength = 0;
                    start = i;
                }
                else if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') && !_inGarbage)
                {
                    _inGarbage = true;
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
                    _depth = 0;
                    _pendingLength = 0;
                    _discarding = false;
                    _inGarbage = true;
                    start = -1;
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

            if (!_discarding && _objectLength > maxObjectBytes)
            {
                _discarding = true;
                _pendingLength = 0;
                start = -1;
            }

            if (_depth == 0)
            {
                if (_discarding)
                {
                    _discarding = false;
                    sink.OnOversized(_objectLength);
                }
                else if (_pendingLength == 0)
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

        if (_depth > 0 && !_discarding && start >= 0)
        {
            Append(data[start..]);
        }
    }

    private void Append(ReadOnlySpan<byte> bytes)
    {
        int needed = _pendingLength + bytes.Length;
        if (needed > _pending.Length)
        {
            Array.Resize(ref _pending, Math.Max(needed, Math.Min(_pending.Length * 2, maxObjectBytes)));
        }
        bytes.CopyTo(_pending.AsSpan(_pendingLength));
        _pendingLength = needed;
    }
}
