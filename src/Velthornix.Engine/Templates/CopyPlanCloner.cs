using Velthornix.Engine.Core;

namespace Velthornix.Engine.Templates;

/// <summary>
/// Copies live object trees with per-type copy plans compiled once per component type: every serialized field
/// is copied, arrays, lists and plain objects are deep-copied, references to objects and components of the
/// source tree point to their copies, and references outside the tree (assets, other objects) are kept.
/// Non-serialized fields keep the values the new component's constructor gave them.
/// </summary>
public sealed class CopyPlanCloner : IObjectCloner
{
    /// <summary>The shared instance; the cloner holds no state of its own.</summary>
    public static CopyPlanCloner Instance { get; } = new();

    /// <inheritdoc />
    public GameObject Clone(GameObject original)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!original)
        {
            throw new ArgumentException($"Cannot copy destroyed object '{original.name}'.", nameof(original));
        }
        var world = original.World;
        var context = new CloneContext();
        var objects = new List<(GameObject Source, GameObject Copy)>();
        GameObject root;
        using (world.SuspendActivation())
        {
            try
            {
                root = CopyObjects(original, null, context, objects);
                CopyComponents(objects, context);
                root.RecomputeActiveSilently();
            }
            catch
            {
                // Leave no half-built copy in the scene; nothing of it has run a callback yet.
                if (objects.Count > 0)
                {
                    world.DestroyNow(objects[0].Copy);
                }
                throw;
            }
        }
        return root;
    }

    private static void CopyComponents(List<(GameObject Source, GameObject Copy)> objects, CloneContext context)
    {
        var components = new List<(Component Source, Component Copy)>();
        foreach (var (source, copy) in objects)
        {
            foreach (var c in source.Components)
            {
                if (c is Transform || c.IsDestroyed)
                {
                    continue;
                }
                var added = copy.AddComponent(c.GetType());
                context.Map(c, added);
                components.Add((c, added));
            }
        }
        // Every copy exists before any field is copied, so references remap wherever they point in the tree.
        foreach (var (source, copy) in components)
        {
            TypePlan.For(source.GetType()).CopyInto(source, copy, context);
            if (source is Behaviour b && !b.enabled)
            {
                ((Behaviour)copy).enabled = false;
            }
        }
    }

    private static GameObject CopyObjects(GameObject source, GameObject? parent, CloneContext context, List<(GameObject, GameObject)> objects)
    {
        var copy = new GameObject(source.name, source.World)
        {
            tag = source.tag,
            layer = source.layer,
        };
        copy.SetActiveSelfSilently(source.activeSelf);
        if (parent is not null)
        {
            copy.transform.SetParent(parent.transform, false);
        }
        var from = source.transform;
        copy.transform.SetLocalPositionAndRotation(from.localPosition, from.localRotation);
        copy.transform.localScale = from.localScale;
        context.Map(source, copy);
        context.Map(from, copy.transform);
        objects.Add((source, copy));
        foreach (var child in from.Children)
        {
            if (!child.IsDestroyed)
            {
                CopyObjects(child.gameObject, copy, context, objects);
            }
        }
        return copy;
    }
}
