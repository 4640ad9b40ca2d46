using System.Globalization;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;
using Velthornix.Game.Backend;
using Velthornix.Game.Backend.Records;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Menus;

/// <summary>One faction's standing: icon, name, description, the score on a slider from -1000 to 1000.</summary>
public class UIStandingItem : Behaviour
{
    /// <summary>The slider's ends.</summary>
    public const int StandingMaxValue = 1000;

    /// <summary>The faction's icon.</summary>
    public Image? _corpIcon;

    /// <summary>The faction's name.</summary>
    public Text? _corpName;

    /// <summary>The faction's description.</summary>
    public Text? _corpDesc;

    /// <summary>The score.</summary>
    public Text? _standingValue;

    /// <summary>The score on its slider.</summary>
    public Slider? _standingSlider;

    /// <summary>Shows <paramref name="standing"/>; "+" before a positive score, green, red when negative, white at 0.</summary>
    public void Setup(HttpMissionStanding standing)
    {
        ArgumentNullException.ThrowIfNull(standing);
        var faction = (FactionType)standing.fraction;
        bool known = Enum.IsDefined(faction);
        if (_corpIcon is { } icon && icon)
        {
            icon.sprite = known ? faction.GetIcon() : null;
        }
        if (_corpName is { } name && name)
        {
            name.text = known ? faction.GetLocalizedName() : "";
        }
        if (_corpDesc is { } desc && desc)
        {
            desc.text = known ? faction.GetLocalizedDescription() : "";
        }
        if (_standingSlider is { } slider && slider)
        {
            slider.minValue = -StandingMaxValue;
            slider.maxValue = StandingMaxValue;
            slider.SetValueWithoutNotify(standing.score);
        }
        if (_standingValue is { } value && value)
        {
            value.text = (standing.score > 0 ? "+" : "") + standing.score.ToString(CultureInfo.InvariantCulture);
            value.color = standing.score > 0 ? UiLook.Positive : standing.score < 0 ? UiLook.Negative : Color.white;
        }
    }
}
