using System.Text;

namespace Velthornix.Game.Backend.Battle;

/// <summary>
/// Cuts the battle server's byte stream (JSON objects back to back, no framing) into whole objects. It follows
/// strings and their escapes, so a brace inside a chat text neither opens nor closes anything; an object split
/// across reads is reassembled and several objects in one read are each returned. Bytes outside any object, an
/// object broken off by a raw control byte inside a text, and objects over the size limit are counted as skipped.
/// </summary>
/// <remarks>
/// The bytes it looks at ('{', '}', '"', '\') never occur inside a multi-byte UTF-8 sequence, so a character cut
/// between two reads is decoded whole. Main thread only; <see cref="Reset"/> at the start of every connection.
/// </remarks>
internal sealed class BattlesMessageScanner(int maxObjectBytes = BattlesMessageScanner.DefaultMaxObjectBytes)
{
    /// <summary>Largest object the client accepts, in bytes.</summary>
    public const int DefaultMaxObjectBytes = 1024 * 1024;

    private readonly List<byte> _pending = [];
    private int _depth;
    private bool _inString;
    private bool _escaped;
    private bool _discarding;
    private int _objectLength;

    /// <summary>Forgets any half-read object.</summary>
    public void Reset()
    {
        _pending.Clear();
        _depth = 0;
        _inString = false;
        _escaped = false;
        _discarding = false;
        _objectLength = 0;
    }

    /// <summary>Scans the next read; appends each completed object's text to <paramref name="objects"/> and answers how many pieces were skipped.</summary>
    public int Feed(ReadOnlySpan<byte> data, List<string> objects)
    {
        int skipped = 0;
        bool inGarbage = false;
        int start = _depth > 0 && !_discarding ? 0 : -1;
        for (int i = 0; i < data.Length; i++)
        {
            byte b = data[i];
            if (_depth == 0)
            {
                if (b == (byte)'{')
                {
                    _depth = 1;
                    _inString = _escaped = _discarding = inGarbage = false;
                    _objectLength = 1;
                    _pending.Clear();
                    start = i;
                }
                else if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') && !inGarbage)
                {
                    inGarbage = true;
                    skipped++;
                }
                continue;
            }

            _objectLength++;
            if (_inString)
            {
                if (b < 0x20)
                {
                    // No JSON text holds a raw control byte: the object is broken; resume at the next one.
                    _depth = 0;
                    _pending.Clear();
                    _discarding = false;
                    inGarbage = true;
                    start = -1;
                    skipped++;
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
                _pending.Clear();
                start = -1;
            }

            if (_depth == 0)
            {
                if (_discarding)
                {
                    _discarding = false;
                    skipped++;
                }
                else if (_pending.Count == 0)
                {
                    objects.Add(Encoding.UTF8.GetString(data[start..(i + 1)]));
                }
                else
                {
                    _pending.AddRange(data[start..(i + 1)]);
                    objects.Add(Encoding.UTF8.GetString(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pending)));
                    _pending.Clear();
                }
                start = -1;
            }
        }

        if (_depth > 0 && !_discarding && start >= 0)
        {
            _pending.AddRange(data[start..]);
        }
        return skipped;
    }
}
