using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Timing;
using Velthornix.Game.Presentation.Cameras;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>
/// The camera shake: over-G events of the local ship accumulate (clamped to 0..1) between two shakes; each shake,
/// once <see cref="noiseDelay"/> has passed, gives every noise a random direction of that size and starts again at 0.
/// </summary>
public class FXCameraNoiseGenerator : Behaviour
{
    private static readonly WorldLocal<float> s_noiseIntensity = new();

    /// <summary>The noises shaken.</summary>
    public NoiseFX[] noiseFXs = [];

    /// <summary>Seconds between two shakes.</summary>
    public float noiseDelay = 0.1f;

    /// <summary>The game time of the last shake.</summary>
    public float startTime;

    private SpaceShip? _subscribed;

    /// <summary>The level accumulated since the last shake (shared by the world's generators).</summary>
    public static float noiseIntensity
    {
        get => s_noiseIntensity.Value;
        set => s_noiseIntensity.Value = value;
    }

    /// <summary>Adds an over-G jolt (a value that is not finite counts as 0).</summary>
    public static void AddIntensity(float intensity) => noiseIntensity = Math.Clamp(noiseIntensity + Effects.Finite(intensity), 0f, 1f);

    /// <summary>A random direction: three uniform values in −1..1, normalised.</summary>
    public static Vector3 CreateRandomVector()
    {
        var v = new Vector3(Effects.Range(-1f, 1f), Effects.Range(-1f, 1f), Effects.Range(-1f, 1f));
        return v.LengthSquared() > 0f ? Vector3.Normalize(v) : Vector3.UnitY;
    }

    /// <summary>Subscribes to the local ship's over-G event.</summary>
    protected override void Start()
    {
        var ship = Effects.LocalShip();
        if (ship != null)
        {
            _subscribed = ship;
            ship.OverGEvent += AddIntensity;
        }
        startTime = Time.time;
    }

    /// <summary>Shakes once the delay has passed.</summary>
    protected override void Update()
    {
        if (_subscribed == null)
        {
            var ship = Effects.LocalShip();
            if (ship == null)
            {
                return;
            }
            _subscribed = ship;
            ship.OverGEvent += AddIntensity;
        }
        if (Time.time <= startTime + noiseDelay)
        {
            return;
        }
        foreach (var noise in noiseFXs)
        {
            if (noise)
            {
                noise.SetRandomPosition(CreateRandomVector() * noiseIntensity);
            }
        }
        noiseIntensity = 0f;
        startTime = Time.time;
    }

    /// <summary>Unsubscribes.</summary>
    protected override void OnDestroy()
    {
        if (_subscribed != null)
        {
            _subscribed.OverGEvent -= AddIntensity;
            _subscribed = null;
        }
    }
}

/// <summary>The global shake level: it rests at 0.1 plus the camera's forward-speed share.</summary>
public class FXGlobalNoiseIntensityController : Behaviour
{
    private static readonly WorldLocal<float> s_noiseIntensity = new();
    private static readonly WorldLocal<float> s_throttle = new();

    /// <summary>The resting level.</summary>
    public const float m_noiseIntensity = 0.1f;

    /// <summary>Smoothing rate per second.</summary>
    public float smooth = 1f;

    /// <summary>The global shake level, 0..1.</summary>
    public static float noiseIntensity
    {
        get => s_noiseIntensity.Value;
        set => s_noiseIntensity.Value = value;
    }

    /// <summary>The forward-speed share written by the player camera.</summary>
    public static float throttle
    {
        get => s_throttle.Value;
        set => s_throttle.Value = Effects.Finite(value);
    }

    /// <summary>Moves the level towards rest plus the speed share.</summary>
    protected override void FixedUpdate() =>
        noiseIntensity = Math.Clamp(Mathf.Lerp(noiseIntensity, m_noiseIntensity + throttle, smooth * Time.deltaTime), 0f, 1f);
}

/// <summary>Perlin-noise shake of a transform's position, rotation and scale around its start pose, plus the shake's random offset.</summary>
public class FXTransformNoise : NoiseFX
{
    /// <summary>Shake the position.</summary>
    public bool usePosition = true;

    /// <summary>Shake the rotation.</summary>
    public bool useRotation = true;

    /// <summary>Shake the scale.</summary>
    public bool useScale;

    /// <summary>Position amplitude per axis.</summary>
    public Vector3 positionIntensity = new(0.1f, 0.1f, 0.1f);

    /// <summary>Rotation amplitude per axis, degrees.</summary>
    public Vector3 rotationIntensity = new(0.5f, 0.5f, 0.5f);

    /// <summary>Scale amplitude per axis.</summary>
    public Vector3 scaleIntensity;

    /// <summary>Position noise speed.</summary>
    public float positionSpeed = 1f;

    /// <summary>Rotation noise speed.</summary>
    public float rotationSpeed = 1f;

    /// <summary>Scale noise speed.</summary>
    public float scaleSpeed = 1f;

    /// <summary>Smoothing rate per second.</summary>
    public float smooth = 60f;

    /// <summary>The shake's master level.</summary>
    public float master = 1f;

    /// <summary>The master level follows the global shake level.</summary>
    public bool globalMasterControl;

    /// <summary>The start position.</summary>
    public Vector3 _mStartPosition;

    /// <summary>The start rotation, Euler angles.</summary>
    public Vector3 _mStartRotation;

    /// <summary>The start scale.</summary>
    public Vector3 _mStartScale;

    /// <summary>Records the start pose.</summary>
    protected override void Start()
    {
        _mStartPosition = transform.localPosition;
        _mStartRotation = Rotation.ToEuler(transform.localRotation);
        _mStartScale = transform.localScale;
    }

    /// <summary>Moves the pose towards the noise's targets.</summary>
    protected override void Update()
    {
        if (globalMasterControl)
        {
            master = FXGlobalNoiseIntensityController.noiseIntensity;
        }
        float t = Time.time;
        float k = Math.Clamp(smooth * Time.deltaTime, 0f, 1f);
        if (usePosition)
        {
            var target = _mStartPosition + 0.2f * randomVector + master * (positionIntensity * Noise(t * positionSpeed, 0f, 50f, 100f) - 0.5f * positionIntensity);
            transform.localPosition = Vector3.Lerp(transform.localPosition, Effects.Finite(target), k);
        }
        if (useRotation)
        {
            var angles = _mStartRotation + randomVector + master * (rotationIntensity * Noise(t * rotationSpeed, 0f, 150f, 200f) - 0.5f * rotationIntensity);
            transform.localRotation = Quaternion.Slerp(transform.localRotation, Rotation.Euler(Effects.Finite(angles)), k);
        }
        if (useScale)
        {
            var target = _mStartScale + randomVector + master * (scaleIntensity * Noise(t * scaleSpeed, 0f, 250f, 300f) - 0.5f * scaleIntensity);
            transform.localScale = Vector3.Lerp(transform.localScale, Effects.Finite(target), k);
        }
    }

    private static Vector3 Noise(float x, float a, float b, float c) =>
        new(Mathf.PerlinNoise(x + a, 0f), Mathf.PerlinNoise(x + b, 0f), Mathf.PerlinNoise(x + c, 0f));
}
