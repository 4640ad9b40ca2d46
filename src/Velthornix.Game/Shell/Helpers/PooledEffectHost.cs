using Velthornix.Engine.Core;

namespace Velthornix.Game.Shell.Helpers;

/// <summary>Added to a pooled effect that has no behaviour of its own, to host the wait that returns it to the pool.</summary>
public sealed class PooledEffectHost : Behaviour
{
}
