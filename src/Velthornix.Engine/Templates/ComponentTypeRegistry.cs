using System.Reflection;
using Velthornix.Engine.Core;

namespace Velthornix.Engine.Templates;

/// <summary>
/// The component types that templates may create, by stable name (the type's full name; a short name also
/// works while it is unambiguous). Anything not registered is refused when a template is read, so data can
/// never make the engine create an arbitrary type. <see cref="Transform"/> is part of every object and is never
/// listed. Register types at start-up; lookups are safe from any thread.
/// </summary>
public sealed class ComponentTypeRegistry
{
    private readonly object _gate = new();
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> _byShortName = new(StringComparer.Ordinal);

    /// <summary>The stable name under which <paramref name="type"/> is written in templates.</summary>
    public static string NameOf(Type type) => type.FullName ?? type.Name;

    /// <summary>Every registered type.</summary>
    public IReadOnlyCollection<Type> Types
    {
        get
        {
            lock (_gate)
            {
                return _byName.Values.ToArray();
            }
        }
    }

    /// <summary>Registers one concrete, non-generic component type. Registering the same type again does nothing.</summary>
    public void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsCandidate(type))
        {
            throw new ArgumentException($"'{NameOf(type)}' is not a concrete, non-generic component type.", nameof(type));
        }
        string name = NameOf(type);
        lock (_gate)
        {
            if (_byName.TryGetValue(name, out var existing))
            {
                if (existing != type)
                {
                    throw new ArgumentException(
                        $"Component type name '{name}' is already registered for another type (from '{existing.Assembly.GetName().Name}').",
                        nameof(type));
                }
                return;
            }
            _byName.Add(name, type);
            if (!_byShortName.TryGetValue(type.Name, out var list))
            {
                list = new List<Type>();
                _byShortName.Add(type.Name, list);
            }
            list.Add(type);
        }
    }

    /// <summary>
    /// Registers every concrete, non-generic public or internal component type of <paramref name="assembly"/>;
    /// answers how many types it found.
    /// </summary>
    public int RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            types = ex.Types;
        }
        int count = 0;
        foreach (var t in types)
        {
            if (t is not null && IsCandidate(t) && IsVisibleInAssembly(t))
            {
                Register(t);
                count++;
            }
        }
        return count;
    }

    /// <summary>Whether <paramref name="type"/> is registered.</summary>
    public bool IsRegistered(Type type)
    {
        lock (_gate)
        {
            return _byName.TryGetValue(NameOf(type), out var t) && t == type;
        }
    }

    /// <summary>Finds a registered type by full name, or by short name when only one registered type has it.</summary>
    public bool TryResolve(string name, out Type type)
    {
        lock (_gate)
        {
            if (_byName.TryGetValue(name, out var t))
            {
                type = t;
                return true;
            }
            if (_byShortName.TryGetValue(name, out var list) && list.Count == 1)
            {
                type = list[0];
                return true;
            }
        }
        type = null!;
        return false;
    }

    /// <summary>The registered type named <paramref name="name"/>; a <see cref="TemplateException"/> naming it when there is none.</summary>
    public Type Resolve(string name)
    {
        if (TryResolve(name, out var type))
        {
            return type;
        }
        lock (_gate)
        {
            if (_byShortName.TryGetValue(name, out var list) && list.Count > 1)
            {
                throw new TemplateException(
                    $"Component type name '{name}' is ambiguous: {string.Join(", ", list.Select(NameOf).Order(StringComparer.Ordinal))}");
            }
        }
        throw new TemplateException($"Unknown component type '{name}'");
    }

    private static bool IsCandidate(Type t) =>
        typeof(Component).IsAssignableFrom(t)
        && t != typeof(Transform)
        && !t.IsAbstract
        && !t.ContainsGenericParameters
        && !t.IsGenericType;

    private static bool IsVisibleInAssembly(Type t)
    {
        for (var x = t; x is not null; x = x.DeclaringType)
        {
            bool ok = x.IsNested ? x.IsNestedPublic || x.IsNestedAssembly : x.IsPublic || x.IsNotPublic;
            if (!ok)
            {
                return false;
            }
        }
        return true;
    }
}
