using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Timing;
using Velthornix.Game.Presentation.Audio;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>Which surfaces of the shield are drawn.</summary>
public enum ShieldRenderSides
{
    /// <summary>The outer surface only.</summary>
    OUTSIDE_ONLY = 0,

    /// <summary>Both surfaces.</summary>
    OUTSIDE_AND_INSIDE = 1,

    /// <summary>The inner surface only.</summary>
    INSIDE_ONLY = 2,
}

/// <summary>
/// The local player's energy bubble. Every frame it follows the owner's shield: up (with the activation sound) while
/// the ship lives and the shield holds at least half its capacity, a flash where points are lost, down (with the
/// deactivation sound) below half, at once and silently at death. In battle it exists only on the local player's ship.
/// </summary>
public class ForceShield : Behaviour
{
    /// <summary>Flashes are drawn in arrival order by a counter that runs 1..<see cref="MaxHitIndex"/>.</summary>
    public const int MaxHitIndex = 100;

    /// <summary>The ship whose shield this shows; the one on this or the root object when empty.</summary>
    public SpaceObject? owner;

    /// <summary>Clip 0 the activation sound, clip 1 the deactivation sound.</summary>
    public SFXPlayer? sfxPlayer;

    /// <summary>The shield value seen in the previous frame.</summary>
    public float currentShieldPoints;

    /// <summary>Whether the bubble counts as up at set-up.</summary>
    public bool shieldActive = true;

    /// <summary>Activation progress per second.</summary>
    public float shieldActivationSpeed = 1f;

    /// <summary>How far below 0 the deactivation runs.</summary>
    public float shieldActivationRim = 0.2f;

    /// <summary>Seconds a hit flash plays.</summary>
    public float hitEffectDuration = 0.5f;

    /// <summary>An optional light whose colour fades with the activation.</summary>
    public Light? shieldLight;

    /// <summary>The material of the hit flashes.</summary>
    public Material? hitMaterial;

    /// <summary>The hit flashes' colour.</summary>
    public Color hitColor = new(0.4f, 0.8f, 1f, 1f);

    /// <summary>Flashes take the shield's pattern scale.</summary>
    public bool autoHitPatternScale = true;

    /// <summary>Which surfaces are drawn.</summary>
    public ShieldRenderSides renderSides = ShieldRenderSides.OUTSIDE_ONLY;

    /// <summary>The outer surface's renderer.</summary>
    public MeshRenderer? myRenderer;

    /// <summary>Activation progress: 1 up, 0 or below hidden.</summary>
    public float shieldActivationTime;

    /// <summary>+1 activating, −1 deactivating, 0 steady.</summary>
    public int shieldActivationDir;

    /// <summary>The next flash's order, 1..100.</summary>
    public int currentHitIndex = 1;

    private Collider? _collider;
    private MeshRenderer? _innerRenderer;
    private Material? _baseMaterial;
    private Material? _activationMaterial;
    private Material? _postMaterial;
    private Material? _postActivationMaterial;
    private Color _lightColor;

    /// <summary>The bubble is up or coming up.</summary>
    public bool GetIsShieldActive() => shieldActivationTime >= 1f || shieldActivationDir > 0;

    /// <summary>An activation or deactivation runs.</summary>
    public bool GetIsDuringActivationAnim() => shieldActivationDir != 0;

    /// <summary>The outer renderer.</summary>
    public MeshRenderer? GetRenderer() => myRenderer;

    /// <summary>The post-process material: the activation variant while an animation runs.</summary>
    public Material? GetPostprocessMaterial() => GetIsDuringActivationAnim() ? _postActivationMaterial : _postMaterial;

    /// <summary>Replaces the base material (its copies for activation follow).</summary>
    public void SetMaterial(Material? newMat)
    {
        if (newMat is null)
        {
            return;
        }
        _baseMaterial = new Material(newMat) { shader = ShieldShaders.Surface };
        _activationMaterial = new Material(newMat) { shader = ShieldShaders.SurfaceActivation };
        if (myRenderer)
        {
            myRenderer!.sharedMaterial = GetIsDuringActivationAnim() ? _activationMaterial : _baseMaterial;
        }
        if (_innerRenderer)
        {
            _innerRenderer!.sharedMaterial = myRenderer ? myRenderer!.sharedMaterial : _baseMaterial;
        }
    }

