/*
 * Feeds faulty JSON to TemplateSerializer.Deserialize and checks that the TemplateException names
 * the fault and where it lies. One theory covers the structure of objects and components, the
 * other the values of a Turret's fields, wrapped into a full template by One. No host or world is
 * needed, because every fault must surface while loading, before anything is instantiated.
 * Expected texts are matched as fragments, so a message may say more but must keep these words.
 */
using Velthornix.Engine.Templates;

namespace Velthornix.Engine.Tests.Templates;

/// <summary>Templates are checked data: every fault is refused with a message that names it.</summary>
public sealed class TemplateLoadTests
{
    /// <summary>
    /// Has to be a const, since attribute arguments below build their expected messages from it by
    /// interpolation.
    /// </summary>
    private const string T = "Velthornix.Engine.Tests.Templates.Turret";

    /// <summary>
    /// Gives the Turret id 2, which the reference cases rely on. The raw string uses two dollar
    /// signs so that single braces stay JSON and double ones insert values.
    /// </summary>
    private static string One(string fields) =>
        $$"""{ "name": "A", "components": [ { "id": 2, "type": "{{T}}", "fields": {{fields}} } ] }""";

    /// <summary>
    /// Unlisted and FileInfo both exist as .NET types but are still unknown here, because names are
    /// looked up in the registry and not in the loaded assemblies. The layer case sits on a child
    /// to show that the message gives the path 'A/B', and the last row is cut off before its
    /// closing brace.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "A", "components": [ { "type": "Foo.Bar" } ] }""", "Unknown component type 'Foo.Bar'")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Velthornix.Engine.Tests.Templates.Unlisted" } ] }""",
        "Unknown component type 'Velthornix.Engine.Tests.Templates.Unlisted'")]
    [InlineData("""{ "name": "A", "components": [ { "type": "System.IO.FileInfo" } ] }""", "Unknown component type 'System.IO.FileInfo'")]
    [InlineData("""{ "name": "A", "components": [ { "type": "Velthornix.Engine.Core.Transform" } ] }""", "part of every object")]
    [InlineData("""{ "name": "A", "components": [ { "fields": {} } ] }""", "has no 'type'")]
    [InlineData("""{ "name": "A", "colour": "red" }""", "Unknown key 'colour' in object 'A'")]
    [InlineData("""{ "name": "A", "children": [ { "name": "B", "layer": 32 } ] }""", "The layer of 'A/B' is 32")]
    [InlineData("""{ "name": "A", "transform": { "pos": [0, 0, 0] } }""", "Unknown key 'pos'")]
    [InlineData("""{ "name": "A", "transform": { "position": [0, 0] } }""", "array of 3 numbers")]
    [InlineData("""{ "name": "A", "name": "B" }""", "Key 'name' appears twice")]
    [InlineData("""{ "name": "A", "id": 1, "children": [ { "id": 1 } ] }""", "Id 1")]
    [InlineData("""{ "name": "A" """, "not valid JSON")]
    public void Bad_structure_is_refused_and_named(string json, string expected)
    {
        var ex = Assert.Throws<TemplateException>(() => TemplateSerializer.Deserialize(json, Fixtures.Registry()));
        Assert.Contains(expected, ex.Message);
    }

    /// <summary>
    /// The first rows name fields that do not exist or are not saved; even enabled is refused here,
    /// although cloning carries it over. Then come values of the wrong kind, followed by
    /// references: id 99 is missing, id 1 is the transform and id 2 the Turret, so each of those
    /// two is offered to a field of another type. The last rows misuse assets, including a path
    /// without a bundle part.
    /// </summary>
    [Theory]
    [InlineData("""{ "dammage": 3 }""", $"Unknown field 'dammage' on component type '{T}'")]
    [InlineData("""{ "_scratch": 3 }""", $"Unknown field '_scratch' on component type '{T}'")]
    [InlineData("""{ "runtimeOnly": 3 }""", $"Unknown field 'runtimeOnly' on component type '{T}'")]
    [InlineData("""{ "callback": null }""", $"Unknown field 'callback' on component type '{T}'")]
    [InlineData("""{ "enabled": false }""", $"Unknown field 'enabled' on component type '{T}'")]
    [InlineData("""{ "mount": { "spreed": 1 } }""", "Unknown field 'spreed' on type 'Velthornix.Engine.Tests.Templates.WeaponMount'")]
    [InlineData("""{ "damage": 1.5 }""", $"Field '{T}.damage' must be a whole number")]
    [InlineData("""{ "damage": "3" }""", $"Field '{T}.damage' must be a whole number")]
    [InlineData("""{ "faction": "Green" }""", "'Green', which is not a value of 'Velthornix.Engine.Tests.Templates.Faction'")]
    [InlineData("""{ "span": null }""", $"Field '{T}.span' must be an object")]
    [InlineData("""{ "levels": [1, "x"] }""", $"Field '{T}.levels' must be a whole number")]
    [InlineData("""{ "partner": { "ref": 99 } }""", $"Field '{T}.partner' refers to id 99, which is not in the template")]
    [InlineData("""{ "partner": { "ref": 1 } }""", "a Transform, which is not a Turret")]
    [InlineData("""{ "owner": { "ref": 2 } }""", "a Turret, which is not a GameObject")]
    [InlineData("""{ "partner": { "asset": "ships/x" } }""", $"Field '{T}.partner' holds a Turret, which cannot be an asset")]
    [InlineData("""{ "mesh": { "asset": "fighter_mesh" } }""", "not of the form \"bundle/asset\"")]
    [InlineData("""{ "mesh": "ships/fighter_mesh" }""", $"Field '{T}.mesh' must be null")]
    public void Bad_fields_are_refused_and_named(string fields, string expected)
    {
        // Adds a transform with id 1 so that a reference to it finds something of the wrong type.
        // The Replace depends on the exact text written by One; if that changed, nothing would be
        // inserted and id 1 would count as missing.
        string json = One(fields).Replace("\"name\": \"A\",", "\"name\": \"A\", \"transform\": { \"id\": 1 },");
        var ex = Assert.Throws<TemplateException>(() => TemplateSerializer.Deserialize(json, Fixtures.Registry()));
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void Short_names_work_while_unambiguous()
    {
        var template = TemplateSerializer.Deserialize("""{ "components": [ { "type": "Turret" } ] }""", Fixtures.Registry());
        // The resolved type can be read from the template itself, so nothing has to be
        // instantiated. The object also has no name, which loading accepts.
        Assert.Equal(typeof(Turret), template.Root.Components[0].Type);
    }

    [Fact]
    public void A_marked_field_of_a_type_that_cannot_be_saved_is_reported_with_its_name()
    {
        var registry = Fixtures.Registry();
        registry.Register(typeof(BadlyMarked));

        // The fields object is empty, so the error does not depend on a value for _lookup; using
        // the type in a template is enough to have its marked fields checked.
        var ex = Assert.Throws<TemplateException>(() => TemplateSerializer.Deserialize(
            """{ "components": [ { "type": "BadlyMarked", "fields": {} } ] }""", registry));

        Assert.Contains("'Velthornix.Engine.Tests.Templates.BadlyMarked._lookup'", ex.Message);
    }
}
