using System.Collections;
using Velthornix.Engine.Core;

namespace Velthornix.Engine.Templates;

/// <summary>
/// A field value of a loaded template, already checked against the field's type. Values with no reference
/// inside are held as ready typed values and copied with the compiled copy plans; values that hold local or
/// asset references are built at instantiation, when their targets exist.
/// </summary>
internal abstract class TemplateValue
{
    /// <summary>True when the value holds a local or asset reference somewhere inside.</summary>
    public abstract bool HasReferences { get; }

    /// <summary>True when the value holds a local reference somewhere inside.</summary>
    public virtual bool HasLocalReferences => false;

    /// <summary>Builds the value for a field of <paramref name="type"/> of a new instance.</summary>
    public abstract object? Build(Type type, InstantiateContext context);
}

/// <summary>A typed value with no references (or null): copied per instance when it is mutable.</summary>
internal sealed class ReadyValue(object? value) : TemplateValue
{
    public object? Value { get; } = value;

    public override bool HasReferences => false;

    public override object? Build(Type type, InstantiateContext context) =>
        Value is null || !ValueShapes.NeedsDeepCopy(type) ? Value : ValueCopier.For(type).CopyBoxed(Value, context.Clone);
}

/// <summary>An array or list with references among its items.</summary>
internal sealed class SequenceValue(TemplateValue[] items) : TemplateValue
{
    public TemplateValue[] Items { get; } = items;

    public override bool HasReferences => Items.Any(i => i.HasReferences);

    public override bool HasLocalReferences => Items.Any(i => i.HasLocalReferences);

    public override object? Build(Type type, InstantiateContext context)
    {
        var element = ValueShapes.ElementOf(type);
        if (type.IsArray)
        {
            var array = Array.CreateInstance(element, Items.Length);
            for (int i = 0; i < Items.Length; i++)
            {
                array.SetValue(Items[i].Build(element, context), i);
            }
            return array;
        }
        var list = (IList)Activator.CreateInstance(type, Items.Length)!;
        foreach (var item in Items)
        {
            list.Add(item.Build(element, context));
        }
        return list;
    }
}

/// <summary>A plain object with references among its fields; fields not given keep their constructor values.</summary>
internal sealed class CompositeValue((FieldPlan Field, TemplateValue Value)[] fields) : TemplateValue
{
    public (FieldPlan Field, TemplateValue Value)[] Fields { get; } = fields;

    public override bool HasReferences => Fields.Any(f => f.Value.HasReferences);

    public override bool HasLocalReferences => Fields.Any(f => f.Value.HasLocalReferences);

    public override object? Build(Type type, InstantiateContext context)
    {
        var instance = TypePlan.For(type).CreateInstance();
        foreach (var (field, value) in Fields)
        {
            field.Set(instance, value.Build(field.FieldType, context));
        }
        return instance;
    }
}

/// <summary>A reference to an object or component of the same template, by local id.</summary>
internal sealed class LocalReferenceValue(int id) : TemplateValue
{
    public int Id { get; } = id;

    public override bool HasReferences => true;

    public override bool HasLocalReferences => true;

    public override object? Build(Type type, InstantiateContext context) => context.Local(Id);
}

/// <summary>A reference to an asset by content path, resolved at instantiation.</summary>
internal sealed class AssetReferenceValue(string path, string field) : TemplateValue
{
    public string Path { get; } = path;

    public string Field { get; } = field;

    public override bool HasReferences => true;

    public override object? Build(Type type, InstantiateContext context) => context.Asset(Path, type, Field);
}

/// <summary>
/// A shared value (an animator controller) whose state behaviours hold asset references, read to be resolved at
/// instantiation: the first instantiation sets them through its resolver, as it builds the field that holds the
/// value, which is where a read with that resolver would have met them; every instantiation shares the value.
/// </summary>
internal sealed class SharedValue(object? value, List<(Animation.StateMachineBehaviour Behaviour, FieldPlan Field, TemplateValue Value)> assets) : TemplateValue
{
    private List<(Animation.StateMachineBehaviour Behaviour, FieldPlan Field, TemplateValue Value)>? _assets = assets;

    public override bool HasReferences => true;

    public override object? Build(Type type, InstantiateContext context)
    {
        if (_assets is { } pending)
        {
            _assets = null;
            foreach (var (behaviour, field, asset) in pending)
            {
                field.Set(behaviour, asset.Build(field.FieldType, context));
            }
        }
        return value;
    }
}

/// <summary>The state of one template instantiation: the objects made so far by local id, and the resolver.</summary>
internal sealed class InstantiateContext(IAssetResolver? assets)
{
    private readonly Dictionary<int, EngineObject> _locals = new();

    /// <summary>Copies ready values; it maps nothing, since ready values hold no references.</summary>
    public CloneContext Clone { get; } = new();

    public void AddLocal(int id, EngineObject obj) => _locals[id] = obj;

    public EngineObject Local(int id) => _locals[id];

    public EngineObject? Asset(string path, Type type, string field) => AssetLookup.Resolve(assets, path, type, field);
}

/// <summary>Resolves asset references, logging (not failing) when an asset is missing.</summary>
internal static class AssetLookup
{
    private static readonly Logging.Logger s_log = Logging.Log.For("Templates");

    public static EngineObject? Resolve(IAssetResolver? assets, string path, Type type, string field)
    {
        var found = assets?.Resolve(path, type);
        if (found is not null && found && type.IsInstanceOfType(found))
        {
            return found;
        }
        s_log.Warning(found is null || !found
            ? $"Asset '{path}' for field '{field}' was not found; the field is left null"
            : $"Asset '{path}' for field '{field}' is a {found.GetType().Name}, not a {type.Name}; the field is left null");
        return null;
    }
}
