using Velthornix.Engine.Animation;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>
/// A kit button: the pilot's stock of repair or shield kits, the running effect and its cool-down; a tap uses a kit.
/// </summary>
/// <remarks>Main thread, frame update. The stock label is written only when the count changes.</remarks>
public class HUDConsumable : Behaviour, IPointerClickHandler
{
    private static readonly Color s_empty = new(1f, 0f, 0f, 1f);

    /// <summary>The kit this button uses.</summary>
    public ConsumableType consmbaleType;

    /// <summary>The button's animator (bools "Reloading", "Using", "Disabled", trigger "Use").</summary>
    public Animator? animator;

    /// <summary>The cool-down fill.</summary>
    public Image? reloadImage;

    /// <summary>The running-effect fill.</summary>
    public Image? usingTimeImage;

    /// <summary>The stock.</summary>
    public Text? value;

    /// <summary>The use sound's source.</summary>
    public AudioSource? useSource;

    /// <summary>The use sound.</summary>
    public AudioClip? useSound;

    /// <summary>The stock label's colour, captured on the first frame.</summary>
    public Color defaultColor = Color.white;

    /// <summary>The local ship's kits manager, once found.</summary>
    public ConsumablesManager? consumableManager;

    private bool _colourCaptured;
    private int _shownCount = int.MinValue;

    /// <summary>The local ship's kits manager; none without controls or a local ship.</summary>
    public ConsumablesManager? ConsumableManager
    {
        get
        {
            var ship = PlayerInput.Instance?.spaceShip;
            if (ship == null)
            {
                return null;
            }
            if (consumableManager == null || consumableManager.gameObject != ship.gameObject)
            {
                consumableManager = ship.GetComponent<ConsumablesManager>();
            }
            return consumableManager;
        }
    }

    /// <summary>Uses a kit; only when the controls accept it do the animator's "Use" and the sound follow.</summary>
    public void Use()
    {
        var input = PlayerInput.Instance;
        if (input == null || !input.UseConsumable((int)consmbaleType))
        {
            return;
        }
        if (animator != null)
        {
            animator.SetTrigger("Use");
        }
        if (useSource != null && useSound != null)
        {
            useSource.PlayOneShot(useSound);
        }
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData) => Use();

    /// <inheritdoc />
    protected override void Start() => CaptureColour();

    /// <inheritdoc />
    protected override void Update()
    {
        CaptureColour();
        var manager = ConsumableManager;
        if (manager == null)
        {
            return;
        }
        var effect = manager.GetConsumableEffect(consmbaleType);
        int count = consmbaleType.GetCount();
        float durationFill = 0f;
        float reloadFill = 1f;
        bool reloading = false;
        bool using_ = false;
        if (effect != null)
        {
            durationFill = effect.GetCurrentDurationProcent();
            reloadFill = count > 0 ? 1f - effect.GetCurrentReloadingProcent() : 1f;
            reloading = effect.IsReloading();
            using_ = effect.IsUsing();
        }
        if (animator != null)
        {
            animator.SetBool("Reloading", reloading);
            animator.SetBool("Using", using_);
            animator.SetBool("Disabled", count <= 0);
        }
        if (value != null)
        {
            if (count != _shownCount)
            {
                _shownCount = count;
                HUDLabel.Set(value, HUDNumbers.Int(count));
            }
            var colour = count <= 0 ? s_empty : defaultColor;
            if (value.color != colour)
            {
                value.color = colour;
            }
        }
        if (usingTimeImage != null)
        {
            usingTimeImage.fillAmount = durationFill;
        }
        if (reloadImage != null)
        {
            reloadImage.fillAmount = reloadFill;
        }
    }

    private void CaptureColour()
    {
        if (_colourCaptured)
        {
            return;
        }
        _colourCaptured = true;
        if (value != null)
        {
            defaultColor = value.color;
        }
    }
}
