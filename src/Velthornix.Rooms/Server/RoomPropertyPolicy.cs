namespace Velthornix.Rooms.Server;

/// <summary>Who may change which room property key; configured by the game, applied by the server.</summary>
/// <remarks>
/// Keys not named by a rule follow the default rule (<see cref="Otherwise"/>): any member, unless the game says
/// otherwise. A change that leaves a key's value as it is never counts
/// as a write, so a client may send back its whole cached table. The initial table of a new room is not checked.
/// </remarks>
public sealed class RoomPropertyPolicy
{
    private readonly HashSet<string> _masterOnly = new(StringComparer.Ordinal);
    private readonly List<Func<string, int?>> _viewKeyParsers = [];
    private readonly Dictionary<string, object> _onceFrom = new(StringComparer.Ordinal);
    private readonly HashSet<string> _checkedOnly = new(StringComparer.Ordinal);
    private PropertyRule _otherwise = PropertyRule.Free;
    private Func<IReadOnlyDictionary<string, object?>, byte, string?>? _creation;
    private Func<string, bool>? _templates;

    /// <summary>A policy that lets every member write every key.</summary>
    public static RoomPropertyPolicy Open => new();

    /// <summary>Only the master client may change these keys.</summary>
    public RoomPropertyPolicy MasterOnly(params string[] keys)
    {
        foreach (var k in keys)
        {
            _masterOnly.Add(k);
        }

        return this;
    }

    /// <summary>
    /// Keys for which <paramref name="viewIdOfKey"/> returns a view id may be changed only by that view's owner;
    /// for a room-owned view, or a view whose owner is not in the room, only by the master client.
    /// </summary>
    public RoomPropertyPolicy ViewOwnerKeys(Func<string, int?> viewIdOfKey)
    {
        _viewKeyParsers.Add(viewIdOfKey);
        return this;
    }

    /// <summary>
    /// <paramref name="key"/> may change only while it holds <paramref name="initial"/>: it is set once (a later change
    /// is refused whoever sends it).
    /// </summary>
    public RoomPropertyPolicy OnceFrom(string key, object initial)
    {
        _onceFrom[key] = initial;
        return this;
    }

    /// <summary>
    /// These keys change only by a check-and-set: a change must name each of them among its expected values too, so
    /// a write made from a stale copy is refused instead of overwriting a newer value.
    /// </summary>
    public RoomPropertyPolicy CheckedOnly(params string[] keys)
    {
        foreach (var k in keys)
        {
            _checkedOnly.Add(k);
        }

        return this;
    }

    /// <summary>Whether <paramref name="key"/> changes only by a check-and-set.</summary>
    public bool IsCheckedOnly(string key) => _checkedOnly.Contains(key);

    /// <summary>
    /// Checks a new room: <paramref name="check"/> gets its initial properties and max players and returns why the
    /// room is refused, or null to accept it.
    /// </summary>
    public RoomPropertyPolicy CreationCheck(Func<IReadOnlyDictionary<string, object?>, byte, string?> check)
    {
        _creation = check;
        return this;
    }

    /// <summary>Only templates for which <paramref name="allowed"/> holds may be instantiated.</summary>
    public RoomPropertyPolicy Templates(Func<string, bool> allowed)
    {
        _templates = allowed;
        return this;
    }

    /// <summary>Whether a key holding <paramref name="stored"/> may take <paramref name="value"/> (the set-once rule).</summary>
    public bool MayChange(string key, object? stored, object? value) =>
        !_onceFrom.TryGetValue(key, out var initial) || Protocol.ValueCodec.DeepEquals(stored, initial);

    /// <summary>Why a new room with these initial properties is refused; null when it is accepted.</summary>
    public string? CheckCreation(IReadOnlyDictionary<string, object?> properties, byte maxPlayers) => _creation?.Invoke(properties, maxPlayers);

    /// <summary>Whether <paramref name="template"/> may be instantiated.</summary>
    public bool MayInstantiate(string template) => _templates is null || _templates(template);

    /// <summary>The rule of every key no other rule names (<see cref="PropertyRule.Free"/> unless set).</summary>
    public RoomPropertyPolicy Otherwise(PropertyRule rule)
    {
        _otherwise = rule;
        return this;
    }

    /// <summary>The rule for one key: master-only, tied to a view (with its id), or the default rule.</summary>
    public PropertyRule RuleFor(string key, out int viewId)
    {
        viewId = 0;
        if (_masterOnly.Contains(key))
        {
            return PropertyRule.MasterOnly;
        }

        foreach (var parse in _viewKeyParsers)
        {
            if (parse(key) is { } id)
            {
                viewId = id;
                return PropertyRule.ViewOwner;
            }
        }

        return _otherwise;
    }
}
