using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Timing;
using Velthornix.Game.Presentation.HUD;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.Cameras;

/// <summary>
/// The cockpit interior: it rolls against the ship's roll, sways with its velocity, moves the joystick with the turn
/// and jolts with the over-G events of the local ship.
/// </summary>
/// <remarks>Main thread only. The sway runs in the physics step.</remarks>
public class CockpitController : Behaviour
{
    private static readonly WorldLocal<float> s_noiseIntensity = new();
    private static readonly WorldLocal<SeededRandom> s_random = new(static () => new SeededRandom(0x636f636bu));

    /// <summary>The camera that renders the interior.</summary>
    public Camera? cockpitCamera;

    /// <summary>The joystick, optional.</summary>
    public Transform? joystick;

    /// <summary>The panels tinted with the HUD colour.</summary>
    public List<MeshRenderer> decorationPanels = [];

    /// <summary>Rate of the sway, per second.</summary>
    public float smooth = 10f;

    /// <summary>Scale of the sway.</summary>
    public float hudDynamicValues = 0.003f;

    /// <summary>Period of the jolt samples, seconds.</summary>
    public float noiseDelay = 0.05f;

    /// <summary>Game time of the last jolt sample.</summary>
    public float startTime;

    /// <summary>The current jolt.</summary>
    public Vector3 randomVector;

    private SpaceShip? _overGShip;

    /// <summary>The over-G intensity gathered since the last sample, 0..1 (per world).</summary>
    public static float noiseIntensity
    {
        get => s_noiseIntensity.Value;
        set => s_noiseIntensity.Value = value;
    }

    /// <summary>Adds an over-G jolt; the intensity stays within 0..1 (a value that is not finite adds nothing).</summary>
    public static void AddIntensity(float intensity)
    {
        if (!float.IsFinite(intensity))
        {
            return;
        }
        noiseIntensity = Mathf.Clamp(noiseIntensity + intensity, 0f, 1f);
    }

    /// <summary>A random unit vector in the x-y plane.</summary>
    public static Vector3 CreateRandomVector()
    {
        var random = s_random.Value;
        var v = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), 0f);
        return v.LengthSquared() > 0f ? Vector3.Normalize(v) : Vector3.UnitX;
    }

    /// <summary>Tints every decoration panel's emission.</summary>
    public void SetPanelsColor(Color color)
    {
        foreach (var panel in decorationPanels)
        {
            if (panel != null && panel.sharedMaterial is { } material)
            {
                material.SetColor(Material.EmissionColorProperty, color);
            }
        }
    }

    /// <summary>Stores a jolt (nothing in the game calls it; the cockpit samples its own).</summary>
    public void SetRandomPosition(Vector3 randomPosition) => randomVector = CameraMath.Finite(randomPosition);

    /// <inheritdoc />
    protected override void Start()
    {
        _overGShip = CameraMath.LocalShip();
        if (_overGShip is not null)
        {
            _overGShip.OverGEvent += AddIntensity;
        }
        if (HUDCustomizeController.Instance is { } colours && colours.GetCurrentPreset() is { } preset)
        {
            SetPanelsColor(preset.hudBaseColor);
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (Time.time > startTime + noiseDelay)
        {
            randomVector = CreateRandomVector() * noiseIntensity;
            noiseIntensity = 0f;
            startTime = Time.time;
        }
        var body = CameraMath.BodyOf(CameraMath.LocalShip());
        if (body != null && joystick != null)
        {
            joystick.localRotation = Rotation.Euler(CameraMath.Finite(body.angularVelocity) * -10f);
        }
    }

    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        var ship = CameraMath.LocalShip();
        var body = CameraMath.BodyOf(ship);
        if (body == null || ship == null || cockpitCamera == null)
        {
            return;
        }
        float dt = Time.fixedDeltaTime;
        var cam = cockpitCamera.transform;
        float wz = ship.transform.InverseTransformDirection(CameraMath.Finite(body.angularVelocity)).Z;
        cam.localRotation = Rotation.Slerp(cam.localRotation, Rotation.Euler(0f, 0f, -(wz + randomVector.Z)), smooth * dt);
        var v = cam.InverseTransformDirection(CameraMath.Finite(body.velocity));
        var target = new Vector3((0.4f * v.X + 5f * randomVector.X) * hudDynamicValues, (0.4f * v.Y + 5f * randomVector.Y) * hudDynamicValues, 0f);
        cam.localPosition += (target - cam.localPosition) * Mathf.Clamp(smooth * dt, 0f, 1f);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_overGShip is not null)
        {
            _overGShip.OverGEvent -= AddIntensity;
            _overGShip = null;
        }
    }
}
