using Velthornix.Engine.Core;

namespace Velthornix.Game.Shell.Assets;

/// <summary>An operation over an object already at hand: done at once.</summary>
public sealed class AssetBundleLoadAssetOperationSimulation : AssetBundleLoadAssetOperation
{
    private readonly EngineObject? m_SimulatedObject;

    /// <summary>Wraps <paramref name="simulatedObject"/>.</summary>
    public AssetBundleLoadAssetOperationSimulation(EngineObject? simulatedObject)
    {
        m_SimulatedObject = simulatedObject;
    }

    /// <inheritdoc />
    public override T? GetAsset<T>() where T : class => m_SimulatedObject as T;

    /// <inheritdoc />
    public override bool Update() => false;

    /// <inheritdoc />
    public override bool IsDone() => true;

    /// <inheritdoc />
    public override string? IsError() => "";

    /// <inheritdoc />
    public override float GetProgress() => 1f;
}
