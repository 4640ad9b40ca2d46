using System.Collections;
using Velthornix.Engine.Core;

namespace Velthornix.Engine.Scenes;

/// <summary>
/// A scene's root objects in sibling order. Objects come and go at the top of the scene all the time (a pooled charge
/// leaves its pool's container when fired and goes back when it ends), so adding, finding and removing one cost the
/// same however many roots there are: each object knows its slot, a removed one leaves a hole, and the holes are
/// closed up (keeping the order) once they outnumber the roots.
/// </summary>
internal sealed class SceneRoots : IEnumerable<GameObject>
{
    private GameObject?[] _slots = new GameObject?[16];
    private int _used; // slots in use, holes included
    private int _count;
    private int _version;

    /// <summary>How many roots there are.</summary>
    public int Count => _count;

    /// <summary>Whether <paramref name="go"/> is one of these roots.</summary>
    public bool Contains(GameObject go) => SlotOf(go) >= 0;

    /// <summary>Adds <paramref name="go"/> as the last root.</summary>
    public void Add(GameObject go)
    {
        if (_used == _slots.Length)
        {
            if (_count * 2 <= _used)
            {
                Compact();
            }
            else
            {
                Array.Resize(ref _slots, _slots.Length * 2);
            }
        }
        go.RootSlot = _used;
        _slots[_used++] = go;
        _count++;
        _version++;
    }

    /// <summary>Removes <paramref name="go"/>; false when it was not a root here.</summary>
    public bool Remove(GameObject go)
    {
        int slot = SlotOf(go);
        if (slot < 0)
        {
            return false;
        }
        _slots[slot] = null;
        go.RootSlot = -1;
        _count--;
        _version++;
        if (slot == _used - 1)
        {
            while (_used > 0 && _slots[_used - 1] is null)
            {
                _used--;
            }
        }
        else if (_used - _count > 16 && _count * 2 <= _used)
        {
            Compact();
        }
        return true;
    }

    /// <summary>The sibling index of <paramref name="go"/>, or -1.</summary>
    public int IndexOf(GameObject go)
    {
        int slot = SlotOf(go);
        if (slot < 0)
        {
            return -1;
        }
        Compact();
        return go.RootSlot;
    }

    /// <summary>Puts <paramref name="go"/> at sibling index <paramref name="index"/> (0 to <see cref="Count"/>).</summary>
    public void Insert(int index, GameObject go)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(index, _count);
        Compact();
        Add(go);
        for (int i = _used - 1; i > index; i--)
        {
            _slots[i] = _slots[i - 1];
            _slots[i]!.RootSlot = i;
        }
        _slots[index] = go;
        go.RootSlot = index;
    }

    /// <summary>Removes every root.</summary>
    public void Clear()
    {
        for (int i = 0; i < _used; i++)
        {
            if (_slots[i] is { } go)
            {
                go.RootSlot = -1;
            }
        }
        Array.Clear(_slots, 0, _used);
        _used = 0;
        _count = 0;
        _version++;
    }

    /// <summary>The roots in sibling order.</summary>
    public GameObject[] ToArray()
    {
        var array = new GameObject[_count];
        int n = 0;
        for (int i = 0; i < _used; i++)
        {
            if (_slots[i] is { } go)
            {
                array[n++] = go;
            }
        }
        return array;
    }

    private int SlotOf(GameObject go)
    {
        int slot = go.RootSlot;
        return (uint)slot < (uint)_used && ReferenceEquals(_slots[slot], go) ? slot : -1;
    }

    // Closes the holes up, keeping the order.
    private void Compact()
    {
        if (_used == _count)
        {
            return;
        }
        int n = 0;
        for (int i = 0; i < _used; i++)
        {
            if (_slots[i] is { } go)
            {
                go.RootSlot = n;
                _slots[n++] = go;
            }
        }
        Array.Clear(_slots, n, _used - n);
        _used = n;
    }

    /// <summary>Walks the roots in sibling order; changing the roots meanwhile is refused, as a list refuses it.</summary>
    public Enumerator GetEnumerator() => new(this);

    IEnumerator<GameObject> IEnumerable<GameObject>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The walk of <see cref="GetEnumerator"/>.</summary>
    public struct Enumerator : IEnumerator<GameObject>
    {
        private readonly SceneRoots _roots;
        private readonly int _version;
        private int _slot;
        private GameObject? _current;

        internal Enumerator(SceneRoots roots)
        {
            _roots = roots;
            _version = roots._version;
            _slot = -1;
            _current = null;
        }

        /// <inheritdoc />
        public readonly GameObject Current => _current!;

        readonly object IEnumerator.Current => _current!;

        /// <inheritdoc />
        public bool MoveNext()
        {
            if (_version != _roots._version)
            {
                throw new InvalidOperationException("The scene's roots changed during the walk.");
            }
            while (++_slot < _roots._used)
            {
                if (_roots._slots[_slot] is { } go)
                {
                    _current = go;
                    return true;
                }
            }
            _current = null;
            return false;
        }

        /// <inheritdoc />
        public void Reset()
        {
            _slot = -1;
            _current = null;
        }

        /// <inheritdoc />
        public readonly void Dispose()
        {
        }
    }
}
