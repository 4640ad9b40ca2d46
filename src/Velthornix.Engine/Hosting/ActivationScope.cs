namespace Velthornix.Engine.Hosting;

/// <summary>Ends a suspension of activation callbacks when disposed.</summary>
public readonly struct ActivationScope : IDisposable
{
    private readonly EngineWorld _world;

    internal ActivationScope(EngineWorld world) => _world = world;

    /// <inheritdoc />
    public void Dispose() => _world?.ResumeActivation();
}
