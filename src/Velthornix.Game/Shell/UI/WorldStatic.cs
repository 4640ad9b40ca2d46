using System.Runtime.CompilerServices;
using Velthornix.Engine.Hosting;

namespace Velthornix.Game.Shell.UI;

/// <summary>
/// A static value kept per engine world: the game has one world, while headless hosts run several side by side
/// in one process and must not see each other's singletons and counters.
/// </summary>
/// <typeparam name="T">The value's type.</typeparam>
public sealed class WorldStatic<T>
{
    private readonly ConditionalWeakTable<EngineWorld, Box> _values = new();

    /// <summary>The value of the current world (the type's default until set).</summary>
    public T? Value
    {
        get => _values.TryGetValue(EngineWorld.Current, out var box) ? box.Value : default;
        set => _values.GetOrCreateValue(EngineWorld.Current).Value = value;
    }

    private sealed class Box
    {
        public T? Value;
    }
}
