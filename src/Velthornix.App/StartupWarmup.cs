using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;

namespace Velthornix.App;

/// <summary>
/// Readies, on the thread pool while the first fades run, what the start-up chain and the hangar otherwise make on
/// the main thread the first time they read a backend record or write an analytics line: the serializer's
/// description of every record type (its caches are shared and safe across threads). Nothing is read or written
/// but empty objects, and a failure only means that the first real use pays as before.
/// </summary>
internal static class StartupWarmup
{
    /// <summary>Starts the warm-up; the task never fails.</summary>
    public static Task Start() => Task.Run(() =>
    {
        foreach (var type in typeof(HttpBaseResponse).Assembly.GetTypes())
        {
            if (type.Namespace == typeof(HttpBaseResponse).Namespace && type is { IsClass: true, IsAbstract: false, IsGenericTypeDefinition: false }
                && type.GetConstructor(Type.EmptyTypes) is not null)
            {
                try
                {
                    JsonSerializer.Deserialize("{}", type, BackendJson.Options);
                }
                catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException or ArgumentException)
                {
                    // That type is described when the game first reads one.
                }
            }
        }
        // The analytics lines: texts and numbers under text keys.
        JsonSerializer.Serialize(new Dictionary<string, object?> { ["time"] = "", ["event"] = "", ["count"] = 1, ["detail"] = null });
    });

    /// <summary>
    /// Compiles, on two threads of their own, the methods of the code the start runs on its way to the hangar (the
    /// physics library, the shell and its first scenes, the engine, the hangar and its windows, the ships it shows), in about that order,
    /// so the frames that build those scenes find them compiled rather than stopping to compile them (and each
    /// component type's callbacks and serialized fields worked out, <see cref="ComponentTypeCaches"/>). The runtime
    /// compiles a method once, for whichever thread asks first, into the same code its first call would get; a
    /// method that can't be compiled on its own (open generic, abstract, external) is left to its first call.
    /// </summary>
    public static Task PrepareCode()
    {
        // Listing the types reads every type of four assemblies: the first thread does it, not the caller's.
        var list = new Lazy<List<Type>>(StartPathTypes, LazyThreadSafetyMode.ExecutionAndPublication);
        int next = -1;
        void Work()
        {
            var types = list.Value;
            for (int i = Interlocked.Increment(ref next); i < types.Count; i = Interlocked.Increment(ref next))
            {
                Prepare(types[i]);
            }
        }
        return Task.WhenAll(
            Task.Factory.StartNew(Work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default),
            Task.Factory.StartNew(Work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default));
    }

    // The namespaces of the way to the hangar, first met first (the physics library steps from the first frame on);
    // the battle's code is left to the battle's own load.
    private static readonly string[] s_startPath =
    [
        "Jitter2", "Velthornix.Game.Shell", "Velthornix.Game.Scenes", "Velthornix.Game.Backend", "Velthornix.Game.Services",
        "Velthornix.Engine", "Velthornix.Game.Scenes.Hangar", "Velthornix.Game.Hangar", "Velthornix.Game.Menus",
        "Velthornix.Game.Ships",
    ];

    private static List<Type> StartPathTypes()
    {
        var ranked = new List<(int Rank, Type Type)>();
        foreach (var assembly in new[] { typeof(Velthornix.Game.Scenes.GameScenes).Assembly, typeof(EngineWorld).Assembly, typeof(Engine.Raylib.RaylibWindow).Assembly, PhysicsLibrary() })
        {
            foreach (var type in assembly is null ? [] : LoadableTypes(assembly))
            {
                if (type.Namespace is { } ns && Rank(ns) is int rank and >= 0)
                {
                    ranked.Add((rank, type));
                }
            }
        }
        return [.. ranked.OrderBy(r => r.Rank).Select(r => r.Type)];
    }

    // The most specific start-path namespace a namespace is in, or -1.
    private static int Rank(string ns)
    {
        int best = -1;
        int bestLength = -1;
        for (int i = 0; i < s_startPath.Length; i++)
        {
            string path = s_startPath[i];
            if (path.Length > bestLength && (ns == path || ns.StartsWith(path + ".", StringComparison.Ordinal)))
            {
                best = i;
                bestLength = path.Length;
            }
        }
        return best;
    }

    // The engine keeps the physics library's types to itself; its runtime file sits beside ours.
    private static Assembly? PhysicsLibrary()
    {
        try
        {
            return Assembly.Load(new AssemblyName("Jitter2"));
        }
        catch (Exception ex) when (ex is FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            return null;
        }
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types.OfType<Type>();
        }
    }

    private static void Prepare(Type type)
    {
        if (type.ContainsGenericParameters || type.IsInterface)
        {
            return;
        }
        try
        {
            ComponentTypeCaches.Prepare(type);
        }
        catch (Exception ex) when (ex is TypeLoadException or FileNotFoundException or BadImageFormatException)
        {
            // Worked out at the type's first use.
        }
        const BindingFlags declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        MethodBase[] methods;
        try
        {
            methods = [.. type.GetMethods(declared), .. type.GetConstructors(declared)];
        }
        catch (Exception ex) when (ex is TypeLoadException or FileNotFoundException or BadImageFormatException)
        {
            return;
        }
        foreach (var method in methods)
        {
            if (method.IsAbstract || method.ContainsGenericParameters
                || (method.Attributes & MethodAttributes.PinvokeImpl) != 0
                || (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0)
            {
                continue;
            }
            try
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
            catch (Exception ex) when (ex is ArgumentException or TypeLoadException or FileNotFoundException or BadImageFormatException
                or MissingMethodException or InvalidProgramException or NotSupportedException or InvalidOperationException)
            {
                // Compiled at its first call, as without the warm-up.
            }
        }
    }
}
