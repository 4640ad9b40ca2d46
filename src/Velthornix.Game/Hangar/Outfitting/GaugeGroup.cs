using Velthornix.Engine.Localization;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Hangar.Outfitting;

/// <summary>
/// A row of characteristic gauges (<see cref="radialsInfo"/>; gauge i is <c>radialsInfo[i]</c>) that shows one item
/// and compares candidates against it. The derived groups decide which gauge shows which characteristic.
/// </summary>
/// <remarks>Main thread only. Values reach the gauges in single precision; one that is not finite shows as 0.</remarks>
public abstract class GaugeGroup : UIObject
{
    /// <summary>The postfix of the gauges that show a factor in percent.</summary>
    public const string PercentPostfix = "%";

    /// <summary>The gauges, in layout order; at least nine.</summary>
    public UIRadialInfo[] radialsInfo = [];

    /// <summary>
    /// A group is one of the item panel's bodies, which switch in quick succession: a fade asked for while another
    /// runs is carried out after it, so a body fading in when the view changes again still fades out.
    /// </summary>
    protected GaugeGroup() => laterRequestWins = true;

    /// <summary>Every gauge back to its item's value in the normal colour.</summary>
    public virtual void Reset()
    {
        foreach (var gauge in radialsInfo)
        {
            gauge?.Reset();
        }
    }

    /// <summary>Every gauge to its empty state (title "-", value "0.00").</summary>
    public virtual void ResetInfo()
    {
        foreach (var gauge in radialsInfo)
        {
            gauge?.SetDefaultValue();
        }
    }

    /// <summary>
    /// Sets gauge <paramref name="index"/> up for the item (<paramref name="compare"/> false) or compares the
    /// candidate's value with it, titled with the translation of <paramref name="term"/>.
    /// </summary>
    protected void Gauge(int index, bool compare, string term, double value, string postfix = "", bool invert = false)
    {
        if ((uint)index >= (uint)radialsInfo.Length || radialsInfo[index] is not { } gauge)
        {
            return;
        }
        float shown = Finite(value);
        string title = LocalizationManager.GetTermTranslation(term);
        if (compare)
        {
            gauge.Compare(title, shown, postfix);
        }
        else
        {
            gauge.Init(title, shown, postfix, invert);
        }
    }

    /// <summary>Gauge <paramref name="index"/> compared by value alone (title kept, postfix cleared).</summary>
    protected void CompareValue(int index, double value)
    {
        if ((uint)index < (uint)radialsInfo.Length && radialsInfo[index] is { } gauge)
        {
            gauge.Compare(Finite(value));
        }
    }

    /// <summary>Shows or hides gauge <paramref name="index"/>.</summary>
    protected void SetGaugeShown(int index, bool shown)
    {
        if ((uint)index < (uint)radialsInfo.Length && radialsInfo[index] is { } gauge && gauge.gameObject.activeSelf != shown)
        {
            gauge.gameObject.SetActive(shown);
        }
    }

    /// <summary><paramref name="numerator"/> / <paramref name="divisor"/>; 0 for a divisor that is 0 or not finite.</summary>
    public static double Ratio(double numerator, double divisor) =>
        divisor == 0d || !double.IsFinite(divisor) ? 0d : numerator / divisor;

    private static float Finite(double value)
    {
        float single = (float)value;
        return float.IsFinite(single) ? single : 0f;
    }
}
