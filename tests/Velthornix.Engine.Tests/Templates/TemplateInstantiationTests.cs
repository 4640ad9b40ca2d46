/*
 * Loads templates from JSON and checks what Template.Instantiate builds in a headless world.
 * Deserialize turns the text into a template without creating scene objects, and each Instantiate
 * call then builds a tree from it. The first tests follow active flags, Awake and references
 * between objects; the later ones follow an asset path, which is looked up at load if a resolver
 * is given there, or at instantiation if it is given then. No template support is installed on the
 * world, as nothing here is cloned with EngineObject.Instantiate.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Templates;

namespace Velthornix.Engine.Tests.Templates;

public sealed class TemplateInstantiationTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds a root and a child whose probes refer to each other: 2 points forward to 4, and 4
    /// back to 2, so references can only be settled once both components exist. One type is given
    /// by full name and the other by short name. The flags are written out as text because JSON
    /// needs lower-case true and false, while bool formats as True and False.
    /// </summary>
    private static string Pair(bool rootActive, bool childActive) => $$"""
        {
          "id": 1, "name": "Root", "active": {{(rootActive ? "true" : "false")}},
          "components": [ { "id": 2, "type": "Velthornix.Engine.Tests.Templates.Probe", "fields": { "other": { "ref": 4 } } } ],
          "children": [
            { "id": 3, "name": "Child", "active": {{(childActive ? "true" : "false")}},
              "components": [ { "id": 4, "type": "Probe", "fields": { "other": { "ref": 2 } } } ] }
          ]
        }
        """;

    /// <summary>
    /// A component awakes only if its own object and its parent are active. In the last row the
    /// child's own flag is true, yet it stays asleep under an inactive root.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, false, false)]
    public void The_active_flags_are_kept_and_decide_who_awakes(bool rootActive, bool childActive, bool rootAwakes, bool childAwakes)
    {
        var template = TemplateSerializer.Deserialize(Pair(rootActive, childActive), Fixtures.Registry());

        var root = template.Instantiate(_host.World);

        var child = root.transform.GetChild(0).gameObject;
        Assert.Equal(rootActive, root.activeSelf);
        Assert.Equal(childActive, child.activeSelf);
        Assert.Equal(rootAwakes, root.GetComponent<Probe>()!.awoke);
        Assert.Equal(childAwakes, child.GetComponent<Probe>()!.awoke);
        Assert.Equal(rootActive && childActive, child.activeInHierarchy);
    }

    [Fact]
    public void Awake_runs_inside_instantiation_with_every_reference_already_in_place()
    {
        var template = TemplateSerializer.Deserialize(Pair(true, true), Fixtures.Registry());

        var root = template.Instantiate(_host.World);

        // The root's probe awakes first, yet already sees the child's probe, and vice versa.
        var rootProbe = root.GetComponent<Probe>()!;
        var childProbe = root.transform.GetChild(0).GetComponent<Probe>()!;
        Assert.Equal("Child", rootProbe.otherSeenInAwake);
        Assert.Equal("Root", childProbe.otherSeenInAwake);
        Assert.Same(childProbe, rootProbe.other);
        Assert.Same(rootProbe, childProbe.other);
    }

    [Fact]
    public void An_inactive_template_awakes_when_its_instance_is_switched_on()
    {
        var root = TemplateSerializer.Deserialize(Pair(false, true), Fixtures.Registry()).Instantiate(_host.World);

        // The child's flag was true all along, so switching on the root is enough to make the
        // whole tree active.
        root.SetActive(true);

        Assert.True(root.GetComponent<Probe>()!.awoke);
        Assert.Equal("Child", root.GetComponent<Probe>()!.otherSeenInAwake);
    }

    [Fact]
    public void Instantiating_under_a_parent_keeps_the_local_placement()
    {
        var parent = new GameObject("Parent");
        parent.transform.localPosition = new System.Numerics.Vector3(10, 0, 0);
        var template = TemplateSerializer.Deserialize("""{ "name": "A", "transform": { "position": [1, 0, 0] } }""", Fixtures.Registry());

        var a = template.Instantiate(_host.World, null, parent.transform);

        Assert.Same(parent.transform, a.transform.parent);
        // The template's position is local: 1 under a parent at 10 gives 11 in the world, as the
        // parent has neither rotation nor scale set.
        Assert.Equal(new System.Numerics.Vector3(11, 0, 0), a.transform.position);
    }

    private const string WithMesh = """
        { "name": "Ship", "components": [ { "type": "Turret", "fields": { "mesh": { "asset": "ships/fighter_mesh" } } } ] }
        """;

    /// <summary>
    /// The first path yields a FakeAsset and fits. The second is unknown to the resolver, and the
    /// third yields an OtherAsset, which cannot go into a FakeAsset field; both leave the field
    /// null without an exception.
    /// </summary>
    public static TheoryData<string, bool> Resolutions => new()
    {
        { "ships/fighter_mesh", true },
        { "ships/other_mesh", false },
        { "ships/wrong_kind", false },
    };

    [Theory]
    [MemberData(nameof(Resolutions))]
    public void Asset_references_resolve_through_the_resolver_at_instantiation(string path, bool found)
    {
        var mesh = new FakeAsset("fighter");
        // For the two failing paths the mesh is stored under a key nobody asks for, so finding it
        // would be an error.
        var resolver = new FakeResolver().Add(path == "ships/fighter_mesh" ? path : "ships/unused", mesh)
            .Add("ships/wrong_kind", new OtherAsset());
        var template = TemplateSerializer.Deserialize(WithMesh.Replace("ships/fighter_mesh", path), Fixtures.Registry());
        // Loading without a resolver only keeps the path; nothing has been looked up until
        // Instantiate runs.
        Assert.Empty(resolver.Asked);

        var turret = template.Instantiate(_host.World, resolver).GetComponent<Turret>()!;

        Assert.Equal([path], resolver.Asked);
        Assert.Equal(found ? mesh : null, turret.mesh);
    }

    [Fact]
    public void Asset_references_resolve_once_when_the_resolver_is_given_at_load()
    {
        var mesh = new FakeAsset("fighter");
        var resolver = new FakeResolver().Add("ships/fighter_mesh", mesh);
        var template = TemplateSerializer.Deserialize(WithMesh, Fixtures.Registry(), resolver);

        // Neither call passes a resolver, so both turrets must get the mesh found during loading.
        // A single entry in Asked shows that instantiating does not repeat the lookup.
        var a = template.Instantiate(_host.World).GetComponent<Turret>()!;
        var b = template.Instantiate(_host.World).GetComponent<Turret>()!;

        Assert.Same(mesh, a.mesh);
        Assert.Same(mesh, b.mesh);
        Assert.Single(resolver.Asked);
    }

    [Fact]
    public void Without_a_resolver_an_asset_reference_is_left_null()
    {
        var turret = TemplateSerializer.Deserialize(WithMesh, Fixtures.Registry()).Instantiate(_host.World).GetComponent<Turret>()!;
        Assert.Null(turret.mesh);
    }
}
