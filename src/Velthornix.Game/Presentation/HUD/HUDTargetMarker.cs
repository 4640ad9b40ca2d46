using System.Globalization;
using System.Numerics;
using Velthornix.Engine.Animation;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Timing;
using Velthornix.Engine.UI;
using GameLayers = Velthornix.Game.Match.World.GameLayers;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>
/// The HUD marker of one space object: a frame that tracks it on screen coloured by side, its name, distance, hull
/// and shield bars, the radar's locking gauge and a lead indicator; an edge arrow when it is off screen or behind the
/// camera; hidden while the line of sight to it is blocked.
/// </summary>
/// <remarks>Updated late in the frame on the main thread.</remarks>
public class HUDTargetMarker : Behaviour
{
    /// <summary>Seconds of game time between two line-of-sight tests.</summary>
    public const float LineOfSightInterval = 0.5f;

    /// <summary>Length of the line-of-sight ray.</summary>
    public const float LineOfSightLength = 50000f;

    /// <summary>Half the reference canvas (1920 x 1080) in canvas units: past it the frame gives way to the arrow.</summary>
    public static readonly Vector2 HalfReference = new(960f, 540f);

    /// <summary>Drives the looks: float "locking-progress", trigger "hit", bools "isShow" and "showHelper".</summary>
    public Animator? currentAnimator;

    /// <summary>The edge arrow's pivot.</summary>
    public Transform? helperPivot;

    /// <summary>The on-screen frame.</summary>
    public Transform? marker;

    /// <summary>The arrow's group (its look is the animator's).</summary>
    public CanvasGroup? helperCanvasGroup;

    /// <summary>The name label.</summary>
    public Text? targetName;

    /// <summary>The distance label.</summary>
    public Text? targetDistance;

    /// <summary>The locking gauge: its fill is the radar's progress, drawn only while this marker is being locked.</summary>
    public Image? lockingProgress;

    /// <summary>The lead indicator toward the radar's intercept point.</summary>
    public RectTransform? preemptionMarker;

    /// <summary>Labels that take the side colour.</summary>
    public Text[] m_makerTexts = [];

    /// <summary>Images that take the side colour.</summary>
    public Image[] m_makerImages = [];

    /// <summary>The hull bar (fill).</summary>
    public Image? m_health;

    /// <summary>The shield bar (fill).</summary>
    public Image? m_shield;

    /// <summary>
    /// The marker's name, distance and bars: shown while the frame is, faded to <see cref="GiveWayAlpha"/> while they
    /// give way to a nearer target's (see <see cref="HUDMarkersController"/>); none keeps them as they are.
    /// </summary>
    public CanvasGroup? labelGroup;

    /// <summary>The alpha of labels that give way to a nearer target's.</summary>
    public const float GiveWayAlpha = 0.1f;

    /// <summary>Whether the labels give way to a nearer target's, which they would cover.</summary>
    public bool GivesWay { get; set; }

    /// <summary>The object this marker follows.</summary>
    public SpaceObject? target;

    /// <summary>The local ship's radar, if it has one.</summary>
    public Radar? m_radar;

    /// <summary>The line of sight to the target is blocked.</summary>
    public bool m_isHide;

    /// <summary>Game time of the last line-of-sight test; below 0 before the first.</summary>
    public float m_raycasCheckTime = -LineOfSightInterval;

    private float _lockingState;
    private float _gaugeInput;
    private bool _isShow;
    private bool _showHelper;
    private float _healthFill = -1f;
    private float _shieldFill = -1f;
    private int _hits;

    /// <summary>The animator value "locking-progress": 0 idle, 0.5 locking, 1 locked.</summary>
    public float LockingState => _lockingState;

    /// <summary>The frame is shown ("isShow").</summary>
    public bool IsShown => _isShow;

    /// <summary>The edge arrow is shown ("showHelper").</summary>
    public bool HelperShown => _showHelper;

    /// <summary>How many hits were flashed.</summary>
    public int Hits => _hits;

