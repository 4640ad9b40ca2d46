using System.Collections;
using System.Numerics;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Routines;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.Cameras;

/// <summary>
/// The hand-held camera used as the death and spectator camera: on the local pilot's death it is put 1000 units
/// from the wreck in a random direction, looks at the wreck for 2 s, holds still while the zoom moves to the killer
/// for 1.5 s, then follows the killer until the respawn hides it. The controller of the current world is
/// <see cref="Instance"/>. Its <see cref="listener"/> hears the scene whenever its camera is the one drawing: while it
/// shows a death, and while there is no camera rig.
/// </summary>
/// <remarks>Main thread only. Times are game time.</remarks>
public partial class HandheldCameraController : SingletonBehaviour<HandheldCameraController>
{
    /// <summary>How far from the wreck the camera is placed, world units.</summary>
    public const float Distance = 1000f;

    /// <summary>The field of view while the camera looks at the wreck, degrees.</summary>
    public const float WreckFieldOfView = 40f;

    private static readonly WorldLocal<SeededRandom> s_random = new(static () => new SeededRandom(0x68616e64u));

    /// <summary>The look-at follower with the hand-held sway.</summary>
    public HandHeldCam? hhCam;

    /// <summary>The follower that measures the target; its number is the field of view.</summary>
    public TargetFieldOfView? fovCam;

    /// <summary>The camera; the one on this object or below when empty.</summary>
    public Camera? camera;

    /// <summary>The scene's listener while this camera draws (none: the camera has no ears).</summary>
    public AudioListener? listener;

    /// <summary>The local player's ship, once <see cref="Init"/> ran.</summary>
    public SpaceShip? playerShip;

    /// <summary>The killer's ship, or none.</summary>
    public Transform? attacker;

    private SpaceShip? _subscribed;
    private Coroutine? _tracking;
    private bool _shown;

    /// <summary>The controller of the current world, or null.</summary>
    public static HandheldCameraController? Instance => Registered;

    /// <summary>The local player's ship (the same as <see cref="playerShip"/>).</summary>
    public SpaceShip? mainSpaceship => playerShip;

    /// <summary>The world's source of the camera placement; set it to make a test's placement known.</summary>
    public static SeededRandom WorldRandom
    {
        get => s_random.Value;
        set => s_random.Value = value;
    }

    /// <inheritdoc />
    protected override DuplicateRule Duplicates => DuplicateRule.Replace;

    /// <summary>Remembers the local player's ship and hides the camera on its respawn.</summary>
    public virtual void Init(SpaceShip ship)
    {
        if (ship == null)
        {
            return;
        }
        Unsubscribe();
        playerShip = ship;
        _subscribed = ship;
        ship.RespawnEvent += Hide;
    }

    /// <summary>
    /// Shows the death camera for a wreck at <paramref name="position"/> moving along <paramref name="direction"/>,
    /// killed by <paramref name="attackArgs"/>: the killer is looked up by its view id (none when it is not found, so a
    /// killer of an earlier death is never shown), the camera goes 1000 units from the wreck in a random direction with
    /// a field of view of 40, both followers look at the local ship, and the tracking starts.
    /// </summary>
    public void Show(Vector3 position, Vector3 direction, AttackArgs attackArgs)
    {
        if (!this)
        {
            return;
        }
        StopTracking();
        _shown = true;
        attacker = FindShip(attackArgs.attacker);
        var cam = Camera();
        var place = CameraMath.Finite(position);
        var along = CameraMath.Finite(direction);
        along = along.LengthSquared() > 1e-12f ? Vector3.Normalize(along) : Vector3.UnitZ;
        var offset = Vector3.Transform(along, RandomRotation(WorldRandom)) * Distance;
        if (cam != null)
        {
            cam.transform.position = place + offset;
            cam.fieldOfView = WreckFieldOfView;
            cam.enabled = true;
        }
        else
        {
            transform.position = place + offset;
        }
        // The pilot's rig has gone deaf with the ship; the wreck's burst and the music are heard from here.
        Hear(true);
        var local = CameraMath.LocalShip();
        var wreck = local != null ? local.transform : playerShip != null ? playerShip.transform : null;
        if (hhCam != null)
        {
            hhCam.followTargetInUpdate = false;
            hhCam.SetTarget(wreck);
        }
        if (fovCam != null)
        {
            fovCam.SetTarget(wreck);
            fovCam.gameObject.SetActive(true);
        }
        if (gameObject.activeInHierarchy)
        {
            _tracking = StartCoroutine(TrackProcess());
        }
    }

