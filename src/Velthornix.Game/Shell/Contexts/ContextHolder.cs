using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;

namespace Velthornix.Game.Shell.Contexts;

/// <summary>
/// A scene component that creates one named dependency context when its object is created and destroys that context
/// with the object. A persistent holder whose name is already taken destroys its own object (the first one stays).
/// </summary>
public abstract class ContextHolder : Behaviour
{
    private static readonly Logger s_log = Log.For(nameof(ContextHolder));

    /// <summary>The context this holder created, or null.</summary>
    protected DependencyContext? _context;

    /// <summary>The context's name.</summary>
    public abstract string ContextName { get; }

    /// <summary>The parent context's name, or null for a root.</summary>
    public abstract string? ParentName { get; }

    /// <summary>Whether the holder survives scene loads.</summary>
    protected abstract bool Persistent { get; }

    /// <summary>The context this holder created, or null.</summary>
    public DependencyContext? Context => _context;

    /// <inheritdoc />
    protected override void Awake()
    {
        DependencyContext? context;
        try
        {
            if (!DependencyContainer.TryCreateContext(ContextName, ParentName, out context))
            {
                if (Persistent)
                {
                    Destroy(gameObject);
                }
                else
                {
                    s_log.Warning($"The context '{ContextName}' exists already; '{name}' holds none.");
                }
                return;
            }
        }
        catch (InvalidOperationException ex)
        {
            s_log.Error(ex.Message);
            return;
        }
        _context = context;
        if (Persistent)
        {
            DontDestroyOnLoad(gameObject);
        }
        Configure(context!);
    }

    /// <summary>Registers the context's services; called once, right after the context was created.</summary>
    protected virtual void Configure(DependencyContext context)
    {
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        DependencyContainer.DestroyContext(_context);
        _context = null;
    }
}
