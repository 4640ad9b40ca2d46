using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Storage;
using Velthornix.Engine.UI;
using Velthornix.Game.Match;
using Velthornix.Game.Presentation.Audio;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>
/// The HUD's target markers of the battle: one <see cref="HUDTargetMarker"/> per space object but the local ship,
/// made and removed as objects come and go, fed with the local radar's locking events and the pilot's hits.
/// </summary>
/// <remarks>Main thread only; the camera rig's <c>hudMarkers</c>.</remarks>
public partial class HUDMarkersController : SingletonBehaviour<HUDMarkersController>
{
    /// <summary>The preference that scales the markers' alpha while the local ship lives.</summary>
    public const string MarkersLightIntensityKey = "markers-light-intensity";

    private static readonly Logger s_log = Log.For("HUDMarkersController");
    private static readonly WorldLocal<Dictionary<int, HUDTargetMarker>> s_markers = new(static () => []);

    /// <summary>The current world's marker controller; none outside a battle.</summary>
    public static HUDMarkersController? Instance => Registered;

    /// <summary>The markers of the current world by their object's instance id.</summary>
    public static Dictionary<int, HUDTargetMarker> markers => s_markers.Value;

    /// <summary>The group of all markers.</summary>
    public CanvasGroup? MarkersCanvas;

    /// <summary>Where markers are created.</summary>
    public Transform? markersContainer;

    /// <summary>The camera that renders the battle.</summary>
    public Camera? gameCamera;

    /// <summary>The camera of the HUD (edge arrows).</summary>
    public Camera? hudCamera;

    /// <summary>Colour of the pilot's side.</summary>
    public Color friendlyColor = new(0f, 0.82f, 1f, 1f);

    /// <summary>Colour of objects of no side.</summary>
    public Color unknownColor = new(1f, 0.85f, 0.2f, 1f);

    /// <summary>Colour of the other side.</summary>
    public Color enemyColor = new(1f, 0.25f, 0.2f, 1f);

    /// <summary>The marker template (its root holds a <see cref="HUDTargetMarker"/>).</summary>
    public RectTransform? markerTemplate;

    /// <summary>Played while the radar locks.</summary>
    public SFXPlayer? lockingAudio;

    /// <summary>Played on each hit of the pilot.</summary>
    public SFXPlayer? hitAudio;

    /// <summary>The local ship's radar.</summary>
    public Radar? m_radar;

    /// <summary>The local player's ship the markers are bound to.</summary>
    public SpaceShipFighter? spaceship;

    private bool _staticsBound;

    /// <summary>The preference "markers-light-intensity" (1 when absent or unreadable).</summary>
    public static float HudAlpha
    {
        get
        {
            var store = Preferences.Current;
            return store is not null && store.HasKey(MarkersLightIntensityKey) ? store.GetFloat(MarkersLightIntensityKey, 1f) : 1f;
        }
    }

    /// <summary>
    /// Binds the markers to the local player's ship (the one the player controls fly) and makes a marker for every
    /// registered space object. Calling it again rebinds: the old ship's and radar's events are left and the
    /// markers are made anew.
    /// </summary>
    public virtual void Init()
    {
        if (!Registered)
        {
            Registration.Register(this);
        }
        SetAlpha(HudAlpha);
        UnbindShip();
        spaceship = PlayerInput.Instance?.spaceShip is { } s && s ? s : null;
        if (spaceship)
        {
            spaceship!.DisableSpaceObjectEvent += OnShipDisabled;
            spaceship.RespawnEvent += OnShipRespawn;
            spaceship.OnModuleInstoldEvent += OnModuleInstold;
            if (spaceship.GetRadar() is { } radar)
            {
                BindRadar(radar);
            }
        }
        if (!_staticsBound)
        {
            SpaceObject.CreateSpaceObjectEvent += CreateMarker;
            SpaceObject.DestroySpaceObjectEvent += DestroyMarker;
            _staticsBound = true;
        }
        foreach (var o in SpaceObject.spaceObjects.Values.ToList())
        {
            CreateMarker(o);
        }
    }

    /// <summary>
    /// Makes the marker of <paramref name="owner"/> (none for the local player's own ship); one already in the table
    /// for that object is replaced.
    /// </summary>
    public virtual void CreateMarker(SpaceObject owner)
    {
        if (!owner || !markerTemplate)
        {
            return;
        }
        var side = owner.networkBehaviour;
        if (!owner.CompareTag("info") && side is not null && side.isLocalPlayer)
        {
            return;
        }
        int id = owner.GetInstanceID();
        if (markers.Remove(id, out var old) && old)
        {
            old!.Delete();
        }
        var parent = markersContainer ? markersContainer! : transform;
        var copy = Instantiate(markerTemplate!.gameObject, parent, false);
        copy.transform.localScale = markerTemplate.transform.localScale;
        copy.transform.localPosition = System.Numerics.Vector3.Zero;
        copy.transform.localRotation = System.Numerics.Quaternion.Identity;
        copy.SetActive(true);
        var marker = copy.GetComponent<HUDTargetMarker>();
        if (marker is null)
        {
            s_log.Error("The marker template has no HUDTargetMarker; no marker made.");
            Destroy(copy);
            return;
        }
        marker.Init(owner);
        if (owner.alwaysLockedTarget)
        {
            marker.Locked();
        }
        markers[id] = marker;
        marker.SetColor(ColorOf(side));
    }

    /// <summary>The side colour of an object with network side <paramref name="side"/>.</summary>
    public Color ColorOf(IShipNetworkSide? side)
    {
        var team = side?.GetTeam() ?? Team.none;
        if (side is null || team == Team.none)
        {
            return unknownColor;
        }
        var local = SpaceShipNetworkBehaviour.Local;
        var localTeam = local ? local!.GetTeam() : (spaceship ? spaceship!.networkBehaviour?.GetTeam() ?? Team.none : Team.none);
        return team == localTeam ? friendlyColor : enemyColor;
    }

