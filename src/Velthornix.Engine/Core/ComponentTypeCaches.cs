using Velthornix.Engine.Templates;

namespace Velthornix.Engine.Core;

/// <summary>
/// What the engine works out once per component type the first time it meets one (which frame callbacks a behaviour
/// overrides, a type's serialized fields for templates and copies), worked out ahead: the caches are shared by every
/// world and safe on any thread, so a start can fill them on the pool before its scenes are built.
/// </summary>
public static class ComponentTypeCaches
{
    /// <summary>Fills the caches for <paramref name="type"/>; anything that is not a concrete component is passed over.</summary>
    public static void Prepare(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.IsAbstract || type.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(type))
        {
            return;
        }
        if (typeof(Behaviour).IsAssignableFrom(type))
        {
            BehaviourTraits.Of(type);
        }
        try
        {
            TypePlan.For(type);
        }
        catch (TemplateException)
        {
            // A badly marked field fails where the type is first copied or loaded, as without this.
        }
    }
}
