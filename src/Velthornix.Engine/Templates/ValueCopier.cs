/*
 * Makes deep copies of field values, with one cached copier per type that works out its method on
 * the first copy. ValueCopier.Build chooses between returning the value, remapping a reference, a
 * container or class helper, and a struct copy. The helpers get copiers for their elements or
 * fields in turn, so nested types are handled by recursion. CopyExpressions serves the copy plans
 * in two matching forms, one that builds an expression and one that works on boxed values. The
 * CloneContext travels through every call and supplies the remapping.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Velthornix.Engine.Core;

namespace Velthornix.Engine.Templates;

/// <summary>
/// Deep-copies values of one field type: arrays and lists element by element, plain objects field by field
/// through their <see cref="TypePlan"/>, engine objects through the context's remap. Built once per type on first
/// use (lazily, so recursive plain types work).
/// </summary>
internal abstract class ValueCopier
{
    // Process-wide by nature: a cache per type, derived from the type alone.
    private static readonly ConcurrentDictionary<Type, ValueCopier> s_copiers = new();

    /// <summary>
    /// Closes the generic copier over a type known only at run time. Creating a copier does no
    /// analysis, so a type that contains itself can be looked up without looping.
    /// </summary>
    public static ValueCopier For(Type type) =>
        s_copiers.GetOrAdd(type, static t => (ValueCopier)Activator.CreateInstance(typeof(ValueCopier<>).MakeGenericType(t))!);

    /// <summary>
    /// The cast holds because the entry for a type is always the copier closed over that same type.
    /// </summary>
    public static ValueCopier<T> For<T>() => (ValueCopier<T>)For(typeof(T));

    /// <summary>Copies a boxed value of the copier's type.</summary>
    public abstract object? CopyBoxed(object? value, CloneContext context);
}

/// <inheritdoc />
internal sealed class ValueCopier<T> : ValueCopier
{
    /// <summary>
    /// Null until the first copy. Two threads may both build it; either delegate makes the same
    /// copy, so no lock is needed.
    /// </summary>
    private Func<T, CloneContext, T>? _copy;

    public T Copy(T value, CloneContext context)
    {
        var copy = _copy ??= Build();
        return copy(value, context);
    }

    /// <summary>
    /// For a struct type the value must not be null, as unboxing null throws. Boxed field values of
    /// struct type meet this.
    /// </summary>
    public override object? CopyBoxed(object? value, CloneContext context) => Copy((T)value!, context);

    /// <summary>
    /// Picks the copy method once per type. The early return covers simple values, controllers and
    /// clips kept by reference, and structs in which no serialized field needs a deep copy.
    /// </summary>
    private static Func<T, CloneContext, T> Build()
    {
        var type = typeof(T);
        if (!ValueShapes.NeedsDeepCopy(type))
        {
            return static (v, _) => v;
        }
        switch (ValueShapes.Of(type))
        {
            case ValueShape.Shared when type == typeof(Rendering.Material):
                // Each copy gets a material of its own, so changing one does not affect the
                // source. The casts go through object because T cannot be converted to Material
                // directly.
                return static (v, _) => v is null ? v : (T)(object)new Rendering.Material((Rendering.Material)(object)v);
            case ValueShape.ObjectReference:
                return static (v, ctx) => (T)(object?)ctx.Remap((EngineObject?)(object?)v)!;
            case ValueShape.Array:
                return Bind(typeof(ArrayCopier<>), ValueShapes.ElementOf(type));
            case ValueShape.List:
                return Bind(typeof(ListCopier<>), ValueShapes.ElementOf(type));
            case ValueShape.Plain when !type.IsValueType:
                return Bind(typeof(PlainClassCopier<>), type);
            default:
                // Only structs with at least one field that needs a deep copy get this far.
                // Current is read on each call, so that calls move to the compiled form once it is
                // ready; keeping its first result would tie the copier to reflection.
                var later = new CompiledLater<Func<T, CloneContext, T>>(CopyStructFieldByField, CompileStructCopy);
                return (v, ctx) => later.Current(v, ctx);
        }
    }

    /// <summary>
    /// Creates the helper and binds its Copy method as a typed delegate, so reflection is paid for
    /// once, not per copy. The method is found by name, and its signature must match T exactly: for
    /// int[] the helper is closed over int and takes an int[].
    /// </summary>
    private static Func<T, CloneContext, T> Bind(Type helper, Type argument)
    {
        var instance = Activator.CreateInstance(helper.MakeGenericType(argument))!;
        return (Func<T, CloneContext, T>)Delegate.CreateDelegate(
            typeof(Func<T, CloneContext, T>), instance, instance.GetType().GetMethod("Copy")!);
    }

    /// <summary>What the compiled struct copy does, through reflection on a boxed copy.</summary>
    internal static T CopyStructFieldByField(T source, CloneContext context)
    {
        // Must stay boxed: SetValue on a variable of type T would change a temporary box and lose
        // the result. The box already holds all fields of the source, so those not serialized are
        // carried over too and only the deep ones are replaced.
        object result = source!;
        foreach (var f in TypePlan.For(typeof(T)).Fields)
        {
            if (ValueShapes.NeedsDeepCopy(f.FieldType))
            {
                f.Field.SetValue(result, CopyExpressions.CopyValue(f.Field.GetValue(result), f.FieldType, context));
            }
        }
        return (T)result;
    }

    /// <summary>The compiled copy of a struct with fields that need deep copies.</summary>
    internal static Func<T, CloneContext, T> CompileStructCopy()
    {
        var src = Expression.Parameter(typeof(T), "src");
        var ctx = Expression.Parameter(typeof(CloneContext), "ctx");
        var result = Expression.Variable(typeof(T), "result");
        // Starts from a plain assignment of the whole struct, as the reflection form does, and
        // then overwrites the fields that need more.
        var body = new List<Expression> { Expression.Assign(result, src) };
        foreach (var f in TypePlan.For(typeof(T)).Fields)
        {
            if (ValueShapes.NeedsDeepCopy(f.FieldType))
            {
                body.Add(Expression.Assign(
                    Expression.Field(result, f.Field),
                    CopyExpressions.Copy(Expression.Field(src, f.Field), f.FieldType, ctx)));
            }
        }
        // The last expression of a block is its value, so this is what the compiled delegate
        // returns.
        body.Add(result);
        return Expression.Lambda<Func<T, CloneContext, T>>(Expression.Block([result], body), src, ctx).Compile();
    }
}

/// <summary>Builds the expression that copies one value inside a compiled copy plan.</summary>
internal static class CopyExpressions
{
    /// <summary>
    /// Found by name alone, which works only while CloneContext has a single public Remap; an
    /// overload would make the lookup ambiguous.
    /// </summary>
    private static readonly MethodInfo s_remap = typeof(CloneContext).GetMethod(nameof(CloneContext.Remap))!;

    public static Expression Copy(Expression value, Type type, ParameterExpression context)
    {
        if (!ValueShapes.NeedsDeepCopy(type))
        {
            return value;
        }
        if (ValueShapes.Of(type) == ValueShape.ObjectReference)
        {
            // Remap works on EngineObject, so the value is converted to that and the result back
            // to the field's type, which throws if the result does not fit.
            return Expression.Convert(
                Expression.Call(context, s_remap, Expression.Convert(value, typeof(EngineObject))), type);
        }
        // The copier is looked up while the expression is built and embedded as a constant, so the
        // compiled copy needs no dictionary lookup.
        var copier = ValueCopier.For(type);
        return Expression.Call(Expression.Constant(copier), copier.GetType().GetMethod("Copy")!, value, context);
    }

    /// <summary>What <see cref="Copy"/>'s expression does to a boxed value of a field of type <paramref name="type"/>.</summary>
    public static object? CopyValue(object? value, Type type, CloneContext context)
    {
        // The cases must stay in step with those of Copy, since the same field may be copied by
        // either form, depending on whether the compiled one is ready.
        if (!ValueShapes.NeedsDeepCopy(type))
        {
            return value;
        }
        if (ValueShapes.Of(type) == ValueShape.ObjectReference)
        {
            return context.Remap((EngineObject?)value);
        }
        return ValueCopier.For(type).CopyBoxed(value, context);
    }

    /// <summary>The element copy of a container, or null when elements are copied as they are.</summary>
    public static Func<TElement, CloneContext, TElement>? ElementCopy<TElement>() =>
        ValueShapes.NeedsDeepCopy(typeof(TElement)) ? ValueCopier.For<TElement>().Copy : null;
}

/// <summary>
/// Copies an array into a new one of the same length; null stays null and does not become an empty
/// array.
/// </summary>
internal sealed class ArrayCopier<TElement>
{
    /// <summary>
    /// Null when elements need no deep copy. Taking the delegate does not build the element's
    /// copier, which lets a plain type hold an array of itself.
    /// </summary>
    private readonly Func<TElement, CloneContext, TElement>? _element = CopyExpressions.ElementCopy<TElement>();

    public TElement[]? Copy(TElement[]? source, CloneContext context)
    {
        if (source is null)
        {
            return null;
        }
        if (_element is null)
        {
            // A shallow clone is enough here: an int[] is duplicated in one step, while a
            // GameObject[] takes the loop below so that each reference is remapped.
            return (TElement[])source.Clone();
        }
        var copy = new TElement[source.Length];
        for (int i = 0; i < source.Length; i++)
        {
            copy[i] = _element(source[i], context);
        }
        return copy;
    }
}

/// <summary>
/// The list counterpart of ArrayCopier, with the same rule for null. The copy keeps the order and
/// the number of elements, null elements included.
/// </summary>
internal sealed class ListCopier<TElement>
{
    private readonly Func<TElement, CloneContext, TElement>? _element = CopyExpressions.ElementCopy<TElement>();

    public List<TElement>? Copy(List<TElement>? source, CloneContext context)
    {
        if (source is null)
        {
            return null;
        }
        if (_element is null)
        {
            return new List<TElement>(source);
        }
        var copy = new List<TElement>(source.Count);
        foreach (var item in source)
        {
            copy.Add(_element(item, context));
        }
        return copy;
    }
}

/// <summary>
/// Copies by the declared type: the result is a TPlain even if the source is of a derived class.
/// Objects already copied are not remembered, so an instance held by two fields ends up as two
/// separate copies.
/// </summary>
internal sealed class PlainClassCopier<TPlain> where TPlain : class
{
    private readonly TypePlan _plan = TypePlan.For(typeof(TPlain));

    public TPlain? Copy(TPlain? source, CloneContext context)
    {
        if (source is null)
        {
            return null;
        }
        // Enter and Exit enclose the field copy, so plain objects nested in this one are entered
        // while it is still open.
        context.Enter(typeof(TPlain));
        // Runs the parameterless constructor, so fields that are not serialized keep the values it
        // gives them and are not taken from the source.
        var copy = _plan.CreateInstance();
        _plan.CopyInto(source, copy, context);
        context.Exit();
        return (TPlain)copy;
    }
}