    /// <summary>Binds the marker to <paramref name="owner"/> and to the local ship's radar; sets the name label.</summary>
    public virtual void Init(SpaceObject owner)
    {
        target = owner;
        UnbindRadar();
        m_radar = (PlayerInput.Instance?.spaceShip is { } ship && ship) ? ship.GetRadar() : null;
        if (m_radar)
        {
            m_radar!.TargetLockingEvent += SetLockingProgress;
            m_radar.TargetLostEvent += SetLockingProgress;
        }
        string name = owner && owner.CompareTag("info")
            ? HUDStrings.Term("training-target")
            : HUDStrings.SafeName((owner ? owner.networkBehaviour as SpaceShipNetworkBehaviour : null)?.GetNickName());
        if (targetName)
        {
            targetName!.text = name;
        }
        UpdateGauge();
    }

    /// <summary>Every side-coloured label and image takes <paramref name="color"/>.</summary>
    public virtual void SetColor(Color color)
    {
        foreach (var t in m_makerTexts)
        {
            if (t)
            {
                t.color = color;
            }
        }
        foreach (var i in m_makerImages)
        {
            if (i)
            {
                i.color = color;
            }
        }
    }

    /// <summary>The radar began locking this target.</summary>
    public virtual void Locking() => SetLockingState(0.5f);

    /// <summary>The radar locked this target.</summary>
    public virtual void Locked() => SetLockingState(1f);

    /// <summary>The lock on this target was lost.</summary>
    public virtual void ResetLock() => SetLockingState(0f);

    /// <summary>Flashes a hit.</summary>
    public virtual void Hit()
    {
        _hits++;
        currentAnimator?.SetTrigger("hit");
    }

    /// <summary>Destroys the marker.</summary>
    public virtual void Delete() => Destroy(gameObject);

    /// <summary>Shows the frame.</summary>
    public virtual void Show() => SetBool(ref _isShow, "isShow", true);

    /// <summary>Hides the frame.</summary>
    public virtual void Hide() => SetBool(ref _isShow, "isShow", false);

    /// <summary>Shows the edge arrow.</summary>
    public virtual void ShowHelper() => SetBool(ref _showHelper, "showHelper", true);

    /// <summary>Hides the edge arrow.</summary>
    public virtual void HideHelper() => SetBool(ref _showHelper, "showHelper", false);

    /// <summary>Sets the name label as it is given.</summary>
    public void SetTargetName(string name)
    {
        if (targetName)
        {
            targetName!.text = name;
        }
    }

    /// <summary>Marks the line of sight free.</summary>
    public void TargetVisible() => m_isHide = false;

    /// <summary>Marks the line of sight blocked.</summary>
    public void TargetInvisible() => m_isHide = true;

    /// <summary>Writes <paramref name="meters"/> into the distance label (<see cref="FormatDistance"/>).</summary>
    public void SetDistance(float meters)
    {
        if (targetDistance)
        {
            var text = FormatDistance(meters);
            if (targetDistance!.text != text)
            {
                targetDistance.text = text;
            }
        }
    }

    /// <summary>
    /// Above 1000 m the kilometres with two decimals and "km" (1234.5 gives "1.23km"); otherwise whole metres,
    /// half to even, and "m" (999.5 gives "1000m").
    /// </summary>
    public static string FormatDistance(float meters)
    {
        if (meters > 1000f)
        {
            var km = Math.Round(meters * 0.1, MidpointRounding.ToEven) * 0.01;
            return km.ToString("F2", CultureInfo.InvariantCulture) + "km";
        }
        return Math.Round((double)meters, MidpointRounding.ToEven).ToString("F0", CultureInfo.InvariantCulture) + "m";
    }

    /// <summary>
    /// Where the frame of a screen point <paramref name="q"/> (pixels from bottom left) sits on the reference canvas,
    /// centred: (0, 0) at the screen's middle, ±960 at its left and right edges whatever the resolution.
    /// </summary>
    public static Vector2 ToReferenceCanvas(Vector3 q, float screenWidth, float screenHeight)
    {
        float scale = screenHeight > 0f ? screenHeight / (2f * HalfReference.Y) : 1f;
        return new Vector2((q.X - screenWidth * 0.5f) / scale, (q.Y - screenHeight * 0.5f) / scale);
    }

