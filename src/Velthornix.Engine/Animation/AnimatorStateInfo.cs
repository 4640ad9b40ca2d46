namespace Velthornix.Engine.Animation;

/// <summary>A snapshot of an animator's current state.</summary>
/// <param name="name">The state's name.</param>
/// <param name="normalizedTime">Plays so far: 0.5 is half way through the first play, 2.25 a quarter into the third.</param>
/// <param name="length">Seconds of one play.</param>
/// <param name="speed">The state's speed.</param>
/// <param name="loop">Whether the state's clip loops.</param>
public readonly record struct AnimatorStateInfo(string name, float normalizedTime, float length, float speed, bool loop)
{
    /// <summary>Whether the state is named <paramref name="stateName"/>.</summary>
    public bool IsName(string stateName) => name == stateName;
}
