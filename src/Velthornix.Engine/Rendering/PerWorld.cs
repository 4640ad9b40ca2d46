using System.Runtime.CompilerServices;
using Velthornix.Engine.Hosting;

namespace Velthornix.Engine.Rendering;

/// <summary>
/// State that belongs to one engine world (render settings, screen size, input), kept beside the world so each
/// headless host in a test process has its own.
/// </summary>
internal static class PerWorld<T> where T : class, new()
{
    private static readonly ConditionalWeakTable<EngineWorld, T> s_table = new();

    /// <summary>The state of <paramref name="world"/>, created on first use.</summary>
    public static T For(EngineWorld world) => s_table.GetValue(world, static _ => new T());

    /// <summary>The state of the current world.</summary>
    public static T Current => For(EngineWorld.Current);
}
