namespace Velthornix.Game.Backend.Battle;

/// <summary>
/// The waits between attempts to reach the battle server again: the first attempt after a lost connection goes at
/// once, each one after a failed attempt waits 1 s, doubling up to 8 s, in game time. A connection resets it.
/// </summary>
/// <remarks>Main thread only; one per owner (the hangar hub, the legacy hangar).</remarks>
public sealed class ReconnectBackoff
{
    /// <summary>The wait after the first failed attempt, in seconds.</summary>
    public const float FirstDelay = 1f;

    /// <summary>The longest wait, in seconds.</summary>
    public const float MaxDelay = 8f;

    private float _next;

    /// <summary>Whether an attempt has been made since the last connection.</summary>
    public bool Attempted { get; private set; }

    /// <summary>The wait before the next attempt: 0 for the first since the last connection, then 1, 2, 4, 8, 8... s.</summary>
    public float NextDelay()
    {
        if (!Attempted)
        {
            Attempted = true;
            _next = FirstDelay;
            return 0f;
        }
        float delay = _next;
        _next = MathF.Min(_next * 2f, MaxDelay);
        return delay;
    }

    /// <summary>A connection stands: the next loss starts again with an attempt at once.</summary>
    public void Reset()
    {
        Attempted = false;
        _next = FirstDelay;
    }
}
