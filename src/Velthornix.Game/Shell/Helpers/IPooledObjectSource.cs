using Velthornix.Engine.Core;

namespace Velthornix.Game.Shell.Helpers;

/// <summary>
/// The shared template loader and object pool as the helpers see it: a template or a pooled instance by content
/// path ("bundle/asset"), and the hand-back of an instance.
/// </summary>
public interface IPooledObjectSource
{
    /// <summary>
    /// The template of <paramref name="path"/> (<paramref name="isReusable"/> false) or an instance taken from its
    /// pool or newly made (<paramref name="isReusable"/> true); null when the source has nothing to give.
    /// </summary>
    GameObject? Load(string path, bool isReusable);

    /// <summary>Hands an instance got with <see cref="Load"/> back to its pool.</summary>
    void PutReusableInPool(GameObject reusable);
}
