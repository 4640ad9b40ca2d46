using Velthornix.Engine.Animation;
using Velthornix.Engine.Core;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>
/// One weapon slot on the HUD: the charges or the reload countdown, the heat gauge with its overheating message,
/// the aim gauge and the reload spinner; a tap asks the slot's weapon to reload.
/// </summary>
/// <remarks>
/// Main thread. The HUD root feeds it every frame and subscribes it to its weapon's reload and shoot events. Labels
/// are written only when their text changes, from interned number texts.
/// </remarks>
public class HUDWeaponMarker : Behaviour, IPointerClickHandler
{
    /// <summary>Animator trigger of the overheating message.</summary>
    public const string OverheatingTrigger = "overheating";

    /// <summary>Animator bool of the message strip.</summary>
    public const string ShowBool = "show";

    /// <summary>Animator trigger of the reload.</summary>
    public const string ReloadingTrigger = "reloading";

    /// <summary>The heat gauge's input at the overheating limit.</summary>
    public const float OverheatLevel = 0.75f;

    /// <summary>The charges, the countdown or a short status.</summary>
    public Text? chargeCount;

    /// <summary>The heat gauge.</summary>
    public HUDRadialMarker? heating;

    /// <summary>The aim gauge.</summary>
    public HUDAngleMarker? preparation;

    /// <summary>The reload spinner.</summary>
    public HUDRotationMarker? reloadingMarker;

    /// <summary>The widget's colourable parts.</summary>
    public HUDCustomizeGroup? customizeGroup;

    /// <summary>The message strip's animator.</summary>
    public Animator? textAnimator;

    /// <summary>The message strip's text.</summary>
    public Text? weaponMessage;

    /// <summary>The slot's halo (not driven).</summary>
    public Image? weaponHalo;

    /// <summary>The weapon slot index.</summary>
    public int weaponId;

    /// <summary>Whether the weapon is reloading.</summary>
    public bool isReloading;

    /// <summary>Whether the overheating message is up.</summary>
    public bool isOverHeating;

    /// <summary>The localised, upper-cased "reloading".</summary>
    public string reloadingText = "";

    /// <summary>The localised, upper-cased "overheating".</summary>
    public string heatineText = "";

    /// <summary>The localised, upper-cased "r".</summary>
    public string relaoadSmallText = "R";

    private bool _textsRead;

    /// <summary>While reloading the label shows the short reload text; otherwise the count.</summary>
    public virtual void SetChargeCount(int count, int maxCount)
    {
        ReadTexts();
        HUDLabel.Set(chargeCount, isReloading ? relaoadSmallText : HUDNumbers.Int(count));
    }

    /// <summary>
    /// The heat gauge input = <paramref name="heatingValue"/> × 0.75 (heat over the overheating limit); above 0.75 the
    /// overheating message shows, below it hides; ignored while reloading.
    /// </summary>
    public virtual void SetHeating(float heatingValue)
    {
        if (isReloading)
        {
            return;
        }
        ReadTexts();
        float input = (float.IsFinite(heatingValue) ? heatingValue : 0f) * OverheatLevel;
        if (heating != null)
        {
            heating.inputValue = input;
        }
        if (input > OverheatLevel && !isOverHeating)
        {
            isOverHeating = true;
            textAnimator?.SetBool(ShowBool, true);
            HUDLabel.Set(weaponMessage, heatineText);
            textAnimator?.SetTrigger(OverheatingTrigger);
        }
        else if (input < OverheatLevel && isOverHeating)
        {
            isOverHeating = false;
            textAnimator?.SetBool(ShowBool, false);
        }
    }

    /// <summary>The aim gauge input = <paramref name="inputPreparation"/> × 100.</summary>
    public virtual void SetPreparation(float inputPreparation)
    {
        if (preparation != null)
        {
            preparation.inputValue = inputPreparation * 100f;
        }
    }

    /// <summary>A slot beyond the weapon list: "--", aim gauge off.</summary>
    public virtual void Disable()
    {
        HUDLabel.Set(chargeCount, "--");
        if (preparation != null && preparation.gameObject.activeSelf)
        {
            preparation.gameObject.SetActive(false);
        }
    }

    /// <summary>The reload started: "R", spinner up, heat gauge down, the reloading message.</summary>
    public virtual void ReloaingStart(bool isSpecialWeapon, int charges)
    {
        ReadTexts();
        isReloading = true;
        textAnimator?.SetTrigger(ReloadingTrigger);
        heating?.Show(false);
        reloadingMarker?.Show(true);
        textAnimator?.SetBool(ShowBool, true);
        HUDLabel.Set(weaponMessage, reloadingText);
        HUDLabel.Set(chargeCount, "R");
    }

    /// <summary>The reload's remaining seconds, with one decimal.</summary>
    public virtual void ReloadingProgress(int moduleId, float progress) => HUDLabel.Set(chargeCount, HUDNumbers.Tenths(progress));

    /// <summary>The reload ended: heat gauge back, spinner down; the next count update shows the charges.</summary>
    public virtual void ReloaingStop(int charges)
    {
        isReloading = false;
        heating?.Show(true);
        reloadingMarker?.Show(false);
        textAnimator?.SetBool(ShowBool, false);
    }

    /// <summary>A shot; nothing on a plain slot.</summary>
    public virtual void Shoot(bool isSpecialWeapon, int moduleId)
    {
    }

    /// <summary>Activates the widget.</summary>
    public virtual void Show() => gameObject.SetActive(true);

    /// <summary>Deactivates the widget.</summary>
    public virtual void Hide() => gameObject.SetActive(false);

    /// <summary>Asks the slot's weapon to reload (nothing when full, already reloading or empty).</summary>
    public virtual void Reload()
    {
        var weapons = PlayerInput.Instance?.spaceShip?.weapons;
        if (weapons == null || weaponId < 0 || weaponId >= weapons.Count)
        {
            return;
        }
        var weapon = weapons[weaponId];
        if (weapon != null)
        {
            weapon.Recharge();
        }
    }

    /// <summary>Tints the widget's colourable parts.</summary>
    public virtual void SetColor(Color color) => customizeGroup?.SetColor(color);

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData) => Reload();

    /// <inheritdoc />
    protected override void Start() => ReadTexts();

    private void ReadTexts()
    {
        if (_textsRead)
        {
            return;
        }
        _textsRead = true;
        reloadingText = LocalizationManager.GetTermTranslation("reloading").ToUpperInvariant();
        heatineText = LocalizationManager.GetTermTranslation("overheating").ToUpperInvariant();
        relaoadSmallText = LocalizationManager.GetTermTranslation("r").ToUpperInvariant();
    }
}
