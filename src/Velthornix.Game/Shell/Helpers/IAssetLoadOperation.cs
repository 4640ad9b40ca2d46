using Velthornix.Engine.Core;

namespace Velthornix.Game.Shell.Helpers;

/// <summary>A pending asynchronous asset load from an opened asset bundle, polled once per frame.</summary>
public interface IAssetLoadOperation
{
    /// <summary>Whether the load has ended (with or without an asset).</summary>
    bool IsDone();

    /// <summary>The loaded asset once done; null before, or when nothing matched.</summary>
    EngineObject? GetAsset();
}
