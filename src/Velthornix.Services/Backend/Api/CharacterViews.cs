using System.Collections.Concurrent;
using Velthornix.Services.Backend.Storage;
using Velthornix.Services.Backend.Wire;

namespace Velthornix.Services.Backend.Api;

/// <summary>
/// What the character read is built from (the row, the current shipset's id, the standings), kept per character
/// under the database's <see cref="Database.GenerationOf"/> of it: while that has not moved, no committed write has
/// changed any of it, and the read (its tag and, when asked for, its body) needs no query.
/// </summary>
internal sealed class CharacterViews(Database database)
{
    private const int Kept = 10_000;
    private readonly ConcurrentDictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    /// <summary>The character's parts as last committed.</summary>
    /// <exception cref="Refusal">There is no such character.</exception>
    public Entry Get(BackendContext backend, string characterId)
    {
        // Read before the rows: a write committed in between leaves the copy under an older generation, so it is
        // read again next time rather than kept too long.
        var generation = database.GenerationOf(characterId);
        if (_entries.TryGetValue(characterId, out var entry) && entry.Generation == generation)
        {
            return entry;
        }

        entry = database.Read(tx =>
        {
            var row = CharacterApi.Load(backend, tx, characterId);
            return new Entry(generation, row, backend.Shipsets.Current(tx, row.Id)?.Id, backend.Characters.Standings(tx, row.Id));
        });
        if (_entries.Count >= Kept)
        {
            _entries.Clear();
        }

        _entries[characterId] = entry;
        return entry;
    }

    /// <summary>One character's parts; never changed once made.</summary>
    public sealed record Entry(long Generation, CharacterRow Row, string? CurrentShipsetId, List<StandingWire> Standings);
}
