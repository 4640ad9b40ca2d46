using Velthornix.Engine.Hosting;

namespace Velthornix.Engine.Templates;

/// <summary>
/// A template read on the thread pool ahead of the frame that first builds it. The read parses and checks the JSON
/// and types its values; it runs apart from every world (<see cref="EngineWorld.RunDetached{T}"/>), so it can't
/// touch one, and leaves asset references to be resolved when the template is instantiated with a resolver, which
/// gives the same objects as a read that resolved them itself. Whoever needs the template takes it: a read still
/// running is waited for, a read the pool has not started yet is called off, and a read that failed answers null,
/// so the caller reads the template in place as before (and meets its fault there).
/// </summary>
public sealed class TemplateReadAhead
{
    private const int Waiting = 0;
    private const int Reading = 1;
    private const int Done = 2;
    private const int CalledOff = 3;

    private readonly ReadOnlyMemory<byte> _utf8;
    private readonly ComponentTypeRegistry _registry;
    private readonly object _gate = new();
    private int _state;
    private ObjectTemplate? _template;

    private TemplateReadAhead(ReadOnlyMemory<byte> utf8, ComponentTypeRegistry registry)
    {
        _utf8 = utf8;
        _registry = registry;
    }

    /// <summary>
    /// Starts reading the template JSON <paramref name="utf8"/> (which nothing may change meanwhile) with the types of
    /// <paramref name="registry"/> on the thread pool.
    /// </summary>
    public static TemplateReadAhead Start(ReadOnlyMemory<byte> utf8, ComponentTypeRegistry registry) =>
        Start(utf8, registry, static read =>
        {
            // The pool thread gets no flow of the caller's, so no world is current there.
            using (ExecutionContext.SuppressFlow())
            {
                ThreadPool.UnsafeQueueUserWorkItem(static r => r(), read, preferLocal: false);
            }
        });

    /// <summary>As <see cref="Start(ReadOnlyMemory{byte}, ComponentTypeRegistry)"/>, handing the read to <paramref name="queue"/> to run on a thread with no current world.</summary>
    internal static TemplateReadAhead Start(ReadOnlyMemory<byte> utf8, ComponentTypeRegistry registry, Action<Action> queue)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(queue);
        var ahead = new TemplateReadAhead(utf8, registry);
        queue(ahead.Read);
        return ahead;
    }

    /// <summary>Whether the read has ended (well or not).</summary>
    public bool IsDone => Volatile.Read(ref _state) == Done;

    /// <summary>
    /// The template read, its asset references still to be resolved at instantiation; waits for a read under way.
    /// Null when the read failed, or had not started (it then never runs, and every later take answers null too):
    /// read the template in place instead.
    /// </summary>
    public ObjectTemplate? Take()
    {
        if (Interlocked.CompareExchange(ref _state, CalledOff, Waiting) is Waiting or CalledOff)
        {
            return null;
        }
        lock (_gate)
        {
            while (Volatile.Read(ref _state) != Done)
            {
                Monitor.Wait(_gate);
            }
        }
        return _template;
    }

    // Copies each ready value once and starts compiling each field's setter and each component type's copy plan
    // (copies of the built template copy their components through it), so the code that copies and sets them,
    // generic code over value types among it, which the runtime compiles on first use, is ready before the template
    // is built and copied. The copies are dropped; whatever fails here is met again where it always was.
    private static void Warm(TemplateNode node, InstantiateContext scratch)
    {
        foreach (var component in node.ComponentList)
        {
            try
            {
                TypePlan.For(component.Type).PrepareCopy();
                foreach (var (field, value) in component.Values)
                {
                    field.PrepareSet();
                    if (value is ReadyValue { Value: not null })
                    {
                        value.Build(field.FieldType, scratch);
                    }
                }
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // Built and copied at instantiation, as without this.
            }
        }
        foreach (var child in node.ChildList)
        {
            Warm(child, scratch);
        }
    }

    private void Read()
    {
        if (Interlocked.CompareExchange(ref _state, Reading, Waiting) != Waiting)
        {
            return;
        }
        try
        {
            _template = EngineWorld.RunDetached(() =>
            {
                var template = TemplateReader.Read(_utf8, _registry, assets: null, assetsAtInstantiation: true);
                Warm(template.Root, new InstantiateContext(null));
                return template;
            });
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Whatever the fault (one in the data, or a value type's constructor that reached for a world), the
            // template read in place meets it where it always did.
            _template = null;
        }
        finally
        {
            lock (_gate)
            {
                Volatile.Write(ref _state, Done);
                Monitor.PulseAll(_gate);
            }
        }
    }
}
