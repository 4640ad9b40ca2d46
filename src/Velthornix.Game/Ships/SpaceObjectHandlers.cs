namespace Velthornix.Game.Ships;

/// <summary>
/// The handlers of one of a space object's events, kept as an event field keeps them: called in the order they were
/// added; a removal takes the last occurrence (of the whole list, in order, for a combined handler); a raise calls the
/// handlers there were when it began, whatever they add or remove meanwhile; a handler that throws stops the ones
/// after it. Unlike an event field it keeps them in a list that only grows, so adding and removing make no new
/// invocation list: radars join and leave their targets' events with every lock.
/// </summary>
/// <remarks>Main thread only, as the objects whose events these are.</remarks>
internal sealed class SpaceObjectHandlers
{
    // Room for a ship's own listeners and the radars of a large fleet's other team from the start, so that the list
    // seldom grows during a battle.
    private Action<SpaceObject>[] _items = new Action<SpaceObject>[16];
    private int _count;

    // The copy the outermost raise calls from; a raise from inside a handler copies into an array of its own.
    private Action<SpaceObject>[]? _raising;
    private bool _inRaise;

    /// <summary>Appends <paramref name="handler"/> (each of its handlers, for a combined one); null adds nothing.</summary>
    public void Add(Action<SpaceObject>? handler)
    {
        if (handler is null)
        {
            return;
        }
        foreach (var single in Delegate.EnumerateInvocationList(handler))
        {
            if (_count == _items.Length)
            {
                Array.Resize(ref _items, _count * 2);
            }
            _items[_count++] = single;
        }
    }

    /// <summary>Removes the last occurrence of <paramref name="handler"/>'s handlers, in order; nothing when absent.</summary>
    public void Remove(Action<SpaceObject>? handler)
    {
        if (handler is null)
        {
            return;
        }
        int length = 0;
        foreach (var _ in Delegate.EnumerateInvocationList(handler))
        {
            length++;
        }
        for (int start = _count - length; start >= 0; start--)
        {
            if (Matches(handler, start))
            {
                Array.Copy(_items, start + length, _items, start, _count - start - length);
                _count -= length;
                Array.Clear(_items, _count, length);
                return;
            }
        }
    }

    /// <summary>Calls the handlers there are now, in order, with <paramref name="sender"/>.</summary>
    public void Raise(SpaceObject sender)
    {
        int n = _count;
        if (n == 0)
        {
            return;
        }
        if (n == 1)
        {
            _items[0](sender);
            return;
        }
        bool outermost = !_inRaise;
        Action<SpaceObject>[] calls;
        if (outermost)
        {
            if (_raising is null || _raising.Length < n)
            {
                _raising = new Action<SpaceObject>[_items.Length];
            }
            calls = _raising;
            _inRaise = true;
        }
        else
        {
            calls = new Action<SpaceObject>[n];
        }
        Array.Copy(_items, calls, n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                calls[i](sender);
            }
        }
        finally
        {
            Array.Clear(calls, 0, n);
            if (outermost)
            {
                _inRaise = false;
            }
        }
    }

    private bool Matches(Action<SpaceObject> handler, int start)
    {
        int i = start;
        foreach (var single in Delegate.EnumerateInvocationList(handler))
        {
            if (!_items[i++].Equals(single))
            {
                return false;
            }
        }
        return true;
    }
}