    /// <summary>
    /// Whether the frame (rather than the arrow) shows for a frame at <paramref name="local"/> on the reference canvas
    /// with camera depth <paramref name="depth"/>.
    /// </summary>
    public static bool FrameFits(Vector2 local, float depth) =>
        !(MathF.Abs(local.X) > HalfReference.X || depth < 0f || MathF.Abs(local.Y) > HalfReference.Y);

    /// <summary>
    /// One line-of-sight test from <paramref name="from"/> to <paramref name="to"/>: blocked unless the first hit
    /// (layers but "no-radar", the own ship's colliders skipped) lies on "ships" or "ai"; no hit is blocked too.
    /// </summary>
    public static bool IsLineOfSightBlocked(Vector3 from, Vector3 to, Transform? ownShip)
    {
        var dir = to - from;
        if (dir.LengthSquared() < 1e-12f)
        {
            return false;
        }
        if (!Physics.Raycast(from, Vector3.Normalize(dir), out var hit, LineOfSightLength, GameLayers.AllButNoRadarMask,
                QueryTriggerInteraction.UseGlobal, ownShip) || hit.collider is null)
        {
            return true;
        }
        int layer = hit.collider.gameObject.layer;
        return layer != GameLayers.Ships && layer != GameLayers.Ai;
    }

    private void SetLockingState(float value)
    {
        _lockingState = value;
        currentAnimator?.SetFloat("locking-progress", value);
        UpdateGauge();
    }

    private void SetLockingProgress(float progress)
    {
        _gaugeInput = progress;
        UpdateGauge();
    }

    private void SetLockingProgress(SpaceShip lost)
    {
        _gaugeInput = 0f;
        UpdateGauge();
    }

    // The radar's progress is the progress of its one current lock: only the marker being locked draws it.
    private void UpdateGauge()
    {
        if (!lockingProgress)
        {
            return;
        }
        bool draw = _lockingState > 0f;
        if (lockingProgress!.enabled != draw)
        {
            lockingProgress.enabled = draw;
        }
        float fill = draw ? (_lockingState >= 1f ? 1f : Math.Clamp(_gaugeInput, 0f, 1f)) : 0f;
        if (lockingProgress.fillAmount != fill)
        {
            lockingProgress.fillAmount = fill;
        }
    }

    private void SetBool(ref bool field, string parameter, bool value)
    {
        if (field == value)
        {
            return;
        }
        field = value;
        currentAnimator?.SetBool(parameter, value);
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        var controller = HUDMarkersController.Instance;
        var ship = controller ? controller!.spaceship : null;
        if (!ship || !target || !controller!.gameCamera || !controller.hudCamera || !preemptionMarker)
        {
            return;
        }
        var gameCamera = controller.gameCamera!;
        var hudCamera = controller.hudCamera!;
        Vector3 targetPos = target!.transform.position;
        SetDistance(Vector3.Distance(ship!.transform.position, targetPos));

        float w = Screen.width;
        float h = Screen.height;
        var p = hudCamera.WorldToScreenPoint(targetPos);
        if (helperPivot)
        {
            var v = new Vector2(p.X - w * 0.5f, MathF.Sign(p.Z) * (p.Y - h * 0.5f));
            float angle = UnsignedAngle(Vector2.UnitY, v);
            float z = angle * MathF.Sign(-v.X) * MathF.Sign(p.Z);
            helperPivot!.localRotation = Rotation.Slerp(helperPivot.localRotation, Rotation.Euler(0f, 0f, z), Time.deltaTime * 10f);
        }

        var q = gameCamera.WorldToScreenPoint(targetPos);
        var local = ToReferenceCanvas(q, w, h);
        if (marker)
        {
            if (RectTransform.Of(marker!.gameObject) is { } rt && rt.anchoredPosition != local)
            {
                rt.anchoredPosition = local;
            }
        }

        if (m_radar)
        {
            var r = gameCamera.WorldToScreenPoint(m_radar!.interceptPoint);
            var anchor = target.tag.Contains("info", StringComparison.Ordinal) ? new Vector2(w * 0.5f, h * 0.5f) : new Vector2(r.X, r.Y);
            var d = anchor - new Vector2(q.X, q.Y);
            float len = d.Length();
            float a = len > 1e-15f ? UnsignedAngle(Vector2.UnitY, d / len) : 0f;
            preemptionMarker!.transform.localRotation = Rotation.Euler(0f, 0f, 270f - a * MathF.Sign(d.X));
            var size = preemptionMarker.sizeDelta;
            float width = h > 0f ? len * 1080f / h : 0f;
            if (float.IsFinite(width) && size.X != width)
            {
                preemptionMarker.sizeDelta = new Vector2(width, size.Y);
            }
        }

        SetFill(m_health, ref _healthFill, target.hullArmor > 0f ? target.currentHullArmor / target.hullArmor : 0f);
        SetFill(m_shield, ref _shieldFill, target.shieldCapacity > 0f ? target.currentShieldCapacity / target.shieldCapacity : 0f);

        UpdateLineOfSight(gameCamera, ship.transform);

        if (m_isHide || target.isDeath)
        {
            Hide();
            HideHelper();
        }
        else if (!FrameFits(local, p.Z))
        {
            Hide();
            ShowHelper();
        }
        else
        {
            Show();
            HideHelper();
        }
        if (labelGroup)
        {
            float alpha = !_isShow ? 0f : GivesWay ? GiveWayAlpha : 1f;
            if (labelGroup!.alpha != alpha)
            {
                labelGroup.alpha = alpha;
            }
        }
    }

