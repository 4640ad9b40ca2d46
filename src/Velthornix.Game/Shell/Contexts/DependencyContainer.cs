using Velthornix.Engine.Hosting;

namespace Velthornix.Game.Shell.Contexts;

/// <summary>
/// The named dependency contexts of the current engine world. A name is held by at most one live context; destroying
/// a context also destroys the contexts beneath it.
/// </summary>
/// <remarks>Main thread only.</remarks>
public static class DependencyContainer
{
    private static readonly WorldLocal<Dictionary<string, DependencyContext>> s_contexts = new(static () => new Dictionary<string, DependencyContext>());

    private static Dictionary<string, DependencyContext> Contexts => s_contexts.Value;

    /// <summary>
    /// Creates the context <paramref name="name"/> under the context <paramref name="parentName"/> (none for a root).
    /// Refuses, answering false, when a context of that name exists.
    /// </summary>
    /// <exception cref="InvalidOperationException">The parent context does not exist.</exception>
    public static bool TryCreateContext(string name, string? parentName, out DependencyContext? context)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var contexts = Contexts;
        if (contexts.ContainsKey(name))
        {
            context = null;
            return false;
        }
        DependencyContext? parent = null;
        if (parentName is not null && !contexts.TryGetValue(parentName, out parent))
        {
            throw new InvalidOperationException($"The context '{name}' needs its parent '{parentName}', which does not exist.");
        }
        context = new DependencyContext(name, parent);
        contexts.Add(name, context);
        return true;
    }

    /// <summary>The live context of that name, or null.</summary>
    public static DependencyContext? Find(string name) => Contexts.GetValueOrDefault(name);

    /// <summary>Destroys <paramref name="context"/> and every context beneath it; nothing for one already destroyed.</summary>
    public static void DestroyContext(DependencyContext? context)
    {
        if (context is null || !context.IsAlive)
        {
            return;
        }
        var contexts = Contexts;
        foreach (var child in contexts.Values.Where(c => ReferenceEquals(c.Parent, context)).ToArray())
        {
            DestroyContext(child);
        }
        if (contexts.TryGetValue(context.Name, out var held) && ReferenceEquals(held, context))
        {
            contexts.Remove(context.Name);
        }
        context.Clear();
    }
}
