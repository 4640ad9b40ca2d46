/*
 * Gives the JSON property names of a template as constants, so code that needs a key shares one
 * spelling; state behaviours take their fields key from here too. Changing a value changes which
 * property the reader looks for in saved templates.
 */
namespace Velthornix.Engine.Templates;

/// <summary>The keys of the template format.</summary>
internal static class TemplateKeys
{
    public const string Id = "id";
    public const string Name = "name";
    public const string Tag = "tag";
    public const string Layer = "layer";
    public const string Active = "active";
    public const string Transform = "transform";
    public const string Position = "position";
    public const string Rotation = "rotation";
    public const string Scale = "scale";
    public const string Components = "components";
    public const string Children = "children";
    public const string Type = "type";
    public const string Enabled = "enabled";
    public const string Fields = "fields";
    public const string Ref = "ref";
    public const string Asset = "asset";
}
