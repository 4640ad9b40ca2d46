using System.Collections;
using System.Numerics;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Routines;
using Velthornix.Engine.Timing;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>
/// A muzzle flame: every shot of the weapon (on every ship) flickers it for <see cref="duration"/> seconds, a tick
/// each 0.03 seconds: a random scale, the flame shown on <see cref="flameChansePercent"/> percent of the ticks, one
/// particle from each active particle system.
/// </summary>
public class FXShootFlame : Behaviour, IFX
{
    /// <summary>Seconds between two ticks.</summary>
    public const float Tick = 0.03f;

    /// <summary>The weapon whose shots show the flame.</summary>
    public Weapon? weapon;

    /// <summary>The front textures.</summary>
    public Texture2D[] frontSprites = [];

    /// <summary>The back textures.</summary>
    public Texture2D[] backSprites = [];

    /// <summary>The flame's particle systems.</summary>
    public ParticleSystem[] particleSystems = [];

    /// <summary>Percent of the ticks that show the flame.</summary>
    public int flameChansePercent = 50;

    /// <summary>Seconds one shot's flame lasts.</summary>
    public float duration = 0.1f;

    /// <summary>The flame's renderer: its material takes the front texture.</summary>
    public MeshRenderer? mRenderer;

    /// <summary>The back surface's renderer (optional): its material takes the back texture.</summary>
    public MeshRenderer? mBackRenderer;

    /// <summary>The local scale at creation.</summary>
    public Vector3 initScale;

    private Weapon? _subscribed;

    /// <summary>The number of ticks that showed the flame (for checks).</summary>
    public int shownTicks { get; private set; }

    /// <summary>Shows the flame for a shot when it may be shown.</summary>
    public void Play(int inputModuleId)
    {
        if (CanShow() && isActiveAndEnabled)
        {
            StartCoroutine(ShowProcess());
        }
    }

    /// <summary>Hides the flame.</summary>
    public void Stop() => Hide();

    /// <summary>The weapon's shot handler.</summary>
    public void Shoot(bool isSpecialWeapon, int moduleId) => Play(moduleId);

    /// <summary>True without a weapon, else whether the weapon's effects may be shown.</summary>
    public bool CanShow() => weapon == null || weapon.CanShowEffects();

    /// <summary>Shows the two textures (both needed).</summary>
    public void Show(Texture2D? frontSprite, Texture2D? backSprite)
    {
        if (frontSprite is null || backSprite is null || !mRenderer)
        {
            return;
        }
        if (mRenderer!.sharedMaterial is { } front)
        {
            front.mainTextureName = ContentPathOf(frontSprite);
        }
        if (mBackRenderer && mBackRenderer!.sharedMaterial is { } back)
        {
            back.mainTextureName = ContentPathOf(backSprite);
            mBackRenderer.enabled = true;
        }
        mRenderer.enabled = true;
        shownTicks++;
    }

    /// <summary>Hides the flame's renderers.</summary>
    public void Hide()
    {
        if (mRenderer)
        {
            mRenderer!.enabled = false;
        }
        if (mBackRenderer)
        {
            mBackRenderer!.enabled = false;
        }
    }

    /// <summary>Finds the renderer, records the scale, clears the particles and subscribes to the weapon's shots.</summary>
    protected override void Awake()
    {
        if (mRenderer == null)
        {
            mRenderer = GetComponent<MeshRenderer>();
        }
        initScale = transform.localScale;
        foreach (var system in particleSystems)
        {
            if (system)
            {
                system.Clear();
            }
        }
        if (weapon != null)
        {
            _subscribed = weapon;
            weapon.WeaponShootEvent += Shoot;
        }
    }

    /// <summary>Unsubscribes.</summary>
    protected override void OnDestroy()
    {
        if (_subscribed != null)
        {
            _subscribed.WeaponShootEvent -= Shoot;
            _subscribed = null;
        }
    }

    private IEnumerator ShowProcess()
    {
        float start = Time.time;
        var wait = new WaitForSeconds(Tick);
        while (Time.time < start + duration)
        {
            int roll = Effects.Random.Next(100);
            transform.localScale = initScale * Effects.Range(0.7f, 1.2f);
            if (roll < flameChansePercent && frontSprites.Length > 0 && backSprites.Length > 0)
            {
                Show(frontSprites[Effects.Random.Next(frontSprites.Length)], backSprites[Effects.Random.Next(backSprites.Length)]);
            }
            foreach (var system in particleSystems)
            {
                if (system && system.gameObject.activeInHierarchy)
                {
                    system.Emit(1);
                }
            }
            yield return wait;
        }
        Hide();
    }

    private static string ContentPathOf(Texture2D texture) => texture.name;
}
