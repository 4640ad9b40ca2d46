namespace Velthornix.Engine.Templates;

/// <summary>
/// Marks a non-public field as part of an object's saved state: templates write it and instantiation copies it.
/// Public fields are saved unless marked with <see cref="NonSerializedAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class SerializeFieldAttribute : Attribute
{
}
