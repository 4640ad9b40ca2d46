/*
 * Builds each crate template from the finished content build in a headless world and checks the
 * parts a pickup needs, down to its description in the English and Russian tables. The
 * BuiltContentWorld has to exist before Build is called, because its constructor installs the
 * resources that templates are loaded from.
 */
using System.Text.Json;
using Velthornix.Content.Bundles;
using Velthornix.Content.Crates;
using Velthornix.Content.Tests.Ships;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Networking;
using Velthornix.Engine.Physics;
using Velthornix.Game.Ships;

namespace Velthornix.Content.Tests.Crates;

public sealed class CratesBundleTests : IClassFixture<ContentBuildFixture>
{
    private readonly ContentBuildFixture _build;

    public CratesBundleTests(ContentBuildFixture build) => _build = build;

    /// <summary>
    /// The names are asset names and must equal mName letter for letter, so the spelling of the
    /// last one has to stay as it is.
    /// </summary>
    [Theory]
    [InlineData("crate-empty", typeof(CrateEmpty))]
    [InlineData("crate-repair", typeof(CrateRepairKit))]
    [InlineData("crate-shield", typeof(CrateShieldRechargeKit))]
    [InlineData("crateIntelegence", typeof(CrateEmpty))]
    public void Each_crate_is_a_networked_sphere_trigger_named_as_its_asset_with_a_label_in_both_languages(string name, Type kind)
    {
        using var world = new BuiltContentWorld(_build.Root);
        var go = BuiltContentWorld.Build("crates", name);

        var crate = go.GetComponent<Crate>();
        Assert.NotNull(crate);
        // Compares the exact type, so a subclass of the expected crate would fail.
        Assert.Equal(kind, crate.GetType());
        Assert.Equal(name, crate.mName);
        Assert.NotNull(go.GetComponent<NetworkView>());
        var trigger = go.GetComponent<SphereCollider>();
        Assert.NotNull(trigger);
        Assert.True(trigger.isTrigger);
        Assert.Equal(CratesBundle.TriggerRadius, trigger.radius);
        Assert.Same(trigger, crate.mCollider);
        Assert.NotNull(crate.mPickupSound);
        foreach (var code in new[] { "en", "ru" })
        {
            var tables = Bundle.Open(File.ReadAllBytes(Path.Combine(_build.Root, "Linux", "localization")), "localization");
            var table = LocalizationTable.Read(JsonDocument.Parse(tables.LoadAsset<TextAsset>(code)!.text), code);
            // A description key that is absent from the table fails here, as does one with a blank
            // text.
            Assert.False(string.IsNullOrEmpty(table.Terms.FirstOrDefault(t => t.Key == crate.mDescription).Value), $"{code}: {crate.mDescription}");
        }
    }
}
