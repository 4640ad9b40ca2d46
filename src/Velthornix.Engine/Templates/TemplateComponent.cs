namespace Velthornix.Engine.Templates;

/// <summary>One component of a template object: its registered type, enabled flag and the field values it sets.</summary>
public sealed class TemplateComponent
{
    internal TemplateComponent(Type type)
    {
        Type = type;
    }

    /// <summary>The component type.</summary>
    public Type Type { get; }

    /// <summary>Whether a behaviour starts enabled (always true for other components).</summary>
    public bool Enabled { get; internal set; } = true;

    /// <summary>The names of the fields the template sets; other fields keep their constructor values.</summary>
    public IEnumerable<string> FieldNames => Values.Select(v => v.Field.Name);

    internal int? Id { get; set; }

    internal List<(FieldPlan Field, TemplateValue Value)> Values { get; } = new();
}
