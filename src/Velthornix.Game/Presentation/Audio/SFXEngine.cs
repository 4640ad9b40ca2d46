using Velthornix.Engine.Core;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.Audio;

/// <summary>
/// The engine sound of the local pilot's ship in battle: the engine loop, a throttle-up or throttle-down clip when the
/// throttle moves (muted while the afterburner burns), the afterburner clip played out to its end, and a pitch that
/// rises with the forward speed: <see cref="minPitch"/> at rest plus <see cref="maxPitch"/> per 100 units of speed.
/// </summary>
/// <remarks>Main thread only. On a remote or bot ship, or outside the battle, it disables itself.</remarks>
public class SFXEngine : Behaviour
{
    /// <summary>The ship; the one on this object when empty.</summary>
    public SpaceShip? eventCaster;

    /// <summary>Clip 0 throttle up (and the afterburner), clip 1 throttle down.</summary>
    public SFXPlayer? startAndFinishPlayer;

    /// <summary>The engine loop.</summary>
    public SFXPlayer? loopPlayer;

    /// <summary>The pitch factor at rest.</summary>
    public float minPitch = 1f;

    /// <summary>The factor added per 100 units of forward speed (a slope, not a ceiling).</summary>
    public float maxPitch = 1.5f;

    /// <summary>A throttle change is sounding.</summary>
    public bool m_throttleChanging;

    /// <summary>The throttle last set.</summary>
    public float m_throttle;

    /// <summary>The throttle of the last frame.</summary>
    public float m_oldThrottle;

    /// <summary>The last frame's throttle change.</summary>
    public float m_deltaThrottle;

    /// <summary>The afterburner clip is playing.</summary>
    public bool m_forsage;

    /// <summary>The battle or the tutorial scene was active when the sound was created.</summary>
    public bool gameplayScene;

    private SpaceShip? _subscribed;

    /// <summary>The throttle moved: a throttle clip starts when none is sounding.</summary>
    public void SetThrottle(float throttle)
    {
        throttle = float.IsFinite(throttle) ? Math.Clamp(throttle, 0f, 1.5f) : 0f;
        if (throttle == m_throttle)
        {
            return;
        }
        m_throttle = throttle;
        if (!m_throttleChanging)
        {
            m_throttleChanging = true;
            ThrottleStart(m_throttle - m_oldThrottle > 0f);
        }
    }

    /// <summary>The afterburner started (its clip plays out to its end) or stopped.</summary>
    public void SetForsage(bool on)
    {
        m_forsage = on;
        if (startAndFinishPlayer == null)
        {
            return;
        }
        if (on)
        {
            startAndFinishPlayer.PlayWithFadeToEnd(0, () => m_forsage = false);
        }
        else
        {
            startAndFinishPlayer.Stop();
        }
    }

    /// <inheritdoc />
    protected override void Awake() => gameplayScene = Utilities.IsGameplayScene();

    /// <inheritdoc />
    protected override void Start()
    {
        if (eventCaster == null)
        {
            eventCaster = GetComponent<SpaceShip>();
        }
        if (eventCaster == null || eventCaster.networkBehaviour is null)
        {
            return;
        }
        if (!eventCaster.networkBehaviour.isLocalPlayer || !gameplayScene)
        {
            enabled = false;
            return;
        }
        _subscribed = eventCaster;
        eventCaster.SetThrottleEvent += SetThrottle;
        eventCaster.ForsageModeEvent += SetForsage;
        // The loop is asked to loop here: a sound source's loop flag isn't kept by templates.
        loopPlayer?.Play(0, true);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (eventCaster == null)
        {
            return;
        }
        float forward = 0f;
        var body = eventCaster.spaceShipPhysicalBasedModel != null ? eventCaster.spaceShipPhysicalBasedModel.GetRigidbody() : eventCaster.GetRigidbody();
        if (body != null)
        {
            forward = eventCaster.transform.InverseTransformDirection(body.velocity).Z;
        }
        float factor = PitchFactor(minPitch, maxPitch, forward);
        startAndFinishPlayer?.SetPitch(factor);
        loopPlayer?.SetPitch(factor);
    }

    /// <summary>
    /// The pitch factor at <paramref name="forwardSpeed"/>: <paramref name="min"/> + <paramref name="slope"/> x speed x
    /// 0.01, with no ceiling. A factor that is not finite, or below 0 (a fast reverse, which would play the engine
    /// backwards), gives the resting factor, itself 1 when it is not a finite number of at least 0.
    /// </summary>
    public static float PitchFactor(float min, float slope, float forwardSpeed)
    {
        float rest = float.IsFinite(min) && min >= 0f ? min : 1f;
        float factor = min + slope * (forwardSpeed * 0.01f);
        return float.IsFinite(factor) && factor >= 0f ? factor : rest;
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (!m_throttleChanging)
        {
            return;
        }
        float delta = m_throttle - m_oldThrottle;
        m_oldThrottle = m_throttle;
        m_deltaThrottle = delta;
        if (delta == 0f)
        {
            m_throttleChanging = false;
            if (!m_forsage)
            {
                startAndFinishPlayer?.Stop(0.5f);
            }
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_subscribed is not null)
        {
            _subscribed.SetThrottleEvent -= SetThrottle;
            _subscribed.ForsageModeEvent -= SetForsage;
            _subscribed = null;
        }
    }

    private void ThrottleStart(bool increasing)
    {
        bool allowed = gameplayScene && eventCaster != null && eventCaster.networkBehaviour is { isLocalPlayer: true };
        if (!allowed || m_forsage || startAndFinishPlayer == null)
        {
            return;
        }
        startAndFinishPlayer.Play(increasing ? 0 : 1);
    }
}
