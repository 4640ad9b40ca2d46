using System.Linq.Expressions;
using System.Reflection;

namespace Velthornix.Engine.Templates;

/// <summary>
/// One serialized field: its name, type, shape and accessors (reflection until their compiled forms are ready,
/// see <see cref="CompiledLater{T}"/>).
/// </summary>
internal sealed class FieldPlan
{
    private readonly CompiledLater<Func<object, object?>> _get;
    private readonly CompiledLater<Action<object, object?>> _set;

    public FieldPlan(Type owner, FieldInfo field)
    {
        Owner = owner;
        Field = field;
        Name = SavedName(field.Name);
        FieldType = field.FieldType;
        Shape = ValueShapes.Of(field.FieldType);
        _get = new(field.GetValue, () => CompileGetter(owner, field));
        _set = new(field.SetValue, () => CompileSetter(owner, field));
    }

    public Type Owner { get; }

    public FieldInfo Field { get; }

    public string Name { get; }

    public Type FieldType { get; }

    public ValueShape Shape { get; }

    /// <summary>Reads the field of a (boxed) instance.</summary>
    public object? Get(object instance) => _get.Current(instance);

    /// <summary>Starts building the compiled form of <see cref="Set"/> on the thread pool, if it has not started.</summary>
    public void PrepareSet() => _ = _set.Current;

    /// <summary>Writes the field of an instance; for a struct, of the boxed instance in place.</summary>
    public void Set(object instance, object? value) => _set.Current(instance, value);

    /// <summary>
    /// The name a field is saved under: its own, or for the backing field of an auto-property marked
    /// <c>[field: SerializeField]</c>, the property's.
    /// </summary>
    public static string SavedName(string fieldName) =>
        fieldName.Length > 17 && fieldName[0] == '<' && fieldName.EndsWith(">k__BackingField", StringComparison.Ordinal)
            ? fieldName[1..^16]
            : fieldName;

    /// <summary>"Namespace.Type.field", for messages.</summary>
    public string Describe() => $"{ComponentTypeRegistry.NameOf(Owner)}.{Name}";

    internal static Func<object, object?> CompileGetter(Type owner, FieldInfo field)
    {
        var o = Expression.Parameter(typeof(object), "o");
        var body = Expression.Convert(Expression.Field(Expression.Convert(o, owner), field), typeof(object));
        return Expression.Lambda<Func<object, object?>>(body, o).Compile();
    }

    internal static Action<object, object?> CompileSetter(Type owner, FieldInfo field)
    {
        var o = Expression.Parameter(typeof(object), "o");
        var v = Expression.Parameter(typeof(object), "v");
        // Unbox yields the boxed struct itself, so the write lands in the box rather than in a copy.
        Expression target = owner.IsValueType ? Expression.Unbox(o, owner) : Expression.Convert(o, owner);
        var body = Expression.Assign(Expression.Field(target, field), Expression.Convert(v, field.FieldType));
        return Expression.Lambda<Action<object, object?>>(body, o, v).Compile();
    }
}