    /// <summary>Stops the tracking, clears both followers' targets and deactivates the field-of-view follower's object.</summary>
    public void Hide()
    {
        if (!this)
        {
            return;
        }
        StopTracking();
        StopAllCoroutines();
        _shown = false;
        Hear(PlayerCameraController.Instance == null);
        if (hhCam != null)
        {
            hhCam.enabled = true;
            hhCam.SetTarget(null);
        }
        if (fovCam != null)
        {
            fovCam.SetTarget(null);
            fovCam.gameObject.SetActive(false);
        }
    }

    /// <summary>The tracking routine: 2 s on the wreck, 1.5 s frozen while the zoom moves to the killer, then following the killer.</summary>
    public IEnumerator TrackProcess()
    {
        yield return new WaitForSeconds(2f);
        if (hhCam != null)
        {
            hhCam.enabled = false;
        }
        if (attacker != null && fovCam != null)
        {
            fovCam.SetTarget(attacker);
        }
        yield return new WaitForSeconds(1.5f);
        if (hhCam != null)
        {
            hhCam.enabled = true;
        }
        if (attacker != null)
        {
            hhCam?.SetTarget(attacker);
            fovCam?.SetTarget(attacker);
        }
        yield return new WaitForSeconds(2f);
        _tracking = null;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var cam = Camera();
        if (!_shown)
        {
            // While it shows no death it is the scene's viewer, which gives way to the pilot's camera rig.
            bool rig = PlayerCameraController.Instance != null;
            if (cam != null)
            {
                cam.enabled = !rig;
            }
            Hear(!rig);
            if (rig && gameObject.CompareTag(AbstractTargetFollower.PlayerTag))
            {
                gameObject.tag = Tags.Untagged;
            }
            return;
        }
        if (fovCam != null && attacker != null && cam != null)
        {
            // The follower's size reads as degrees here; a lens outside 1..179 cannot be drawn.
            float fov = fovCam.requiredDistance;
            cam.fieldOfView = float.IsFinite(fov) ? Math.Clamp(fov, 1f, 179f) : WreckFieldOfView;
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    // A uniformly random rotation (Shoemake's method).
    private static Quaternion RandomRotation(SeededRandom random)
    {
        float u1 = random.Value;
        float u2 = random.Value * 2f * MathF.PI;
        float u3 = random.Value * 2f * MathF.PI;
        float a = MathF.Sqrt(1f - u1);
        float b = MathF.Sqrt(u1);
        return Quaternion.Normalize(new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3)));
    }

    private static Transform? FindShip(int viewId)
    {
        foreach (var ship in BattleShipRoster.Current.Ships)
        {
            if (ship && ship.GetShipNetworkBehaviour().GetNetworkId() == viewId)
            {
                return ship.transform;
            }
        }
        return null;
    }

    private Camera? Camera()
    {
        if (camera == null)
        {
            camera = gameObject.GetComponentInChildren<Camera>(includeInactive: true);
        }
        return camera != null ? camera : null;
    }

    private void Hear(bool on)
    {
        if (listener != null && listener.enabled != on)
        {
            listener.enabled = on;
        }
    }

    private void StopTracking()
    {
        if (_tracking is not null)
        {
            StopCoroutine(_tracking);
            _tracking = null;
        }
    }

    private void Unsubscribe()
    {
        if (_subscribed is not null)
        {
            _subscribed.RespawnEvent -= Hide;
            _subscribed = null;
        }
    }
}
