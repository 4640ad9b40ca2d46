/*
 * Builds every ship template named in the embedded catalogue and checks that its
 * ConsumablesManager points to the fighter component of that same built copy.
 */
using Velthornix.Content.Ships;
using Velthornix.Content.Sources;
using Velthornix.Content.Tests.Ships;
using Velthornix.Game.Ships;

namespace Velthornix.Content.Tests.Crates;

public sealed class ShipKitsTests : IClassFixture<ContentBuildFixture>
{
    private static readonly ShipCatalogue s_catalogue = ShipCatalogue.Read(ContentSources.Embedded);
    private readonly ContentBuildFixture _build;

    public ShipKitsTests(ContentBuildFixture build) => _build = build;

    /// <summary>
    /// Several ships may name the same template, so duplicates are dropped and each template is
    /// built once.
    /// </summary>
    public static TheoryData<string> Templates => new(s_catalogue.Ships.Select(s => s.Template).Distinct());

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_ship_template_carries_its_kits_manager(string template)
    {
        using var world = new BuiltContentWorld(_build.Root);
        var ship = BuiltContentWorld.Build("ships", template);

        var kits = ship.GetComponent<ConsumablesManager>();
        Assert.NotNull(kits);
        Assert.Same(ship.GetComponent<SpaceShipFighter>(), kits.spaceShip);
    }
}
