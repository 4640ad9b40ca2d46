using System.Numerics;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>
/// The launcher's slot: one icon per missile (at most <see cref="IconsMaximum"/>), dimmed as missiles are fired and
/// refilled during the reload.
/// </summary>
/// <remarks>
/// The icons are built once per charge capacity, min(capacity, 7) of them, and afterwards only recoloured and
/// refilled; a capacity above 7 does not rebuild them on every count update.
/// </remarks>
public class HUDWeaponMissilesMarker : HUDWeaponMarker
{
    /// <summary>One less than the most icons a launcher shows.</summary>
    public const int ELEMENT_MAX = 6;

    /// <summary>The most icons a launcher shows.</summary>
    public const int IconsMaximum = ELEMENT_MAX + 1;

    /// <summary>Alpha of a spent or reloading missile's icon.</summary>
    public const float MINIMUM_ALPHA = 0.5f;

    /// <summary>The icons' container (a grid layout).</summary>
    public RectTransform? container;

    /// <summary>The template of one icon.</summary>
    public Image? missileReference;

    /// <summary>The icons, built on first use.</summary>
    public List<Image>? missilesList;

    /// <summary>The icons' full colour.</summary>
    public Color defaultColor = Color.white;

    /// <summary>The last count given.</summary>
    public int chargeCountValue;

    /// <summary>The launcher's reload time in seconds (the reload fill's full scale).</summary>
    public float rechargeTime;

    private int _builtForCapacity = -1;

    /// <summary>How many times the icons were built (once per capacity).</summary>
    public int IconBuilds { get; private set; }

    /// <inheritdoc />
    public override void SetChargeCount(int count, int maxCount)
    {
        base.SetChargeCount(count, maxCount);
        chargeCountValue = count;
        BuildIcons(maxCount);
    }

    /// <summary>Every icon's tint element takes <paramref name="color"/>.</summary>
    public void SetMissileColor(Color color)
    {
        if (missilesList == null)
        {
            return;
        }
        foreach (var icon in missilesList)
        {
            var element = icon != null ? icon.GetComponent<HUDCustomizeElement>() : null;
            if (element != null)
            {
                element.SetColor(color);
            }
            else if (icon != null)
            {
                icon.color = color;
            }
        }
    }

    /// <inheritdoc />
    public override void Shoot(bool isSpecialWeapon, int moduleId)
    {
        if (missilesList == null)
        {
            return;
        }
        for (int i = 0; i < missilesList.Count; i++)
        {
            missilesList[i].color = i < chargeCountValue - 1 ? defaultColor : Dim(defaultColor);
        }
    }

    /// <inheritdoc />
    public override void ReloaingStart(bool isSpecialWeapon, int charges)
    {
        base.ReloaingStart(isSpecialWeapon, charges);
        if (missilesList == null)
        {
            return;
        }
        foreach (var icon in missilesList)
        {
            icon.color = Dim(defaultColor);
            icon.fillAmount = 0f;
        }
    }

    /// <summary>The countdown; every icon fills as 1 − remaining / reload time, clamped to 0..1.</summary>
    public override void ReloadingProgress(int moduleId, float progress)
    {
        base.ReloadingProgress(moduleId, progress);
        if (missilesList == null)
        {
            return;
        }
        float fill = ReloadFill(progress, rechargeTime);
        foreach (var icon in missilesList)
        {
            icon.fillAmount = fill;
        }
    }

    /// <inheritdoc />
    public override void ReloaingStop(int charges)
    {
        base.ReloaingStop(charges);
        if (missilesList == null)
        {
            return;
        }
        foreach (var icon in missilesList)
        {
            icon.color = defaultColor;
            icon.fillAmount = 1f;
        }
    }

    /// <inheritdoc />
    public override void SetColor(Color color)
    {
        base.SetColor(color);
        defaultColor = color;
        SetMissileColor(color);
    }

    /// <summary>The icons' fill with <paramref name="remaining"/> seconds left of a <paramref name="reloadTime"/> s reload.</summary>
    public static float ReloadFill(float remaining, float reloadTime)
    {
        if (!(reloadTime > 0f) || !float.IsFinite(remaining))
        {
            return 1f;
        }
        return Mathf.Clamp01(1f - remaining / reloadTime);
    }

    private static Color Dim(Color c) => new(c.r, c.g, c.b, MINIMUM_ALPHA);

    private void BuildIcons(int maxCount)
    {
        if (maxCount == _builtForCapacity && missilesList != null)
        {
            return;
        }
        if (missilesList != null)
        {
            foreach (var icon in missilesList)
            {
                if (icon != null)
                {
                    Destroy(icon.gameObject);
                }
            }
            missilesList.Clear();
        }
        else
        {
            missilesList = [];
        }
        _builtForCapacity = maxCount;
        IconBuilds++;
        int icons = Math.Clamp(maxCount, 0, IconsMaximum);
        if (missileReference != null && container != null)
        {
            for (int i = 0; i < icons; i++)
            {
                var icon = Instantiate(missileReference.gameObject, container.transform, false).GetComponent<Image>()!;
                icon.gameObject.SetActive(true);
                missilesList.Add(icon);
            }
        }
        var grid = container != null ? container.GetComponent<GridLayoutGroup>() : null;
        if (grid != null)
        {
            grid.cellSize = maxCount > 1 ? new Vector2(50f, 50f) : new Vector2(100f, 100f);
            grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            grid.constraintCount = maxCount % 2 == 1 ? 3 : 2;
        }
        foreach (var icon in missilesList)
        {
            icon.color = defaultColor;
        }
    }
}
