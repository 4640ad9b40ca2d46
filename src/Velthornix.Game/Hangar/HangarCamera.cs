using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Timing;
using Velthornix.Game.Backend;
using Velthornix.Game.Legacy;
using Velthornix.Game.Presentation.Cameras;
using MenuState = Velthornix.Game.Shell.UI.UIMenuController.MenuState;

namespace Velthornix.Game.Hangar;

/// <summary>
/// The hangar's camera rig. A view writes targets, a zoom multiplier and a root pose into the fields; every frame the
/// rig eases its root, its orbit container and its distance child toward them. The distance always comes from the
/// field-of-view follower's <see cref="TargetFieldOfView.requiredDistance"/> (at least <see cref="distanceMin"/>),
/// whatever a view or setter wrote.
/// </summary>
/// <remarks>Main thread only. Views that use the stand's mount or ship are opened only while the stand is loaded.</remarks>
public sealed class HangarCamera : Behaviour
{
    private static readonly WorldLocal<HangarCamera?> s_instance = new();

    /// <summary>Turns the camera toward its target with a slight hand-held sway.</summary>
    public HandHeldCam? handheldController;

    /// <summary>Measures the target and gives the distance.</summary>
    public TargetFieldOfView? targetFieldOfView;

    /// <summary>The child whose local rotation is the orbit rotation.</summary>
    public GameObject? cameraContainer;

    /// <summary>The container's child whose local position (0, 0, -distance) sets the camera distance.</summary>
    public GameObject? cameraDistance;

    /// <summary>The neutral look-at target.</summary>
    public GameObject? defaultTargetPoint;

    /// <summary>Drag rotation factor, degrees per screen height.</summary>
    public float speed = 120f;

    /// <summary>Easing rate of the orbit rotation and the distance.</summary>
    public float smooth = 4f;

    /// <summary>Easing rate of the rig root.</summary>
    public float rootSmooth = 3f;

    /// <summary>Lowest orbit pitch, degrees.</summary>
    public float xMinAngle = -20f;

    /// <summary>Highest orbit pitch, degrees.</summary>
    public float xMaxAngle = 45f;

    /// <summary>Smallest camera distance.</summary>
    public float distanceMin = 5f;

    /// <summary>View poses by index: 1 default, 2 ship shop (and the configuration view's orbit), 3 shipset list, 6 frigate, 7 destroyer.</summary>
    public UICameraLookPoint?[] lookPoints = [];

    /// <summary>The orbit's target rotation, Euler degrees; x always within the pitch limits.</summary>
    public Vector3 targetRotation;

    /// <summary>The distance a view asked for (only z; replaced by the follower's distance every frame).</summary>
    public Vector3 targetDistance;

    /// <summary>The root's target position, written as its local position.</summary>
    public Vector3 rootPosition;

    /// <summary>The root's target rotation, Euler degrees, written as its local rotation.</summary>
    public Vector3 rootRotation;

    /// <summary>When clear, the orbit rotation eases back to zero.</summary>
    public bool m_useCameraOrbit;

    /// <summary>The default view has been applied again after the first data refresh.</summary>
    public bool cameraIsSetuped;

    private bool _subscribed;
    private bool _noShipLogged;
    private static readonly Velthornix.Engine.Logging.Logger s_log = Velthornix.Engine.Logging.Log.For(nameof(HangarCamera));

    /// <summary>The last rig created in this world.</summary>
    public static HangarCamera? Instance => s_instance.Value is { } c && c ? c : null;

    /// <summary>Frigates' class name, whose default view is look point 6.</summary>
    public const string FrigateClass = "frigate";

    /// <summary>Destroyers' class name, whose default view is look point 7.</summary>
    public const string DestroyerClass = "destroyer";

    /// <summary>The distance of the default view.</summary>
    public const float DefaultDistance = 25f;

    /// <summary>Registers as the world's rig.</summary>
    protected override void Awake() => s_instance.Value = this;

    /// <summary>Follows the hub's refreshes and applies the default view.</summary>
    protected override void Start()
    {
        Hangar.onDataProcessComplete += OnDataProcessComplete;
        _subscribed = true;
        DefaultCamera();
    }

