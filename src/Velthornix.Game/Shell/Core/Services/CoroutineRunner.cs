using System.Collections;
using Velthornix.Engine.Core;
using Velthornix.Engine.Routines;

namespace Velthornix.Game.Shell.Core.Services;

/// <summary>
/// Runs the given routines on itself, so they live as long as its object; the root dependency context registers it
/// as <see cref="ICoroutineRunner"/> and keeps its object across scene loads.
/// </summary>
public sealed class CoroutineRunner : Behaviour, ICoroutineRunner
{
    /// <inheritdoc cref="ICoroutineRunner.StartCoroutine"/>
    Coroutine ICoroutineRunner.StartCoroutine(IEnumerator routine) => StartCoroutine(routine);

    /// <inheritdoc cref="ICoroutineRunner.StopCoroutine"/>
    void ICoroutineRunner.StopCoroutine(Coroutine? handle) => StopCoroutine(handle);
}
