using System.Collections;

namespace Velthornix.Game.Shell.Assets;

/// <summary>
/// A load that the manager's per-frame step advances; an enumerator, so a routine can wait on it (it steps
/// while <see cref="IsDone"/> is false, its current value is null and its reset does nothing).
/// </summary>
public abstract class AssetBundleLoadOperation : IEnumerator
{
    /// <summary>True while the operation is not done.</summary>
    public virtual bool MoveNext() => !IsDone();

    /// <summary>Always null.</summary>
    public virtual object? Current => null;

    /// <summary>Does nothing.</summary>
    public virtual void Reset()
    {
    }

    /// <summary>One per-frame step; true while the operation still needs more steps.</summary>
    public abstract bool Update();

    /// <summary>Whether the operation has finished.</summary>
    public abstract bool IsDone();

    /// <summary>The failure message, or null.</summary>
    public abstract string? IsError();

    /// <summary>Progress from 0 to 1.</summary>
    public abstract float GetProgress();
}
