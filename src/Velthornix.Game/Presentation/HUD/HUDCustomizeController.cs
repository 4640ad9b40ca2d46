using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Maths;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>
/// The HUD's faction look: a preset table (base colour per <see cref="HudColorPreset"/>) applied to every registered
/// tintable element, and faction sprites swapped on the images that have them. HUD parts created later read
/// <see cref="GetCurrentPreset"/>.
/// </summary>
/// <remarks>
/// Main thread. A preset type the table lacks falls back to the table's USC entry, or to the built-in USC colour
/// when the table has none either (logged once per controller), so a HUD is never left without a current preset.
/// </remarks>
public class HUDCustomizeController : SingletonBehaviour<HUDCustomizeController>
{
    /// <summary>The USC base colour (cyan).</summary>
    public static readonly Color UscColor = new(0.2f, 0.9f, 1f, 1f);

    /// <summary>The MARS base colour (amber).</summary>
    public static readonly Color MarsColor = new(1f, 0.68f, 0.15f, 1f);

    private static readonly Logger s_log = Log.For("HUDCustomizeController");

    /// <summary>The preset table; one preset per <see cref="HudColorPreset"/> value.</summary>
    public List<HUDCustomizePreset> presetList = [];

    /// <summary>The tintable elements.</summary>
    public List<HUDCustomizeElement> elementList = [];

    /// <summary>The images with faction sprites.</summary>
    public List<HUDCustomizeFactionElement> factionsElementList = [];

    /// <summary>The authoring colour.</summary>
    public Color debugColor = Color.white;

    /// <summary>The applied preset, or none before the first.</summary>
    public HUDCustomizePreset? currentPreset;

    private HUDCustomizePreset? _builtinUsc;
    private bool _fallbackLogged;

    /// <summary>The controller of the current world, or none.</summary>
    public static HUDCustomizeController? Instance => Registered;

    /// <inheritdoc />
    protected override DuplicateRule Duplicates => DuplicateRule.Replace;

    /// <summary>An empty table (templates carry none) becomes the built-in one; then the base registration.</summary>
    protected override void Awake()
    {
        if (presetList.Count == 0)
        {
            presetList = DefaultPresets();
        }
        base.Awake();
    }

    /// <summary>The built-in table: USC cyan, MARS amber.</summary>
    public static List<HUDCustomizePreset> DefaultPresets() =>
    [
        new HUDCustomizePreset { presetType = HudColorPreset.USC, hudBaseColor = UscColor },
        new HUDCustomizePreset { presetType = HudColorPreset.MARS, hudBaseColor = MarsColor },
    ];

    /// <summary>
    /// Applies the preset of <paramref name="presetType"/>: every element takes its colour, every faction image its
    /// sprite; it becomes current. A type the table lacks applies USC instead.
    /// </summary>
    public void SetPreset(HudColorPreset presetType)
    {
        var preset = GetPreset(presetType);
        if (preset == null)
        {
            LogFallback($"HUD preset {presetType} is not in the preset table; USC is used");
            presetType = HudColorPreset.USC;
            preset = GetPreset(HudColorPreset.USC) ?? BuiltinUsc();
        }
        UpdateColor(preset.hudBaseColor);
        UpdateSprites(presetType);
        currentPreset = preset;
    }

    /// <summary>Only tints the elements with the preset's colour; sprites and the current preset stay.</summary>
    public void SetPreset(HUDCustomizePreset? preset)
    {
        if (preset != null)
        {
            UpdateColor(preset.hudBaseColor);
        }
    }

    /// <summary>The first preset of the table with that type, or none.</summary>
    public HUDCustomizePreset? GetPreset(HudColorPreset presetType)
    {
        foreach (var preset in presetList)
        {
            if (preset != null && preset.presetType == presetType)
            {
                return preset;
            }
        }
        return null;
    }

    /// <summary>The applied preset, or none.</summary>
    public HUDCustomizePreset? GetCurrentPreset() => currentPreset;

    /// <summary>
    /// The applied preset; before any, USC (logged once): what widgets created before the ship's preset arrived, or
    /// for a ship without one, are coloured with.
    /// </summary>
    public HUDCustomizePreset GetCurrentOrFallback()
    {
        if (currentPreset != null)
        {
            return currentPreset;
        }
        LogFallback("No HUD preset applied yet; USC is used");
        return GetPreset(HudColorPreset.USC) ?? BuiltinUsc();
    }

    /// <summary>Every element takes <paramref name="color"/>.</summary>
    public void UpdateColor(Color color)
    {
        foreach (var element in elementList)
        {
            if (element != null)
            {
                element.SetColor(color);
            }
        }
    }

    /// <summary>Every element takes <see cref="debugColor"/>.</summary>
    public void UpdateColor() => UpdateColor(debugColor);

    /// <summary>Every faction image takes its sprite for <paramref name="presetType"/>.</summary>
    public void UpdateSprites(HudColorPreset presetType)
    {
        foreach (var element in factionsElementList)
        {
            if (element != null)
            {
                element.ApplyFactionTweaks(presetType);
            }
        }
    }

    /// <summary>Fills <see cref="elementList"/> with every tintable element under the controller, inactive ones included.</summary>
    public void FindAllElements()
    {
        elementList.Clear();
        elementList.AddRange(GetComponentsInChildren<HUDCustomizeElement>(true));
    }

    /// <summary>Fills <see cref="factionsElementList"/> with every faction image under the controller, inactive ones included.</summary>
    public void FindAllFactionsElements()
    {
        factionsElementList.Clear();
        factionsElementList.AddRange(GetComponentsInChildren<HUDCustomizeFactionElement>(true));
    }

    /// <summary>The authoring colour.</summary>
    public Color GetDebugColor() => debugColor;

    /// <summary>The authoring colour of the current world's controller (white without one).</summary>
    public static Color GetHUDColor() => Instance != null ? Instance.debugColor : Color.white;

    private HUDCustomizePreset BuiltinUsc() => _builtinUsc ??= new HUDCustomizePreset { presetType = HudColorPreset.USC, hudBaseColor = UscColor };

    private void LogFallback(string message)
    {
        if (!_fallbackLogged)
        {
            _fallbackLogged = true;
            s_log.Warning(message);
        }
    }
}