    /// <summary>Replaces the hit flashes' material.</summary>
    public void SetHitMaterial(Material? newMat) => hitMaterial = newMat;

    /// <summary>Sets the activation direction without touching the renderers.</summary>
    public void SetShieldEffectDirection(int dir) => shieldActivationDir = Math.Sign(dir);

    /// <summary>The game's control step (see the class summary).</summary>
    public void SetShieldLevel(float shield, float shieldMax, bool isLive)
    {
        shield = Effects.Finite(shield);
        shieldMax = Effects.Finite(shieldMax);
        bool up = GetIsShieldActive();
        if (isLive && shield >= 0.5f * shieldMax)
        {
            if (!up)
            {
                SetShieldActive(true, true, true);
            }
            if (GetIsShieldActive() && shield < currentShieldPoints)
            {
                var ownerPosition = owner ? owner!.transform.position : transform.position;
                var at = new Vector3(
                    ownerPosition.X + Effects.Random.Next(-5, 5),
                    transform.position.Y + Effects.Random.Next(-5, 5),
                    transform.position.Z + Effects.Random.Next(-5, 5));
                OnHit(at, 10f);
            }
        }
        else if (up)
        {
            SetShieldActive(false, isLive, isLive);
        }
        currentShieldPoints = shield;
    }

    /// <summary>Switches the bubble, animated or at once, with its sound when asked.</summary>
    public void SetShieldActive(bool active, bool animated, bool sound)
    {
        if (animated)
        {
            shieldActivationDir = active ? 1 : -1;
            if (myRenderer && _activationMaterial is not null)
            {
                myRenderer!.sharedMaterial = _activationMaterial;
            }
            if (active)
            {
                if (myRenderer)
                {
                    myRenderer!.enabled = renderSides != ShieldRenderSides.INSIDE_ONLY;
                }
                if (_innerRenderer)
                {
                    _innerRenderer!.enabled = true;
                }
            }
        }
        else
        {
            shieldActivationTime = active ? 1f : 0f;
            shieldActivationDir = 0;
            if (myRenderer)
            {
                myRenderer!.enabled = active && renderSides != ShieldRenderSides.INSIDE_ONLY;
                if (_baseMaterial is not null)
                {
                    myRenderer.sharedMaterial = _baseMaterial;
                }
            }
            if (_innerRenderer)
            {
                _innerRenderer!.enabled = active;
            }
            WriteProgress();
        }
        if (_collider)
        {
            _collider!.enabled = active;
        }
        if (sound && sfxPlayer)
        {
            sfxPlayer!.Play(active ? 0 : 1);
        }
    }

    /// <summary>Shows a hit flash at <paramref name="hitPos"/> on the outer and, with one, the inner surface.</summary>
    public void OnHit(Vector3 hitPos, float hitScale)
    {
        var mesh = GetComponent<MeshFilter>()?.sharedMesh;
        if (mesh is null)
        {
            return;
        }
        AddHitMeshAtPos(mesh, hitPos, hitScale);
        if (_innerRenderer)
        {
            AddHitMeshAtPos(ShieldMeshes.GetInnerSurface(mesh), hitPos, hitScale);
        }
    }

