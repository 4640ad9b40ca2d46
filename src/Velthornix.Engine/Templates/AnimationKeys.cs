/*
 * Fixes the literal key texts under which animation and material data is saved inline in
 * templates, as compile-time constants with no state or logic. The strings are the saved format:
 * renaming a constant leaves it unchanged, but editing a string means data saved under the old
 * text no longer matches.
 */
namespace Velthornix.Engine.Templates;

/// <summary>The keys of an animator controller or an animation clip saved inline in a template.</summary>
internal static class AnimationKeys
{
    public const string Name = "name";
    public const string Parameters = "parameters";
    /// <summary>
    /// The key in the data is "type", so search templates for that, not for "kind".
    /// </summary>
    public const string Kind = "type";
    public const string Default = "default";
    public const string States = "states";
    public const string Speed = "speed";
    public const string Motion = "motion";
    public const string Transitions = "transitions";
    public const string Behaviours = "behaviours";
    public const string AnyState = "anyState";
    public const string To = "to";
    public const string HasExitTime = "hasExitTime";
    public const string ExitTime = "exitTime";
    public const string ToSelf = "toSelf";
    public const string Conditions = "conditions";
    public const string Mode = "mode";
    /// <summary>
    /// A separate key from "parameters", one letter shorter; swapping the two constants still
    /// compiles.
    /// </summary>
    public const string Parameter = "parameter";
    public const string Threshold = "threshold";
    public const string Wrap = "wrap";
    public const string Length = "length";
    public const string Curves = "curves";
    public const string Path = "path";
    public const string Property = "property";
    public const string Keys = "keys";
    public const string Events = "events";
    public const string Time = "time";
    public const string Function = "function";
    public const string Text = "text";
    public const string Number = "number";
    public const string Whole = "whole";
}

/// <summary>The keys of a material saved inline in a template.</summary>
internal static class MaterialKeys
{
    public const string Shader = "shader";
    public const string Color = "color";
    public const string Emission = "emission";
    public const string Texture = "texture";
    public const string Transparent = "transparent";
    /// <summary>
    /// Saved as "renderQueue", not "queue".
    /// </summary>
    public const string Queue = "renderQueue";
    public const string Floats = "floats";
    /// <summary>
    /// Distinct from the singular "color" key; both can stand in one material.
    /// </summary>
    public const string Colors = "colors";
    public const string Vectors = "vectors";
    /// <summary>
    /// Saved as "textureOffsets", longer than the constant's name suggests.
    /// </summary>
    public const string Offsets = "textureOffsets";
}