    /// <summary>
    /// Where the labels are drawn, in the markers canvas's units: the frame with the name and distance as wide as
    /// their texts and the bars; empty without a frame.
    /// </summary>
    public Rect LabelBounds()
    {
        if (!marker)
        {
            return default;
        }
        var frame = RectTransform.Of(marker!.gameObject);
        var bounds = frame.GetWorldRect();
        if (labelGroup)
        {
            foreach (var part in labelGroup!.GetComponentsInChildren<RectTransform>())
            {
                var r = part.GetWorldRect();
                if (part.GetComponent<Text>() is { } text)
                {
                    // A label's rectangle is wider than its text; the text is centred in it.
                    float k = part.GetSize().X > 0f ? r.width / part.GetSize().X : 1f;
                    float width = Math.Min(r.width, text.preferredWidth * k);
                    r = new Rect(r.center.X - width * 0.5f, r.y, width, r.height);
                }
                bounds = Union(bounds, r);
            }
        }
        return bounds;
    }

    private static Rect Union(Rect a, Rect b)
    {
        float x0 = MathF.Min(a.xMin, b.xMin), y0 = MathF.Min(a.yMin, b.yMin);
        return new Rect(x0, y0, MathF.Max(a.xMax, b.xMax) - x0, MathF.Max(a.yMax, b.yMax) - y0);
    }

    private void UpdateLineOfSight(Camera gameCamera, Transform ownShip)
    {
        float now = Time.time;
        if (now - m_raycasCheckTime < LineOfSightInterval)
        {
            return;
        }
        m_isHide = IsLineOfSightBlocked(gameCamera.transform.position, target!.transform.position, ownShip);
        m_raycasCheckTime = now;
    }

    private static void SetFill(Image? image, ref float last, float fill)
    {
        if (!image || last == fill)
        {
            return;
        }
        last = fill;
        image!.fillAmount = fill;
    }

    private static float UnsignedAngle(Vector2 from, Vector2 to)
    {
        float lf = from.Length();
        float lt = to.Length();
        if (lf < 1e-15f || lt < 1e-15f)
        {
            return 0f;
        }
        float cos = Math.Clamp(Vector2.Dot(from, to) / (lf * lt), -1f, 1f);
        return MathF.Acos(cos) * 180f / MathF.PI;
    }

    private void UnbindRadar()
    {
        if (m_radar)
        {
            m_radar!.TargetLockingEvent -= SetLockingProgress;
            m_radar.TargetLostEvent -= SetLockingProgress;
        }
        m_radar = null;
    }

    /// <inheritdoc />
    protected override void OnDestroy() => UnbindRadar();
}