    /// <summary>Adds one flash drawing <paramref name="mesh"/> centred on <paramref name="hitPos"/>.</summary>
    public void AddHitMeshAtPos(Mesh mesh, Vector3 hitPos, float hitScale)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var flash = ShieldHitFlash.Create(transform, mesh, hitMaterial, hitPos, hitScale, hitColor, hitEffectDuration, currentHitIndex);
        if (autoHitPatternScale && flash.material is not null && _baseMaterial is not null && _baseMaterial.HasProperty(ShieldShaders.PatternScale))
        {
            flash.material.SetFloat(ShieldShaders.PatternScale, _baseMaterial.GetFloat(ShieldShaders.PatternScale));
        }
        currentHitIndex = currentHitIndex >= MaxHitIndex ? 1 : currentHitIndex + 1;
    }

    /// <summary>Set-up: materials, collider, light, inner surface; hidden and silent; in battle only the local pilot's ship keeps it.</summary>
    protected override void Start()
    {
        if (owner == null)
        {
            owner = GetComponent<SpaceObject>() ?? transform.root.GetComponent<SpaceObject>();
        }
        if (sfxPlayer == null)
        {
            sfxPlayer = GetComponent<SFXPlayer>();
        }
        if (myRenderer == null)
        {
            myRenderer = GetComponent<MeshRenderer>();
        }
        _collider = GetComponent<Collider>();
        hitMaterial ??= new Material(hitColor, "Shield Hit") { shader = ShieldShaders.Hit };
        if (shieldLight)
        {
            _lightColor = shieldLight!.color;
        }
        var source = myRenderer ? myRenderer!.sharedMaterial : null;
        if (source is not null)
        {
            if (source.HasProperty(ShieldShaders.ActivationRim))
            {
                shieldActivationRim = source.GetFloat(ShieldShaders.ActivationRim);
            }
            SetMaterial(source);
            _postMaterial = new Material(source) { shader = ShieldShaders.PostProcess };
            _postActivationMaterial = new Material(source) { shader = ShieldShaders.PostProcessActivation };
            var surface = GetComponent<ShieldSurface>();
            if (surface is not null)
            {
                surface.postProcessMaterial = _postMaterial;
            }
        }
        shieldActivationTime = shieldActive ? 1f : 0f;
        if (renderSides != ShieldRenderSides.OUTSIDE_ONLY && GetComponent<MeshFilter>()?.sharedMesh is { } mesh)
        {
            var inner = new GameObject("Shield Inner") { layer = gameObject.layer };
            inner.transform.SetParent(transform, false);
            inner.AddComponent<MeshFilter>().sharedMesh = ShieldMeshes.GetInnerSurface(mesh);
            _innerRenderer = inner.AddComponent<MeshRenderer>();
            _innerRenderer.sharedMaterial = _baseMaterial;
        }
        SetShieldActive(false, false, false);
        if (Utilities.IsGameplayScene() && owner != null && !Effects.IsLocalPilot(owner))
        {
            Destroy(gameObject);
        }
    }

    /// <summary>Follows the owner's shield, then advances the activation.</summary>
    protected override void Update()
    {
        // A display ship (the hangar's stand) keeps its bubble down.
        if (owner != null && owner is not SpaceShip { objectType: ResourceBuildManager.BuildType.dummy })
        {
            SetShieldLevel(owner.currentShieldCapacity, owner.shieldCapacity, owner.currentHullArmor > 0f);
        }
        float dt = Time.deltaTime;
        if (shieldActivationDir > 0)
        {
            shieldActivationTime += Effects.Finite(shieldActivationSpeed, 1f) * dt;
            if (shieldActivationTime >= 1f)
            {
                shieldActivationTime = 1f;
                shieldActivationDir = 0;
                if (myRenderer && _baseMaterial is not null)
                {
                    myRenderer!.sharedMaterial = _baseMaterial;
                }
            }
        }
        else if (shieldActivationDir < 0)
        {
            shieldActivationTime -= Effects.Finite(shieldActivationSpeed, 1f) * dt;
            if (shieldActivationTime <= -shieldActivationRim)
            {
                shieldActivationTime = -shieldActivationRim;
                shieldActivationDir = 0;
                if (myRenderer)
                {
                    myRenderer!.enabled = false;
                }
                if (_innerRenderer)
                {
                    _innerRenderer!.enabled = false;
                }
            }
        }
        WriteProgress();
        if (shieldLight && shieldActivationDir != 0)
        {
            shieldLight!.color = Color.Lerp(Color.black, _lightColor, Mathf.Clamp01(shieldActivationTime));
        }
    }

    /// <summary>Destroys the working materials.</summary>
    protected override void OnDestroy()
    {
        _baseMaterial = _activationMaterial = _postMaterial = _postActivationMaterial = null;
    }

    private void WriteProgress()
    {
        myRenderer?.sharedMaterial?.SetFloat(ShieldShaders.Activation, shieldActivationTime);
        _postMaterial?.SetFloat(ShieldShaders.Activation, shieldActivationTime);
        _postActivationMaterial?.SetFloat(ShieldShaders.Activation, shieldActivationTime);
    }
}
