/*
 * Checks which types a ComponentTypeRegistry accepts and how it turns a name back into a type. Two
 * tests fill a registry by scanning assemblies and then query it; the theory registers a single
 * type directly. The difference matters: a scan passes silently over unsuitable types, while a
 * direct Register of one throws ArgumentException.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.Templates;

namespace Velthornix.Engine.Tests.Templates;

public sealed class ComponentTypeRegistryTests
{
    [Fact]
    public void An_assembly_registers_its_concrete_non_generic_components_only()
    {
        var registry = new ComponentTypeRegistry();

        registry.RegisterAssembly(typeof(Turret).Assembly);
        // With only the test assembly scanned, Transform would be missing simply because nothing
        // had looked at it; this second scan makes its absence below mean something.
        registry.RegisterAssembly(typeof(Component).Assembly);

        Assert.True(registry.IsRegistered(typeof(Turret)));
        Assert.True(registry.IsRegistered(typeof(Unlisted)));
        Assert.True(registry.IsRegistered(typeof(Alpha.Marker)));
        Assert.False(registry.IsRegistered(typeof(AbstractPart)));
        Assert.False(registry.IsRegistered(typeof(GenericPart<int>)));
        Assert.False(registry.IsRegistered(typeof(Transform)));
        Assert.DoesNotContain(registry.Types, t => !typeof(Component).IsAssignableFrom(t));
    }

    [Fact]
    public void Names_resolve_by_full_name_and_by_short_name_while_unambiguous()
    {
        var registry = new ComponentTypeRegistry();
        registry.RegisterAssembly(typeof(Turret).Assembly);

        Assert.Equal(typeof(Turret), registry.Resolve("Velthornix.Engine.Tests.Templates.Turret"));
        Assert.Equal(typeof(Turret), registry.Resolve("Turret"));
        Assert.Equal(typeof(Alpha.Marker), registry.Resolve("Velthornix.Engine.Tests.Templates.Alpha+Marker"));
        // Alpha and Beta each nest a Marker, so the short name has two candidates and Resolve
        // throws, listing both. The '+' form above names just one.
        var ex = Assert.Throws<TemplateException>(() => registry.Resolve("Marker"));
        Assert.Contains("ambiguous", ex.Message);
        Assert.Contains("Alpha+Marker", ex.Message);
        Assert.Contains("Beta+Marker", ex.Message);
    }

    [Theory]
    [InlineData(typeof(Transform))]
    [InlineData(typeof(AbstractPart))]
    [InlineData(typeof(GenericPart<int>))]
    [InlineData(typeof(FakeAsset))]
    public void Types_that_cannot_come_from_data_are_refused(Type type)
    {
        Assert.Throws<ArgumentException>(() => new ComponentTypeRegistry().Register(type));
    }
}