    /// <summary>When <paramref name="module"/> is a radar, follows its locking events.</summary>
    public void OnModuleInstold(SpaceShipModule module, int slot)
    {
        if (module is Radar && spaceship && spaceship!.GetRadar() is { } radar)
        {
            BindRadar(radar);
        }
    }

    /// <summary>The radar began locking <paramref name="owner"/>.</summary>
    public void MarkerLockingProcessStart(SpaceShip owner)
    {
        if (Find(owner) is { } m)
        {
            lockingAudio?.Play();
            m.Locking();
        }
    }

    /// <summary>The radar locked <paramref name="owner"/>.</summary>
    public void MarkerLocked(SpaceShip owner)
    {
        if (Find(owner) is { } m)
        {
            lockingAudio?.Stop();
            m.Locked();
        }
    }

    /// <summary>The radar lost <paramref name="owner"/>.</summary>
    public void MarkerResetLocking(SpaceShip owner)
    {
        if (!owner)
        {
            return;
        }
        lockingAudio?.Stop();
        Find(owner)?.ResetLock();
    }

    /// <summary>Flashes the marker of <paramref name="owner"/> and plays the hit sound; nothing without a marker.</summary>
    public virtual void HitMarker(SpaceObject? owner)
    {
        if (Find(owner) is { } m)
        {
            hitAudio?.Play();
            m.Hit();
        }
    }

    /// <summary>Removes and destroys the marker of <paramref name="owner"/>.</summary>
    public void DestroyMarker(SpaceObject owner)
    {
        if (owner is not null && markers.Remove(owner.GetInstanceID(), out var m) && m)
        {
            m!.Delete();
        }
    }

    /// <summary>Does nothing.</summary>
    public void DestroyMarker()
    {
    }

    /// <summary>Destroys every marker (the table keeps its entries).</summary>
    public void DestroyAllMarkers()
    {
        foreach (var m in markers.Values)
        {
            if (m)
            {
                m.Delete();
            }
        }
    }

    /// <summary>The marker of <paramref name="owner"/>, or null.</summary>
    public static HUDTargetMarker? Find(SpaceObject? owner) =>
        owner && markers.TryGetValue(owner!.GetInstanceID(), out var m) && m ? m : null;

    private void SetAlpha(float alpha)
    {
        if (MarkersCanvas)
        {
            MarkersCanvas!.alpha = alpha;
        }
    }

    private void OnShipDisabled(SpaceObject ship) => SetAlpha(0f);

    private void OnShipRespawn() => SetAlpha(HudAlpha);

    private void BindRadar(Radar radar)
    {
        UnbindRadar();
        m_radar = radar;
        radar.TargetLockingStartEvent += MarkerLockingProcessStart;
        radar.TargetLockedEvent += MarkerLocked;
        radar.TargetLostEvent += MarkerResetLocking;
    }

    private void UnbindRadar()
    {
        if (m_radar)
        {
            m_radar!.TargetLockingStartEvent -= MarkerLockingProcessStart;
            m_radar.TargetLockedEvent -= MarkerLocked;
            m_radar.TargetLostEvent -= MarkerResetLocking;
        }
        m_radar = null;
    }

    private void UnbindShip()
    {
        if (spaceship)
        {
            spaceship!.DisableSpaceObjectEvent -= OnShipDisabled;
            spaceship.RespawnEvent -= OnShipRespawn;
            spaceship.OnModuleInstoldEvent -= OnModuleInstold;
        }
        UnbindRadar();
        spaceship = null;
    }

    /// <summary>The room kept between two markers' labels, in the markers canvas's units.</summary>
    public const float LabelGap = 10f;

    private readonly List<(float Distance, HUDTargetMarker Marker)> _byDistance = [];
    private readonly List<Rect> _placed = [];

    /// <summary>
    /// Lets the markers' labels give way to each other: nearest target first, each shown marker keeps its labels
    /// unless they would cover the labels of a nearer one that kept its own, in which case they are faded. Uses the
    /// places the markers had at the end of the last frame; allocates nothing once the lists have grown.
    /// </summary>
    protected override void LateUpdate()
    {
        if (!spaceship || !IsRegistered)
        {
            return;
        }
        var from = spaceship!.transform.position;
        _byDistance.Clear();
        foreach (var marker in markers.Values)
        {
            if (marker && marker.IsShown && marker.target)
            {
                _byDistance.Add((System.Numerics.Vector3.DistanceSquared(from, marker.target!.transform.position), marker));
            }
            else if (marker)
            {
                marker.GivesWay = false;
            }
        }
        _byDistance.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        _placed.Clear();
        foreach (var (_, marker) in _byDistance)
        {
            // A little room around the labels, so two names that would merely touch read as two.
            var tight = marker.LabelBounds();
            var bounds = new Rect(tight.x - LabelGap, tight.y - LabelGap * 0.5f, tight.width + 2f * LabelGap, tight.height + LabelGap);
            bool covers = false;
            foreach (var placed in _placed)
            {
                if (placed.Overlaps(bounds))
                {
                    covers = true;
                    break;
                }
            }
            marker.GivesWay = covers;
            if (!covers)
            {
                _placed.Add(bounds);
            }
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        DestroyAllMarkers();
        if (IsRegistered)
        {
            s_markers.Value = [];
        }
        base.OnDestroy();
        UnbindShip();
        if (_staticsBound)
        {
            SpaceObject.CreateSpaceObjectEvent -= CreateMarker;
            SpaceObject.DestroySpaceObjectEvent -= DestroyMarker;
            _staticsBound = false;
        }
    }
}
