using System.Collections;
using Velthornix.Engine.Routines;

namespace Velthornix.Game.Shell.Core.Services;

/// <summary>Starts and stops routines for code that has no behaviour of its own to run them on.</summary>
public interface ICoroutineRunner
{
    /// <summary>Starts a routine; its first step runs before this returns.</summary>
    Coroutine StartCoroutine(IEnumerator routine);

    /// <summary>Stops a routine started through this runner; a finished or absent handle is ignored.</summary>
    void StopCoroutine(Coroutine? handle);
}
