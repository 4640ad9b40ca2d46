using Velthornix.Engine.Core;

namespace Velthornix.Engine.Templates;

/// <summary>
/// The state of one copy: which source objects map to which copies (by identity), and how deep the copy of
/// plain objects has gone, so a cycle between plain objects fails instead of overflowing the stack.
/// </summary>
internal sealed class CloneContext
{
    /// <summary>The deepest nesting of plain objects a copy or a template may have.</summary>
    public const int MaxDepth = 32;

    private readonly Dictionary<EngineObject, EngineObject> _map = new(ReferenceEqualityComparer.Instance);
    private int _depth;

    public void Map(EngineObject source, EngineObject copy) => _map[source] = copy;

    /// <summary>The copy of an object of the source tree; anything else (assets, outside objects) is kept as is.</summary>
    public EngineObject? Remap(EngineObject? source) =>
        source is not null && _map.TryGetValue(source, out var copy) ? copy : source;

    public void Enter(Type type)
    {
        if (++_depth > MaxDepth)
        {
            _depth = 0;
            throw new TemplateException(
                $"Plain objects of type '{ComponentTypeRegistry.NameOf(type)}' nest deeper than {MaxDepth} levels (a cycle?)");
        }
    }

    public void Exit() => _depth--;
}
