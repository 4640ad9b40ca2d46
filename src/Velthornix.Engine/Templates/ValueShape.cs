using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Velthornix.Engine.Core;

namespace Velthornix.Engine.Templates;

/// <summary>How a field's type is saved and copied.</summary>
internal enum ValueShape
{
    /// <summary>Not saved (delegates, dictionaries, interfaces, framework types).</summary>
    Unsupported,

    /// <summary>Primitives, enums, strings, vectors and quaternions: copied as they are.</summary>
    Simple,

    /// <summary>An engine object: a reference into the tree (remapped) or an asset (kept).</summary>
    ObjectReference,

    /// <summary>A one-dimensional array of a supported element type.</summary>
    Array,

    /// <summary>A <see cref="List{T}"/> of a supported element type.</summary>
    List,

    /// <summary>A plain [Serializable] class or struct of our own, saved by value with its serialized fields.</summary>
    Plain,

    /// <summary>
    /// A value saved inline in its own form: animator controllers and animation clips, shared by everything that
    /// uses them and kept by reference when a tree is copied, as an asset is; and materials, of which every copy
    /// gets its own (a trail scrolls its own texture).
    /// </summary>
    Shared,
}

/// <summary>Classifies types into <see cref="ValueShape"/>s, once per type.</summary>
internal static class ValueShapes
{
    // Process-wide by nature: a cache per type, derived from the type alone.
    private static readonly ConcurrentDictionary<Type, ValueShape> s_shapes = new();

    private static readonly HashSet<Type> s_simple =
    [
        typeof(bool), typeof(byte), typeof(sbyte), typeof(short), typeof(ushort), typeof(int), typeof(uint),
        typeof(long), typeof(ulong), typeof(float), typeof(double), typeof(char), typeof(string),
        typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion),
    ];

    public static ValueShape Of(Type t) => s_shapes.GetOrAdd(t, Classify);

    /// <summary>The element type of an array or list shape.</summary>
    public static Type ElementOf(Type t) => t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];

    /// <summary>True for types whose values live in a scene tree (objects and components), as opposed to assets.</summary>
    public static bool IsTreeType(Type t) => typeof(GameObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t);

    /// <summary>True when a copy must do more than copy the value's bits (remap, clone a container or an object).</summary>
    public static bool NeedsDeepCopy(Type t)
    {
        switch (Of(t))
        {
            case ValueShape.Simple:
            case ValueShape.Unsupported:
                return false;
            case ValueShape.Shared:
                return t == typeof(Rendering.Material);
            case ValueShape.Plain when t.IsValueType:
                foreach (var f in TypePlan.For(t).Fields)
                {
                    if (NeedsDeepCopy(f.FieldType))
                    {
                        return true;
                    }
                }
                return false;
            default:
                return true;
        }
    }

    private static ValueShape Classify(Type t)
    {
        if (s_simple.Contains(t) || t.IsEnum)
        {
            return ValueShape.Simple;
        }
        if (t == typeof(Animation.AnimatorController) || t == typeof(Animation.AnimationClip) || t == typeof(Rendering.Material))
        {
            return ValueShape.Shared;
        }
        if (typeof(EngineObject).IsAssignableFrom(t))
        {
            return ValueShape.ObjectReference;
        }
        if (t.IsArray)
        {
            return t.GetArrayRank() == 1 && Of(t.GetElementType()!) != ValueShape.Unsupported
                ? ValueShape.Array
                : ValueShape.Unsupported;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            return Of(t.GetGenericArguments()[0]) != ValueShape.Unsupported ? ValueShape.List : ValueShape.Unsupported;
        }
        return IsPlain(t) ? ValueShape.Plain : ValueShape.Unsupported;
    }

    private static bool IsPlain(Type t)
    {
        if (t.IsPrimitive || t.IsPointer || t.IsByRef || t.IsInterface || t.IsAbstract || t.ContainsGenericParameters
            || typeof(Delegate).IsAssignableFrom(t) || !t.IsDefined(typeof(SerializableAttribute), inherit: false))
        {
            return false;
        }
        // Framework types carry their state in private fields that templates must not reach into.
        if (t.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal) || ns.StartsWith("Microsoft.", StringComparison.Ordinal)))
        {
            return false;
        }
        return t.IsValueType
            || t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
    }
}
