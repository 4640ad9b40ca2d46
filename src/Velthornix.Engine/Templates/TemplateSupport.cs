using Velthornix.Engine.Hosting;

namespace Velthornix.Engine.Templates;

/// <summary>Wires templates into a world.</summary>
public static class TemplateSupport
{
    /// <summary>Installs the copy-plan cloner as the world's cloner, used by <c>Instantiate</c>.</summary>
    public static void Install(EngineWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Cloner = CopyPlanCloner.Instance;
    }
}
