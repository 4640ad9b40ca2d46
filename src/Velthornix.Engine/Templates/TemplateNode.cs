using System.Numerics;

namespace Velthornix.Engine.Templates;

/// <summary>One object of a template: its name, tag, layer, active flag, local placement, components and children.</summary>
public sealed class TemplateNode
{
    internal TemplateNode()
    {
    }

    /// <summary>The object's name.</summary>
    public string Name { get; internal set; } = "GameObject";

    /// <summary>The object's tag.</summary>
    public string Tag { get; internal set; } = Core.Tags.Untagged;

    /// <summary>The object's layer, 0 to 31.</summary>
    public int Layer { get; internal set; }

    /// <summary>The object's own active flag.</summary>
    public bool Active { get; internal set; } = true;

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition { get; internal set; }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation { get; internal set; } = Quaternion.Identity;

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale { get; internal set; } = Vector3.One;

    /// <summary>The components, in order (the transform is not among them).</summary>
    public IReadOnlyList<TemplateComponent> Components => ComponentList;

    /// <summary>The child objects, in sibling order.</summary>
    public IReadOnlyList<TemplateNode> Children => ChildList;

    internal List<TemplateComponent> ComponentList { get; } = new();

    internal List<TemplateNode> ChildList { get; } = new();

    internal int? Id { get; set; }

    internal int? TransformId { get; set; }
}
