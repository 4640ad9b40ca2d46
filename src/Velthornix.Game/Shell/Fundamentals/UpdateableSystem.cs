using System.Collections;
using Velthornix.Engine.Core;
using Velthornix.Engine.Routines;
using Velthornix.Engine.Timing;

namespace Velthornix.Game.Shell.Fundamentals;

/// <summary>
/// A component whose periodic work, <see cref="OnUpdate"/>, runs from its own routine at a chosen interval and call
/// point (every frame, after a fixed step, or at the end of the frame) instead of the per-frame update.
/// </summary>
/// <remarks>
/// The routine starts when the component is enabled and stops when it is disabled. Intervals are seconds of game
/// time measured from the last stop, so a component enabled again less than one interval after it was disabled first
/// waits out the rest of that interval. Main thread only.
/// </remarks>
public abstract class UpdateableSystem : Behaviour
{
    /// <summary>Where in the frame <see cref="OnUpdate"/> is called.</summary>
    public enum CallPoint
    {
        /// <summary>In the routine phase after update: each frame with no interval, or as soon as an interval has passed.</summary>
        update = 0,

        /// <summary>After the next fixed step.</summary>
        fixedUpdate = 1,

        /// <summary>At the end of the frame, after drawing.</summary>
        endOfFrame = 2,
    }

    /// <summary>Seconds of game time between updates; 0 means no interval.</summary>
    public float updateInterval;

    /// <summary>Where in the frame the update is called.</summary>
    public CallPoint callPoint;

    // Game time of the last stop; 0 before the first one.
    private float m_stopTime;

    // Game time elapsed since the last stop, taken when the update routine starts.
    private float m_relativeStartTime;

    // The wait of the current interval, made again only when the interval changes.
    private WaitForSeconds? m_intervalWait;

    /// <summary>Whether the update routine runs.</summary>
    public bool isRunning { get; private set; }

    internal float stopTime => m_stopTime;

    internal float relativeStartTime => m_relativeStartTime;

    /// <summary>Starts the update routine unless it already runs.</summary>
    protected override void OnEnable()
    {
        if (!isRunning)
        {
            StartCoroutine(UpdateRoutine());
        }
    }

    /// <summary>Stops every routine of this component and records the stop time.</summary>
    protected override void OnDisable()
    {
        StopAllCoroutines();
        m_stopTime = Time.time;
        isRunning = false;
    }

    /// <summary>The periodic work.</summary>
    protected abstract void OnUpdate();

    /// <summary>Puts the component back to its initial state; nothing to do in the base.</summary>
    public virtual void ResetComponent()
    {
    }

    /// <summary>Calls <see cref="OnUpdate"/> at once, outside the schedule, whether or not the component is enabled.</summary>
    public virtual void ForceUpdate() => OnUpdate();

    private WaitForSeconds IntervalWait()
    {
        if (m_intervalWait is not { } wait || wait.Seconds != updateInterval)
        {
            wait = m_intervalWait = new WaitForSeconds(updateInterval);
        }
        return wait;
    }

    private IEnumerator UpdateRoutine()
    {
        isRunning = true;
        float elapsed = Time.time - m_stopTime;
        m_relativeStartTime = elapsed;
        if (updateInterval > elapsed)
        {
            yield return new WaitForSeconds(updateInterval - elapsed);
        }
        while (enabled)
        {
            if (updateInterval != 0f)
            {
                yield return IntervalWait();
            }
            switch (callPoint)
            {
                case CallPoint.update when updateInterval == 0f:
                    yield return null;
                    break;
                case CallPoint.fixedUpdate:
                    yield return WaitForFixedUpdate.Instance;
                    break;
                case CallPoint.endOfFrame:
                    yield return WaitForEndOfFrame.Instance;
                    break;
            }
            OnUpdate();
        }
    }
}
