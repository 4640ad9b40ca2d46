namespace Velthornix.Rooms;

/// <summary>
/// What a battle room is checked against from the game's catalogue: the rank names a room may name, and the templates
/// (the catalogue's <c>pathToPrefab</c> values) that may be instantiated; the crates of
/// <see cref="BattleRoomKeys.Crates"/> ("crates/" + name) are always allowed.
/// </summary>
public sealed class BattleRoomRules
{
    private readonly HashSet<string> _templates;

    /// <summary>Rules over <paramref name="ranks"/> and <paramref name="templates"/>.</summary>
    public BattleRoomRules(IEnumerable<string> ranks, IEnumerable<string> templates)
    {
        Ranks = new HashSet<string>(ranks, StringComparer.Ordinal);
        _templates = new HashSet<string>(templates, StringComparer.Ordinal);
        foreach (var crate in BattleRoomKeys.Crates)
        {
            _templates.Add("crates/" + crate);
        }
    }

    /// <summary>The rank names a room's "rnk" may hold.</summary>
    public IReadOnlySet<string> Ranks { get; }

    /// <summary>The templates that may be instantiated.</summary>
    public IReadOnlySet<string> Templates => _templates;

    /// <summary>Whether <paramref name="template"/> may be instantiated.</summary>
    public bool MayInstantiate(string template) => _templates.Contains(template);
}
