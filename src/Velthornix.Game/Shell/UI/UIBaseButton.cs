using System.Globalization;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Localization;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;

namespace Velthornix.Game.Shell.UI;

/// <summary>
/// A ship or module button of the outfitting screen: the localised item name, the module's rank (red, and marked as
/// an outfitting error, when the ship's rank is lower) and the item's icon.
/// </summary>
public class UIBaseButton : Behaviour
{
    private static readonly WorldLocal<Action<string, Action<object?>>?> s_iconSource = new();
    private static readonly WorldLocal<object?> s_defaultIcon = new();

    /// <summary>The placeholder of an empty weapon slot.</summary>
    public const string EmptyWeapon = "empty-weapon";

    /// <summary>The placeholder of an empty subsystem slot.</summary>
    public const string EmptySubsystem = "empty-subsystem";

    /// <summary>The placeholder ship, whose icon the empty slots show.</summary>
    public const string EmptyShip = "empty-ship";

    /// <summary>
    /// Where icons come from: asked with an item name and a completion that receives the sprite (null when there is
    /// none). The icon cache installs itself here; without it buttons show no icon.
    /// </summary>
    public static Action<string, Action<object?>>? IconSource
    {
        get => s_iconSource.Value;
        set => s_iconSource.Value = value;
    }

    /// <summary>The sprite shown when the icon source has none.</summary>
    public static object? DefaultIcon
    {
        get => s_defaultIcon.Value;
        set => s_defaultIcon.Value = value;
    }

    /// <summary>The module of a module button.</summary>
    public object? content { get; set; }

    /// <summary>The rank text.</summary>
    public Text? rankLabel;

    /// <summary>The name.</summary>
    public Text? label;

    /// <summary>The icon.</summary>
    public Image? icon;

    /// <summary>The slot index.</summary>
    public int id;

    /// <summary>Called with (slot, module) on a press.</summary>
    public Action<int, HttpModule?>? m_moduleCallback;

    /// <summary>Called on a press.</summary>
    public Action? m_shipCallback;

    /// <summary>Set once a module of a higher rank than its ship was shown; never cleared.</summary>
    public bool outfitingErrors;

    /// <summary>Shows a module in slot <paramref name="inputId"/>, checking its rank against <paramref name="currentShip"/>.</summary>
    public void Init(HttpShip? currentShip, HttpModule inputModule, int inputId)
    {
        ArgumentNullException.ThrowIfNull(inputModule);
        content = inputModule;
        SetLabel(LocalizedName(inputModule.name).ToUpperInvariant());
        var rankColor = Color.white;
        string rankText = "";
        if (currentShip is not null && inputModule.name is not (EmptyWeapon or EmptySubsystem))
        {
            int moduleRank = RankNumber(inputModule.rankId);
            int shipRank = RankNumber(currentShip.rankId);
            if (shipRank < moduleRank)
            {
                rankColor = Color.red;
                outfitingErrors = true;
            }
            rankText = IntToRoman(moduleRank);
        }
        SetRank(rankText, rankColor);
        SetAsyncIcon(inputModule.name ?? "");
        id = inputId;
    }

    /// <summary>Shows a ship's name.</summary>
    public void Init(HttpShip ship)
    {
        ArgumentNullException.ThrowIfNull(ship);
        SetLabel(LocalizedName(ship.name).ToUpperInvariant());
    }

    /// <summary>Sets the name; an empty one shows the translation of "empty".</summary>
    public void SetLabel(string labelString)
    {
        if (label is not null)
        {
            label.text = labelString.Length == 0 ? LocalizationManager.GetTermTranslation("empty") : labelString;
        }
    }

    /// <summary>Sets the rank text and colour.</summary>
    public void SetRank(string rank, Color color)
    {
        if (rankLabel is not null)
        {
            rankLabel.text = rank;
            rankLabel.color = color;
        }
    }

    /// <summary>Asks the icon source for the item's icon (the empty slots use the placeholder ship's) and shows it when it arrives.</summary>
    public void SetAsyncIcon(string resourceName)
    {
        if (resourceName is EmptySubsystem or EmptyWeapon)
        {
            resourceName = EmptyShip;
        }
        IconSource?.Invoke(resourceName, sprite =>
        {
            if (this)
            {
                SetIcon(sprite ?? DefaultIcon);
            }
        });
    }

    /// <summary>Clears and sets the icon's sprite, forcing a redraw.</summary>
    public void SetIcon(object? sprite)
    {
        if (icon is not null)
        {
            icon.sprite = null;
            icon.sprite = sprite;
        }
    }

    /// <summary>Sets the module callback.</summary>
    public void SetCallback(Action<int, HttpModule?>? callback) => m_moduleCallback = callback;

    /// <summary>Sets the ship callback.</summary>
    public void SetCallback(Action? callback) => m_shipCallback = callback;

    /// <summary>Whether a module above its ship's rank was shown.</summary>
    public bool HasOutfitingErrors() => outfitingErrors;

    /// <summary>The press: the module callback with (slot, module), then the ship callback.</summary>
    public void OnButtonPressed()
    {
        m_moduleCallback?.Invoke(id, content as HttpModule);
        m_shipCallback?.Invoke();
    }

    private static int RankNumber(string? rankId) =>
        int.TryParse(BackendManager.GetRank(rankId).name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;

    private static string LocalizedName(string? itemName) => Helpers.Utilities.ItemNameToLocalizedName(itemName ?? "");

    private static string IntToRoman(int number) => Helpers.Utilities.IntToRoman(number);
}
