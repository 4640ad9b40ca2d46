/*
 * Runs the weapons range scene without a window and checks that its shooters' weapons fire and
 * that the target is hit. Setup builds the ships, then shot counters are attached to their
 * weapons, and only then are frames stepped, so that no stepped shot goes uncounted.
 */
using Velthornix.Content.Tests.Ships;
using Velthornix.Engine.Core;
using Velthornix.Game.Scenes;

namespace Velthornix.Content.Tests.Weapons;

/// <summary>The "weapons-range" scene over the real content, stepped headless.</summary>
public sealed class WeaponsRangeTests : IClassFixture<ContentBuildFixture>
{
    private readonly ContentBuildFixture _build;

    public WeaponsRangeTests(ContentBuildFixture build) => _build = build;

    [Fact]
    public void Both_shooters_fire_every_weapon_and_their_charges_hit_the_target()
    {
        using var world = new BuiltContentWorld(_build.Root);
        var range = new GameObject("Range").AddComponent<WeaponsRangeSceneBuilder.WeaponsRange>();
        range.Setup();
        var shots = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var ship in range.ShootersBuilt)
        {
            foreach (var weapon in ship.weapons)
            {
                string name = weapon!.gameObject.name;
                // Starting at zero keeps a silent weapon in the table, where the check below
                // reports it. Weapons with equal names would share one entry and break the count
                // of four.
                shots[name] = 0;
                weapon.WeaponShootEvent += (_, _) => shots[name]++;
            }
        }

        // 240 steps of 1/60 s make 4 seconds of game time.
        world.Host.StepFrames(240, 1f / 60f);

        Assert.NotNull(range.Target);
        Assert.Equal(2, range.ShootersBuilt.Count);
        Assert.Equal(4, shots.Count);
        Assert.All(shots, s => Assert.True(s.Value > 0, $"{s.Key} never fired"));
        Assert.True(range.Hits > 10, $"{range.Hits} hits");
    }
}