    /// <summary>Stops following the hub.</summary>
    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            Hangar.onDataProcessComplete -= OnDataProcessComplete;
            _subscribed = false;
        }
    }

    /// <summary>The frame step: the follower's distance, then the orbit, distance and root eased toward their targets.</summary>
    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (targetFieldOfView is { } fov && fov)
        {
            targetDistance.Z = -fov.requiredDistance;
        }
        if (cameraContainer is { } container && container)
        {
            var goal = m_useCameraOrbit ? Rotation.Euler(targetRotation) : Quaternion.Identity;
            var t = container.transform;
            var current = t.localRotation;
            if (current != goal)
            {
                t.localRotation = Quaternion.Slerp(current, goal, Mathf.Clamp01(smooth * dt));
            }
        }
        if (cameraDistance is { } distance && distance)
        {
            var t = distance.transform;
            var goal = new Vector3(0f, 0f, -Math.Clamp(MathF.Abs(targetDistance.Z), distanceMin, 2147483648f));
            var current = t.localPosition;
            if (current != goal)
            {
                t.localPosition = Vector3.Lerp(current, goal, Mathf.Clamp01(smooth * dt));
            }
        }
        var root = transform;
        var rootGoal = Rotation.Euler(rootRotation);
        if (root.localRotation != rootGoal)
        {
            root.localRotation = Quaternion.Slerp(root.localRotation, rootGoal, Mathf.Clamp01(rootSmooth * dt));
        }
        if (root.localPosition != rootPosition)
        {
            root.localPosition = Vector3.Lerp(root.localPosition, rootPosition, Mathf.Clamp01(rootSmooth * dt));
        }
    }

    // ---- Views ----

    /// <summary>The default view of the current ship: the look point by its class (6 frigate, 7 destroyer, else 1), following the default target point.</summary>
    public void DefaultCamera()
    {
        m_useCameraOrbit = false;
        SetHandheldTarget(defaultTargetPoint);
        SetFieldTarget(null);
        Zoom(0.33f);
        if (targetFieldOfView is { } fov && fov)
        {
            fov.requiredDistance = DefaultDistance;
        }
        RootAt(DefaultLookPoint());
        RotationZero();
    }

    /// <summary>The shipset list's view: look point 3 on the stand.</summary>
    public void ShipsetsCamera() => MountView(3);

    /// <summary>The ship shop's view: look point 2 on the stand.</summary>
    public void ShipsCamera() => MountView(2);

    /// <summary>Looks at weapon mount <paramref name="slotId"/> of the stand's ship from its side of the ship.</summary>
    public void OnWeaponSelect(int slotId)
    {
        if (WeaponMount(slotId) is not { } mount || HangarShipBuilder.loadedShip is not { } ship)
        {
            NoShipForView(nameof(OnWeaponSelect));
            return;
        }
        m_useCameraOrbit = false;
        SetHandheldTarget(mount.gameObject);
        SetFieldTarget(mount);
        Zoom(1.5f);
        rootPosition = mount.position + new Vector3(0f, 0.5f, 1f);
        rootRotation = QuadrantRotation(mount.position, ship.transform.position);
    }

    /// <summary>The root rotation of the weapon view for a mount at <paramref name="mount"/> on a ship at <paramref name="ship"/>.</summary>
    public static Vector3 QuadrantRotation(Vector3 mount, Vector3 ship)
    {
        bool left = mount.X < ship.X;
        bool low = mount.Y < ship.Y;
        return (left, low) switch
        {
            (true, true) => new Vector3(-5.644f, 124.11f, -0.636f),
            (true, false) => new Vector3(25f, 145f, 0f),
            (false, true) => new Vector3(-10.546f, -137.353f, 0.524f),
            _ => new Vector3(15f, -130f, 0f),
        };
    }

    /// <summary>Orbits the stand from its pose with zoom 1.2.</summary>
    public void ActiveShipCameraOrbit() => ActiveShipCameraOrbit(-16.5f);

    /// <summary>Orbits the stand from its pose with zoom 1.2 (<paramref name="distance"/> is replaced at the next frame).</summary>
    public void ActiveShipCameraOrbit(float distance)
    {
        var mount = HangarShipBuilder.getShipMountingPoint;
        ActiveShipCameraOrbit(mount is not null ? mount.position : Vector3.Zero, mount is not null ? mount.eulerAngles : Vector3.Zero, distance, 1.2f);
    }

    /// <summary>Orbits from the root pose (<paramref name="position"/>, Euler <paramref name="rotation"/>) around the stand.</summary>
    public void ActiveShipCameraOrbit(Vector3 position, Vector3 rotation, float distance, float zoomMultiplayer)
    {
        m_useCameraOrbit = true;
        SetHandheldTarget(defaultTargetPoint);
        SetFieldTarget(HangarShipBuilder.getShipMountingPoint);
        Zoom(zoomMultiplayer);
        targetDistance.Z = distance;
        rootPosition = position;
        rootRotation = rotation;
        RotationZero();
    }

    /// <summary>The configuration view's orbit with distance -15.</summary>
    public void ActiveModulesCameraOrbit() => ActiveModulesCameraOrbit(-15f);

    /// <summary>Orbits the stand from its pose, turned as look point 2.</summary>
    public void ActiveModulesCameraOrbit(float distance)
    {
        m_useCameraOrbit = true;
        var mount = HangarShipBuilder.getShipMountingPoint;
        SetHandheldTarget(defaultTargetPoint);
        SetFieldTarget(mount);
        Zoom(1f);
        targetDistance.Z = distance;
        if (mount is not null)
        {
            rootPosition = mount.position;
            rootRotation = mount.eulerAngles;
        }
        var angles = LookPoint(2) is { } point ? point.transform.eulerAngles : Vector3.Zero;
        targetRotation = angles with { X = ClampPitch(angles.X) };
    }

    /// <summary>Orbits weapon mount <paramref name="slotId"/> of the stand's ship.</summary>
    public void ActiveWeaponCameraOrbit(int slotId, float distance)
    {
        if (WeaponMount(slotId) is not { } mount)
        {
            NoShipForView(nameof(ActiveWeaponCameraOrbit));
            return;
        }
        m_useCameraOrbit = true;
        SetHandheldTarget(defaultTargetPoint);
        SetFieldTarget(mount);
        Zoom(1.6f);
        targetDistance.Z = distance;
        rootPosition = mount.position + new Vector3(0f, 0.5f, 0.2f);
        rootRotation = Vector3.Zero;
        RotationZero();
    }

    /// <summary>The legacy main menu's view of <paramref name="state"/>.</summary>
    public void OnMenuStateSwitch(MenuState state)
    {
        m_useCameraOrbit = false;
        switch (state)
        {
            case MenuState.unknown or MenuState.weaponViewer:
                break;
            case MenuState.shipyard:
                SetHandheldTarget(HangarManager.Instance?.hangarShipManager is { } stand && stand && stand.shipMountingPoint is { } mount && mount
                    ? mount.gameObject
                    : defaultTargetPoint);
                Zoom(1.6f);
                break;
            case MenuState.shipViewer:
                ActiveShipCameraOrbit(-14f);
                break;
            default:
                SetHandheldTarget(defaultTargetPoint);
                break;
        }
        foreach (var point in lookPoints)
        {
            if (point is not null && point && (point.widgetType & state) != 0)
            {
                RotationZero();
                RootAt(point);
                return;
            }
        }
    }

    // ---- Setters ----

    /// <summary>Adds <paramref name="rotateValue"/> × <see cref="speed"/> to the orbit target; pitch clamped, yaw and roll free.</summary>
    public void CameraRotate(Vector3 rotateValue)
    {
        targetRotation += rotateValue * speed;
        targetRotation.X = ClampPitch(targetRotation.X);
    }

    /// <summary>Sets the orbit target; pitch clamped.</summary>
    public void SetCameraRotation(Vector3 rotationalue) => targetRotation = rotationalue with { X = ClampPitch(rotationalue.X) };

    /// <summary>Stores a distance (replaced at the next frame by the follower's).</summary>
    public void SetCameraDistance(float distanceValue) => targetDistance.Z = distanceValue;

    /// <summary>Stores a distance vector (z replaced at the next frame by the follower's).</summary>
    public void SetCameraDistance(Vector3 distanceValue) => targetDistance = distanceValue;

    /// <summary>Stores the root's target position.</summary>
    public void SetRootPosition(Vector3 positionValue) => rootPosition = positionValue;

    /// <summary>Stores the root's target rotation, Euler degrees.</summary>
    public void SetRootRotation(Vector3 rotationValue) => rootRotation = rotationValue;

    /// <summary>Takes the container's current rotation as the orbit target and resets the distance to 25.</summary>
    public void Init()
    {
        targetRotation = cameraContainer is { } c && c ? c.transform.localEulerAngles : Vector3.Zero;
        if (targetFieldOfView is { } fov && fov)
        {
            fov.requiredDistance = DefaultDistance;
        }
    }

    /// <summary>The stand's world position (the origin without a stand).</summary>
    public Vector3 GetDefaultPosition() => HangarShipBuilder.getShipMountingPoint is { } mount ? mount.position : Vector3.Zero;

    // ---- Internals ----

    private void OnDataProcessComplete()
    {
        if (cameraIsSetuped)
        {
            return;
        }
        cameraIsSetuped = true;
        DefaultCamera();
    }

    private UICameraLookPoint? DefaultLookPoint()
    {
        if (HangarShipBuilder.loadedShip is not null && HangarShipBuilder.loadedHttpShip is { } shipset)
        {
            var ship = BackendManager.GetShip(shipset.shipId);
            string? className = BackendManager.GetShipClass(ship.shipClassId)?.name;
            if (className == FrigateClass && LookPoint(6) is { } frigate)
            {
                return frigate;
            }
            if (className == DestroyerClass && LookPoint(7) is { } destroyer)
            {
                return destroyer;
            }
        }
        return LookPoint(1);
    }

    private void MountView(int lookPoint)
    {
        m_useCameraOrbit = false;
        var mount = HangarShipBuilder.getShipMountingPoint;
        SetHandheldTarget(mount is not null ? mount.gameObject : null);
        SetFieldTarget(mount);
        Zoom(1f);
        RootAt(LookPoint(lookPoint));
        RotationZero();
    }

    private UICameraLookPoint? LookPoint(int index) =>
        index >= 0 && index < lookPoints.Length && lookPoints[index] is { } point && point ? point : null;

    private void RootAt(UICameraLookPoint? point)
    {
        if (point is null)
        {
            return;
        }
        rootPosition = point.transform.position;
        rootRotation = point.transform.eulerAngles;
    }

    private void RotationZero() => targetRotation = new Vector3(ClampPitch(0f), 0f, 0f);

    private float ClampPitch(float x) => Math.Clamp(x, xMinAngle, xMaxAngle);

    private void Zoom(float zoom)
    {
        if (targetFieldOfView is { } fov && fov)
        {
            fov.m_ZoomAmountMultiplier = zoom;
        }
    }

    private void SetHandheldTarget(GameObject? target)
    {
        if (handheldController is { } h && h)
        {
            h.SetTarget(target is not null && target ? target.transform : null);
        }
    }

    private void SetFieldTarget(Transform? target)
    {
        if (targetFieldOfView is { } fov && fov)
        {
            fov.SetTarget(target);
        }
    }

    // A view that needs the builder's ship leaves the rig as it is without one (the legacy hangar builds its own); said once.
    private void NoShipForView(string view)
    {
        if (!_noShipLogged)
        {
            _noShipLogged = true;
            s_log.Info($"{view}: no ship with that weapon mount on the builder's stand; the view stays as it is");
        }
    }

    private static Transform? WeaponMount(int slotId) =>
        HangarShipBuilder.loadedShip is { } ship && slotId >= 0 && slotId < ship.weaponMountingPoints.Length
            && ship.weaponMountingPoints[slotId] is { } mount && mount ? mount : null;
}
