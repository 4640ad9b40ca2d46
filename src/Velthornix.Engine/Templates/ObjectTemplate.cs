using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;

namespace Velthornix.Engine.Templates;

/// <summary>
/// A loaded object template: a checked tree of <see cref="TemplateNode"/>s whose field values are already typed,
/// so each instantiation builds objects and copies values with no text parsing. Read one with
/// <see cref="TemplateSerializer.Deserialize(string, ComponentTypeRegistry, IAssetResolver?)"/>.
/// </summary>
public sealed class ObjectTemplate : EngineObject
{
    internal ObjectTemplate(TemplateNode root)
    {
        Root = root;
        name = root.Name;
    }

    /// <summary>The template's root object.</summary>
    public TemplateNode Root { get; }

    /// <summary>
    /// Builds a new tree from the template in <paramref name="world"/>'s active scene (under
    /// <paramref name="parent"/> when given, keeping the template's local placement). References between the
    /// template's own objects point to the new objects; asset references are resolved through
    /// <paramref name="assets"/> (a missing asset leaves the field null and logs a warning). The root keeps the
    /// template's active flag: awake and enable callbacks run once the whole tree and its references are in
    /// place, and not at all for an inactive root.
    /// </summary>
    public GameObject Instantiate(EngineWorld world, IAssetResolver? assets = null, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var context = new InstantiateContext(assets);
        var objects = new List<(TemplateNode Node, GameObject Object)>();
        GameObject root;
        using (world.SuspendActivation())
        {
            try
            {
                root = Build(world, Root, parent, context, objects);
                AddComponents(objects, context);
            }
            catch
            {
                // Leave no half-built tree in the scene; nothing of it has run a callback yet.
                if (objects.Count > 0)
                {
                    world.DestroyNow(objects[0].Object);
                }
                throw;
            }
        }
        world.ActivateTree(root);
        return root;
    }

    private static void AddComponents(List<(TemplateNode Node, GameObject Object)> objects, InstantiateContext context)
    {
        var components = new List<(TemplateComponent Data, Component Component)>();
        foreach (var (node, go) in objects)
        {
            foreach (var data in node.ComponentList)
            {
                var c = go.AddComponent(data.Type);
                if (data.Id is { } id)
                {
                    context.AddLocal(id, c);
                }
                components.Add((data, c));
            }
        }
        // Every object and component exists before any field is set, so local references resolve in any order.
        foreach (var (data, c) in components)
        {
            foreach (var (field, value) in data.Values)
            {
                field.Set(c, value.Build(field.FieldType, context));
            }
            if (!data.Enabled && c is Behaviour b)
            {
                b.enabled = false;
            }
        }
    }

    private static GameObject Build(EngineWorld world, TemplateNode node, Transform? parent, InstantiateContext context, List<(TemplateNode, GameObject)> objects)
    {
        var go = new GameObject(node.Name, world)
        {
            tag = node.Tag,
            layer = node.Layer,
        };
        go.SetActiveSelfSilently(node.Active);
        if (parent is not null)
        {
            go.transform.SetParent(parent, false);
        }
        go.transform.SetLocalPositionAndRotation(node.LocalPosition, node.LocalRotation);
        go.transform.localScale = node.LocalScale;
        if (node.Id is { } id)
        {
            context.AddLocal(id, go);
        }
        if (node.TransformId is { } tid)
        {
            context.AddLocal(tid, go.transform);
        }
        objects.Add((node, go));
        foreach (var child in node.ChildList)
        {
            Build(world, child, go.transform, context, objects);
        }
        return go;
    }
}
