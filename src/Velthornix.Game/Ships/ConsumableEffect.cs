using Velthornix.Game.Backend;

namespace Velthornix.Game.Ships;

/// <summary>
/// One running kit: at once it restores five ticks' worth (75 % of the capacity), then one tick (15 %) every second
/// while it runs; after it has run out its kind reloads before the kit can be used again.
/// </summary>
public class ConsumableEffect
{
    /// <summary>Ticks' worth restored when the kit is used.</summary>
    public const int TicksAtOnce = 5;

    /// <summary>The ship the kit works on.</summary>
    public SpaceShip? spaceShip;

    /// <summary>The kind of kit.</summary>
    public ConsumableType consumbaleType;

    /// <summary>How long the kit acts, in seconds.</summary>
    public float durationMax;

    /// <summary>Seconds the kit still acts.</summary>
    public float currentDuration;

    /// <summary>Seconds since the last tick.</summary>
    public float effectApplyTime;

    /// <summary>How long the kind reloads after the kit has run out, in seconds.</summary>
    public float reloadMax;

    /// <summary>Seconds of reload left.</summary>
    public float currentReload;

    /// <summary>The kit has run out.</summary>
    public bool expired;

    /// <summary>The reload is over.</summary>
    public bool reloaded;

    /// <summary>Starts a kit of <paramref name="type"/> on <paramref name="ship"/> and applies its first share at once.</summary>
    public ConsumableEffect(SpaceShip? ship, ConsumableType type, float duration, float reload)
    {
        spaceShip = ship;
        consumbaleType = type;
        durationMax = currentDuration = duration;
        reloadMax = currentReload = reload;
        effectApplyTime = 0f;
        OnUseEffectApply();
    }

    /// <summary>Applies the share restored when the kit is used.</summary>
    public void OnUseEffectApply() => ApplyEffect(TicksAtOnce);

    /// <summary>Advances the kit by <paramref name="deltaTime"/> seconds: ticks once a second while it runs, then reloads.</summary>
    public void Update(float deltaTime)
    {
        if (!expired)
        {
            currentDuration -= deltaTime;
            if (currentDuration <= 0f)
            {
                expired = true;
            }
            effectApplyTime += deltaTime;
            if (effectApplyTime >= 1f)
            {
                ApplyEffect(1f);
                effectApplyTime = 0f;
            }
            if (!expired)
            {
                return;
            }
        }
        if (!reloaded)
        {
            currentReload -= deltaTime;
            if (currentReload <= 0f)
            {
                reloaded = true;
            }
        }
    }

    /// <summary>The share of the run left, 1 to 0.</summary>
    public float GetCurrentDurationProcent() => durationMax > 0f ? currentDuration / durationMax : 0f;

    /// <summary>The share of the reload left once run out; 0 before.</summary>
    public float GetCurrentReloadingProcent() => expired && reloadMax > 0f ? currentReload / reloadMax : 0f;

    /// <summary>The kit still acts.</summary>
    public bool IsUsing() => !expired && currentDuration > 0f;

    /// <summary>The kit has run out and its kind reloads.</summary>
    public bool IsReloading() => expired && currentReload > 0f;

    /// <summary>The kit has run out and reloaded: its kind can be used again.</summary>
    public bool IsReleased() => expired && reloaded;

    /// <summary>The kit has run out.</summary>
    public bool IsExpired() => expired;

    /// <summary>The kind of kit.</summary>
    public ConsumableType GetConsumableType() => consumbaleType;

    private void ApplyEffect(float multiplier)
    {
        if (spaceShip is null || !spaceShip)
        {
            return;
        }
        float value = consumbaleType.GetEffectValue() * multiplier;
        if (consumbaleType == ConsumableType.ShieldCharge)
        {
            spaceShip.ApplyShieldRepair(value);
        }
        else if (consumbaleType == ConsumableType.Repair)
        {
            spaceShip.ApplyStructureRepair(value);
        }
    }
}
