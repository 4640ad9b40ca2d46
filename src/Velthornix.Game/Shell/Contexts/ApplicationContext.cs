using Velthornix.Game.Shell.Core.Services;

namespace Velthornix.Game.Shell.Contexts;

/// <summary>The root context "ApplicationContext": survives scene loads and offers the persistent routine runner.</summary>
public class ApplicationContext : ContextHolder
{
    /// <summary>The routine runner registered as <see cref="ICoroutineRunner"/>; one is added to the object when none is set.</summary>
    public CoroutineRunner? _routineRunner;

    /// <inheritdoc />
    public override string ContextName => "ApplicationContext";

    /// <inheritdoc />
    public override string? ParentName => null;

    /// <inheritdoc />
    protected override bool Persistent => true;

    /// <inheritdoc />
    protected override void Configure(DependencyContext context)
    {
        if (_routineRunner == null)
        {
            _routineRunner = gameObject.GetComponent<CoroutineRunner>() ?? gameObject.AddComponent<CoroutineRunner>();
        }
        context.Register<ICoroutineRunner>(_routineRunner);
        context.CreateAll();
    }
}
