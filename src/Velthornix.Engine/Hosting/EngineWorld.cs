using System.Runtime.CompilerServices;
using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Routines;
using Velthornix.Engine.Scenes;
using Velthornix.Engine.Threading;
using Velthornix.Engine.Timing;

namespace Velthornix.Engine.Hosting;

/// <summary>
/// One running engine: its objects and scenes, time, routines, main-thread queue and frame loop. A host makes
/// one world current for the code it runs; the static facades (<see cref="Time"/>, <see cref="SceneManager"/>,
/// <see cref="GameObject.Find"/>) read the current world.
/// </summary>
public sealed partial class EngineWorld : IDisposable
{
    // Process-wide by nature: which world each flow runs, and the windowed game's single world.
    private static readonly AsyncLocal<EngineWorld?> s_current = new();
    private static EngineWorld? s_default;

    // Process-wide by nature: whether the calling thread runs work that must reach no world (see RunDetached).
    [ThreadStatic]
    private static bool t_detached;
    private static readonly Logger s_log = Log.For("Engine");

    // Contexts this world was made current in: by the context they were made from (that context with this world set
    // on it), and each one made with the context it was made from and that context's world.
    private readonly ConditionalWeakTable<ExecutionContext, ExecutionContext> _madeFrom = new();
    private readonly ConditionalWeakTable<ExecutionContext, MadeContext> _made = new();
    private int _ownerThreadId;
    private bool _inFrame;

    /// <summary>Creates a world over a clock and makes it current for the calling flow.</summary>
    public EngineWorld(IClock clock)
    {
        Clock = clock;
        Time = new FrameTime(clock);
        Routines = new RoutineScheduler(Time);
        SceneManager = new SceneSystem(this);
        _ownerThreadId = Environment.CurrentManagedThreadId;
        _lastClock = clock.Now;
        Templates.TemplateSupport.Install(this);
        MakeCurrent();
    }

    /// <summary>
    /// The world of the calling flow: the one its host made current, else the process's default world.
    /// </summary>
    public static EngineWorld Current => s_current.Value ?? DefaultWorld();

    /// <summary>True when a world is current for the calling flow.</summary>
    public static bool HasCurrent => s_current.Value is not null || (!t_detached && s_default is not null);

    /// <summary>The real-time clock.</summary>
    public IClock Clock { get; }

    /// <summary>Time values, advanced each frame.</summary>
    public FrameTime Time { get; }

    /// <summary>The routine scheduler.</summary>
    public RoutineScheduler Routines { get; }

    /// <summary>Scenes and scene loads.</summary>
    public SceneSystem SceneManager { get; }

    /// <summary>Actions from other threads, run at the start of each frame.</summary>
    public MainThreadQueue MainThread { get; } = new();

    /// <summary>Makes this world current for the calling flow (and for flows it starts).</summary>
    /// <remarks>
    /// Setting the world on a flow makes a new execution context each time, which a host that steps several worlds
    /// every frame would pay on every switch. A context is immutable, so each world keeps the one it made from a given
    /// base context (a context no world switch made) and switching to it again restores that one; a switch from a
    /// context a world made goes back to its base first, so the worlds of one base share one context each however
    /// the host walks them (keying on the context switched from instead would make a fresh one every lap of three or
    /// more worlds, each held by the one before it).
    /// </remarks>
    public void MakeCurrent()
    {
        var from = s_current.Value;
        if (ReferenceEquals(from, this))
        {
            return;
        }
        var context = ExecutionContext.Capture();
        if (context is null)
        {
            // The flow doesn't flow its context: nothing to keep.
            s_current.Value = this;
            return;
        }
        var baseContext = context;
        var baseWorld = from;
        if (from is not null && from._made.TryGetValue(context, out var made))
        {
            baseContext = made.Base;
            baseWorld = made.BaseWorld;
        }
        if (ReferenceEquals(baseWorld, this))
        {
            ExecutionContext.Restore(baseContext);
            return;
        }
        if (_madeFrom.TryGetValue(baseContext, out var mine))
        {
            ExecutionContext.Restore(mine);
            return;
        }
        s_current.Value = this;
        if (ExecutionContext.Capture() is { } result)
        {
            _madeFrom.AddOrUpdate(baseContext, result);
            _made.AddOrUpdate(result, new MadeContext(baseContext, baseWorld));
        }
    }

    private sealed record MadeContext(ExecutionContext Base, EngineWorld? BaseWorld);

    private static EngineWorld DefaultWorld() =>
        t_detached ? throw new InvalidOperationException("This work runs apart from every engine world and may not reach one.")
        : s_default ?? throw new InvalidOperationException("No engine world is running on this flow.");

    /// <summary>
    /// Runs <paramref name="work"/> on the calling thread apart from every world: no world is current for it, not even
    /// the default one, so anything that would read or change a world's state (every per-world value included)
    /// throws instead. Call it on a flow that has no current world of its own (a pool thread started with the flow
    /// suppressed); work of another thread, made safe by touching nothing of the worlds.
    /// </summary>
    /// <exception cref="InvalidOperationException">A world is current on the calling flow.</exception>
    internal static T RunDetached<T>(Func<T> work)
    {
        if (s_current.Value is not null)
        {
            throw new InvalidOperationException("Detached work can't run on a flow with a current world.");
        }
        bool outer = t_detached;
        t_detached = true;
        try
        {
            return work();
        }
        finally
        {
            t_detached = outer;
        }
    }

    /// <summary>Makes this world the one used by flows that have no current world (the windowed game's single world).</summary>
    public void MakeDefault() => s_default = this;

    /// <summary>
    /// Throws when called from another thread while a frame runs: engine objects belong to the main thread, and
    /// work from socket or worker threads must go through <see cref="MainThread"/>.
    /// </summary>
    internal void AssertMainThread()
    {
        if (_inFrame && Environment.CurrentManagedThreadId != _ownerThreadId)
        {
            throw new InvalidOperationException(
                "Engine objects can only be touched from the main thread; post the work to the main-thread queue.");
        }
    }

    /// <summary>Calls a lifecycle method, logging (not propagating) an exception it throws.</summary>
    internal void Invoke(Behaviour b, Action<Behaviour> call, string what)
    {
        try
        {
            call(b);
        }
        catch (Exception ex)
        {
            s_log.Error($"{what} of {b.GetType().Name} on '{b.name}' failed: {ex}");
        }
    }

    /// <summary>
    /// Ends the world: tells active behaviours the application quits (unless <see cref="NotifyQuit"/> already did),
    /// destroys every object, including those kept across loads, and stops being the current or the default world.
    /// </summary>
    public void Dispose()
    {
        NotifyQuit();
        foreach (var scene in SceneManager.LoadedScenes().ToArray())
        {
            foreach (var root in scene.Roots.ToArray())
            {
                if (root)
                {
                    DestroyNow(root);
                }
            }
        }
        // The physics holds native memory: it goes with the world (other systems belong to their hosts).
        GetSystem<Physics.PhysicsWorld>()?.Dispose();
        if (ReferenceEquals(s_current.Value, this))
        {
            s_current.Value = null;
        }
        if (ReferenceEquals(s_default, this))
        {
            s_default = null;
        }
    }
}
