using System.Collections;
using System.Numerics;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Routines;
using Velthornix.Engine.Timing;
using Velthornix.Game.Presentation.HUD;
using Velthornix.Game.Shell.Audio;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Match.World;

/// <summary>
/// The magnetic anomaly: a spherical zone that, whenever something on the layer "dynamic" is inside and its recharge
/// has run out, discharges for about 1.65 s, damaging the local player's ship by its distance from the centre and
/// shaking its view. A red danger marker shows it on the HUD once the HUD exists.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class AnomalyMagneticField : Anomaly
{
    /// <summary>The layer of the objects that set the anomaly off ("dynamic").</summary>
    public const int DynamicLayer = GameLayers.Dynamic;

    /// <summary>Pulses of one discharge.</summary>
    public const int Pulses = 11;

    /// <summary>Time between pulses, seconds.</summary>
    public const float PulseInterval = 0.15f;

    /// <summary>View shake of each pulse.</summary>
    public const float OverGfx = 1.5f;

    private static readonly Logger s_log = Log.For(nameof(AnomalyMagneticField));

    /// <summary>Objects on the layer "dynamic" inside the zone, one entry per entering collider.</summary>
    public List<GameObject> mObjectInside = [];

    /// <summary>The discharge sound.</summary>
    public AudioSource? mAudioSource;

    /// <summary>The idle effect, started when the anomaly starts.</summary>
    public List<ParticleSystem> mDefaultParticles = [];

    /// <summary>The lightning effect, started at each discharge.</summary>
    public List<ParticleSystem> mLightninParticles = [];

    /// <summary>The discharge sound put on <see cref="mAudioSource"/> at start when given (templates keep no clip on a source).</summary>
    public AudioClip? dischargeClip;

    /// <summary>The zone; when not set, the sphere collider of the same object.</summary>
    public SphereCollider? mCollider;

    /// <summary>Damage strength.</summary>
    [Velthornix.Engine.Templates.SerializeField]
    private float _damage = 2f;

    /// <summary>Recharge time between discharges, seconds.</summary>
    [Velthornix.Engine.Templates.SerializeField]
    private float _relaodTimeMax = 10f;

    private HUDDangerMarkerElement? _dangerMarkerElement;
    private Coroutine? _triggerRoute;
    private float _reloadTime;
    private bool _activeAnomaly;
    private bool _warnedRadius;

    /// <summary>The marker created for the anomaly, or null.</summary>
    public HUDDangerMarkerElement? dangerMarkerElement => _dangerMarkerElement;

    /// <summary>Whether something is inside this frame.</summary>
    public bool activeAnomaly => _activeAnomaly;

    /// <summary>Whether a discharge runs.</summary>
    public bool isDischarging => _triggerRoute is not null;

    /// <summary>Time since the last discharge began, counted up to the recharge time.</summary>
    public float reloadTime => _reloadTime;

    /// <summary>Damage strength.</summary>
    public float damage { get => _damage; set => _damage = value; }

    /// <summary>Recharge time between discharges, seconds.</summary>
    public float relaodTimeMax { get => _relaodTimeMax; set => _relaodTimeMax = value; }

    /// <summary>Starts a discharge unless one runs.</summary>
    public void AnomalyTrigger()
    {
        if (_triggerRoute is null)
        {
            _triggerRoute = StartCoroutine(TriggerRoute());
        }
    }

    /// <summary>Waits, one check a frame, for the HUD's danger-marker controller, then asks it for the anomaly's marker.</summary>
    public IEnumerator CreateMarket()
    {
        while (HUDDangerMarkersController.Instance == null)
        {
            yield return null;
        }
        string label = LocalizationManager.GetTermTranslation("anomaly").ToUpperInvariant();
        _dangerMarkerElement = HUDDangerMarkersController.Instance!.CreateMarker(transform, label, new Color(1f, 0f, 0f, 1f));
    }

    /// <summary>The discharge: sound and lightning, then 11 pulses 0.15 s apart.</summary>
    public IEnumerator TriggerRoute()
    {
        if (mAudioSource != null)
        {
            mAudioSource.Play();
        }
        foreach (var p in mLightninParticles)
        {
            if (p != null)
            {
                p.Play();
            }
        }
        int pulses = 0;
        while (true)
        {
            yield return new WaitForSeconds(PulseInterval);
            Pulse();
            pulses++;
            if (pulses >= Pulses)
            {
                _triggerRoute = null;
                yield break;
            }
        }
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (mCollider == null)
        {
            mCollider = GetComponent<SphereCollider>();
        }
        if (mAudioSource != null)
        {
            if (dischargeClip is not null)
            {
                mAudioSource.clip = dischargeClip;
            }
            mAudioSource.outputAudioMixerGroup = AudioManager.GetOutput(AudioManager.OutputSFX);
        }
        foreach (var p in mDefaultParticles)
        {
            if (p != null)
            {
                p.Play();
            }
        }
        StartCoroutine(CreateMarket());
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (_reloadTime < _relaodTimeMax)
        {
            _reloadTime += Time.deltaTime;
        }
        // An object destroyed inside leaves no exit behind it: it stops counting here.
        if (mObjectInside.Count > 0)
        {
            mObjectInside.RemoveAll(static o => o == null);
        }
        _activeAnomaly = mObjectInside.Count > 0;
        if (_activeAnomaly && _reloadTime >= _relaodTimeMax && ZoneRadius() > 0f)
        {
            AnomalyTrigger();
            _reloadTime = 0f;
        }
    }

    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.layer == DynamicLayer)
        {
            mObjectInside.Add(other.gameObject);
        }
    }

    /// <inheritdoc />
    protected override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.layer == DynamicLayer)
        {
            mObjectInside.Remove(other.gameObject);
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_dangerMarkerElement != null)
        {
            Destroy(_dangerMarkerElement.gameObject);
        }
    }

    private void Pulse()
    {
        var ships = BattleShips.Current;
        if (ships is null || !ships.HasLocalShip)
        {
            return;
        }
        float d = Vector3.Distance(transform.position, ships.LocalShipPosition);
        float r = ZoneRadius();
        if (d < r)
        {
            float amount = (1f - (d / r)) * (ships.LocalShipShieldCapacity / 10f * _damage);
            ships.RequestLocalSelfDamage(amount);
        }
        ships.AddOverGFX(OverGfx);
    }

    // The collider's radius times the length of the object's scale vector (radius x s x sqrt(3) for a uniform scale s).
    private float ZoneRadius()
    {
        float radius = mCollider != null ? mCollider.radius * transform.lossyScale.Length() : 0f;
        if (!(radius > 0f) || !float.IsFinite(radius))
        {
            if (!_warnedRadius)
            {
                _warnedRadius = true;
                s_log.Warning($"Anomaly {gameObject.name} has no zone radius ({radius}); it never discharges");
            }
            return 0f;
        }
        return radius;
    }
}
