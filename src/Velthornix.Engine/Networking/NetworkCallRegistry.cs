using System.Collections.Concurrent;
using System.Reflection;

namespace Velthornix.Engine.Networking;

/// <summary>One remote-call method of a component type: the method and the types of its sent parameters.</summary>
internal sealed class NetworkCallMethod(MethodInfo method, Type[] parameterTypes, bool takesInfo)
{
    public MethodInfo Method { get; } = method;

    /// <summary>The types of the arguments that travel (a trailing <see cref="NetworkMessageInfo"/> excluded).</summary>
    public Type[] ParameterTypes { get; } = parameterTypes;

    /// <summary>True when the method's last parameter receives the <see cref="NetworkMessageInfo"/>.</summary>
    public bool TakesInfo { get; } = takesInfo;
}

/// <summary>
/// The remote-call methods of each component type, found once by reflection over methods marked
/// <see cref="NetworkCallAttribute"/> (declared on the type or its bases) and cached for the process.
/// </summary>
internal static class NetworkCallRegistry
{
    // Process-wide by nature: the remote calls of each component type, derived from the type alone.
    private static readonly ConcurrentDictionary<Type, TypeCalls> s_types = new();

    /// <summary>The calls of <paramref name="type"/>, by name.</summary>
    public static TypeCalls For(Type type) => s_types.GetOrAdd(type, static t => new TypeCalls(t));

    internal sealed class TypeCalls
    {
        private readonly Dictionary<string, NetworkCallMethod> _byName = new(StringComparer.Ordinal);

        public TypeCalls(Type type)
        {
            var problems = new List<string>();
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (!m.IsDefined(typeof(NetworkCallAttribute), inherit: false))
                    {
                        continue;
                    }

                    // An override found again on a base type keeps the most derived declaration.
                    var name = m.Name;
                    if (_byName.TryGetValue(name, out var existing))
                    {
                        if (existing.Method.GetBaseDefinition() != m.GetBaseDefinition())
                        {
                            problems.Add($"{type.Name}.{name} is declared more than once; the first declaration is used.");
                        }

                        continue;
                    }

                    if (m.ContainsGenericParameters)
                    {
                        problems.Add($"{type.Name}.{name} is generic and cannot be a remote call.");
                        continue;
                    }

                    var parameters = m.GetParameters();
                    var takesInfo = parameters.Length > 0 && parameters[^1].ParameterType == typeof(NetworkMessageInfo);
                    var sent = parameters.Take(parameters.Length - (takesInfo ? 1 : 0)).Select(p => p.ParameterType).ToArray();
                    if (parameters.Any(p => p.ParameterType.IsByRef))
                    {
                        problems.Add($"{type.Name}.{name} has a by-reference parameter and cannot be a remote call.");
                        continue;
                    }

                    _byName[name] = new NetworkCallMethod(m, sent, takesInfo);
                }
            }

            Problems = problems;
        }

        /// <summary>Declaration faults found while building (logged by the first dispatch that meets them).</summary>
        public IReadOnlyList<string> Problems { get; }

        /// <summary>Set once the problems have been logged.</summary>
        public bool ProblemsReported { get; set; }

        public bool IsEmpty => _byName.Count == 0;

        public NetworkCallMethod? Find(string name) => _byName.GetValueOrDefault(name);
    }
}
