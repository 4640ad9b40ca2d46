/*
 * Calls HangarHub.CheckLastBattle directly, once per row of Cases, and compares the battle left in
 * lastBattle and the stored key with the row. The start count, the last battle and the current
 * preferences are static, so the test sets all three before the call. Preferences live in a
 * temporary folder of their own.
 */
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Storage;
using Velthornix.Game.Backend.Records;
using HangarHub = Velthornix.Game.Hangar.Hangar;

namespace Velthornix.Game.Tests.Hangar;

/// <summary>The newest battle not yet shown: reported only from the second hangar start on, once per battle, never for bad lists.</summary>
public sealed class LastBattleTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each case, so no case sees another's stored
    /// key.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "velthornix-lastbattle-" + Guid.NewGuid().ToString("N"));

    public static TheoryData<string, int, string, string?[]?, string?, string> Cases => new()
    {
        // case, hangar starts, stored key, battle ids newest first (null: a missing entry), reported, key after
        { "first start of the run", 1, "a", ["b"], null, "a" },
        { "a new battle", 2, "a", ["b", "a"], "b", "b" },
        { "the battle already shown", 3, "b", ["b", "a"], null, "b" },
        { "nothing stored yet", 2, "", ["c"], "c", "c" },
        { "an empty list", 2, "a", [], null, "a" },
        { "no list", 2, "a", null, null, "a" },
        { "a missing newest entry", 2, "a", [null, "b"], null, "a" },
        { "a newest entry without id", 2, "a", ["", "b"], null, "a" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_newest_battle_is_reported_once_and_remembered(string name, int starts, string stored, string?[]? ids, string? reported, string keyAfter)
    {
        using var host = new HeadlessHost();
        using var preferences = Preferences.Open(_dir);
        Preferences.Current = preferences;
        try
        {
            preferences.SetString(HangarHub.LastBattleKey, stored);
            HangarHub.LaunchCount = starts;
            // Starts with a leftover battle, so rows that expect nothing also prove that the call
            // clears it.
            HangarHub.lastBattle = new HttpBattle { _id = "stale" };
            var battles = new HttpBattles(ids?.Select(id => id is null ? null! : new HttpBattle { _id = id }).ToArray());
            // Sets the list to null outright, whatever the constructor made of a null argument.
            if (ids is null)
            {
                battles.battles = null;
            }

            HangarHub.CheckLastBattle(battles);

            Assert.True(reported == HangarHub.lastBattle?._id, $"{name}: reported {HangarHub.lastBattle?._id ?? "none"}");
            Assert.Equal(keyAfter, preferences.GetString(HangarHub.LastBattleKey, ""));
            if (reported is not null)
            {
                // The reported battle has to be the list's own first object, not a copy.
                Assert.Same(battles.battles![0], HangarHub.lastBattle);
            }
        }
        finally
        {
            // Runs before the using declarations dispose the preferences, so the static never
            // points to a disposed object.
            Preferences.Current = null;
        }
    }

    public void Dispose()
    {
        try
        {
            // A folder that is missing or still in use raises an IOException, which must not fail
            // the test.
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
