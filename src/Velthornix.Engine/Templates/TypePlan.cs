using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Velthornix.Engine.Core;

namespace Velthornix.Engine.Templates;

/// <summary>
/// The copy plan of one component or plain type, built once per type: its serialized fields (public ones not
/// marked [NonSerialized], and non-public ones marked [SerializeField]) with their accessors, and a delegate that
/// copies every serialized field from one instance to another, deep-copying containers and plain objects and
/// remapping references through a <see cref="CloneContext"/> (field by field through reflection until its
/// compiled form is ready, see <see cref="CompiledLater{T}"/>).
/// </summary>
internal sealed class TypePlan
{
    // Process-wide by nature: a cache per type, derived from the type alone.
    private static readonly ConcurrentDictionary<Type, TypePlan> s_plans = new();
    private readonly Dictionary<string, FieldPlan> _byName = new(StringComparer.Ordinal);
    private readonly CompiledLater<Action<object, object, CloneContext>> _copyInto;

    private TypePlan(Type type)
    {
        Type = type;
        var fields = new List<FieldPlan>();
        foreach (var level in Hierarchy(type))
        {
            foreach (var f in level.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!IsSerialized(f))
                {
                    continue;
                }
                var plan = new FieldPlan(type, f);
                if (!_byName.TryAdd(plan.Name, plan))
                {
                    throw new TemplateException(
                        $"Type '{ComponentTypeRegistry.NameOf(type)}' has two serialized fields named '{f.Name}'");
                }
                fields.Add(plan);
            }
        }
        Fields = fields.ToArray();
        _copyInto = new(CopyFieldByField, CompileCopyInto);
    }

    /// <summary>The plan of <paramref name="type"/>, built on first use.</summary>
    public static TypePlan For(Type type) => s_plans.GetOrAdd(type, static t => new TypePlan(t));

    public Type Type { get; }

    /// <summary>Serialized fields, base class first, each level in declaration order.</summary>
    public FieldPlan[] Fields { get; }

    public FieldPlan? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>A new instance of a plain type (boxed for a struct), made with its parameterless constructor.</summary>
    public object CreateInstance() => Activator.CreateInstance(Type, nonPublic: true)!;

    /// <summary>Starts building the compiled form of <see cref="CopyInto"/> on the thread pool, if it has not started.</summary>
    public void PrepareCopy() => _ = _copyInto.Current;

    /// <summary>Copies every serialized field of <paramref name="source"/> into <paramref name="target"/> (class types).</summary>
    public void CopyInto(object source, object target, CloneContext context) => _copyInto.Current(source, target, context);

    /// <summary>What <see cref="CopyInto"/> does, through reflection: each field in order, copied as its compiled form copies it.</summary>
    internal void CopyFieldByField(object source, object target, CloneContext context)
    {
        foreach (var f in Fields)
        {
            f.Field.SetValue(target, CopyExpressions.CopyValue(f.Field.GetValue(source), f.FieldType, context));
        }
    }

    /// <summary>The compiled form of <see cref="CopyInto"/>.</summary>
    internal Action<object, object, CloneContext> CompileCopyInto()
    {
        var s = Expression.Parameter(typeof(object), "s");
        var d = Expression.Parameter(typeof(object), "d");
        var ctx = Expression.Parameter(typeof(CloneContext), "ctx");
        var src = Expression.Variable(Type, "src");
        var dst = Expression.Variable(Type, "dst");
        var body = new List<Expression>
        {
            Expression.Assign(src, Expression.Convert(s, Type)),
            Expression.Assign(dst, Expression.Convert(d, Type)),
        };
        foreach (var f in Fields)
        {
            body.Add(Expression.Assign(
                Expression.Field(dst, f.Field),
                CopyExpressions.Copy(Expression.Field(src, f.Field), f.FieldType, ctx)));
        }
        body.Add(Expression.Empty());
        return Expression.Lambda<Action<object, object, CloneContext>>(
            Expression.Block([src, dst], body), s, d, ctx).Compile();
    }

    private static IEnumerable<Type> Hierarchy(Type type)
    {
        var chain = new Stack<Type>();
        for (var t = type; t is not null && !IsEngineBase(t); t = t.BaseType)
        {
            chain.Push(t);
        }
        return chain;
    }

    // The engine's own bases keep lifecycle and hierarchy state, which instantiation sets up itself.
    private static bool IsEngineBase(Type t) =>
        t == typeof(object) || t == typeof(ValueType) || t == typeof(EngineObject) || t == typeof(Component)
        || t == typeof(Behaviour) || t == typeof(Transform);

    private static bool IsSerialized(FieldInfo f)
    {
        if (f.IsStatic || f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), inherit: false))
        {
            return false;
        }
        bool marked = f.IsDefined(typeof(SerializeFieldAttribute), inherit: false);
        if (!f.IsPublic && !marked)
        {
            return false;
        }
        if (ValueShapes.Of(f.FieldType) == ValueShape.Unsupported)
        {
            if (marked)
            {
                throw new TemplateException(
                    $"Field '{ComponentTypeRegistry.NameOf(f.DeclaringType!)}.{f.Name}' is marked [SerializeField], but its type '{f.FieldType}' cannot be serialized");
            }
            return false;
        }
        return true;
    }
}
