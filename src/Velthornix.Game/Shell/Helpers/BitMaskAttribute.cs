namespace Velthornix.Game.Shell.Helpers;

/// <summary>Marks a field to be edited as a set of flags of <see cref="propType"/>; it has no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class BitMaskAttribute : Attribute
{
    /// <summary>Marks a field whose flags come from <paramref name="aType"/>.</summary>
    public BitMaskAttribute(Type aType) => propType = aType;

    /// <summary>The enumeration whose members the flags are.</summary>
    public Type propType { get; }
}
