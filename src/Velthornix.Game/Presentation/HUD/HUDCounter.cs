using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.UI;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Presentation.HUD;

/// <summary>
/// The battle HUD's floating damage numbers: one per hit object, renewed and summed by further hits, at most 26
/// alive. The battle HUD owns the one instance of its world; outside a battle there is none.
/// </summary>
/// <remarks>Main thread only.</remarks>
public partial class HUDCounter : SingletonBehaviour<HUDCounter>
{
    /// <summary>A new number is refused while more than this many live (so 26 can be alive, not 27).</summary>
    public const int COUNTER_MAXIMUM_TEXTS = 25;

    /// <summary>The live numbers.</summary>
    public List<HUDCounterElement> counterElements = [];

    /// <summary>The number template.</summary>
    public HUDCounterElement? counterTextReference;

    /// <summary>Where the numbers live.</summary>
    public RectTransform? counterPanel;

    /// <summary>The counter of the current world, or null.</summary>
    public static HUDCounter? Instance => Registered;

    /// <summary>
    /// A floating number of <paramref name="damage"/> on <paramref name="attachObject"/>, or the number already on it
    /// renewed with the damage added; nothing while damage numbers are switched off or more than
    /// <see cref="COUNTER_MAXIMUM_TEXTS"/> live.
    /// </summary>
    public virtual void CreateText(Transform? attachObject, int damage, Color color)
    {
        counterElements.RemoveAll(e => !e);
        if (!GraphicsUtilities.DamageIndicator || counterElements.Count > COUNTER_MAXIMUM_TEXTS)
        {
            return;
        }
        if (GetAttachedHudCounter(attachObject) is { } live)
        {
            live.ResetLiveParams();
            live.AddValue(damage);
            live.SetText(((int)live.GetValue()).ToString(System.Globalization.CultureInfo.InvariantCulture));
            live.SetColor(color);
            live.PlayAnimation();
            return;
        }
        if (!counterTextReference)
        {
            return;
        }
        var element = Instantiate(counterTextReference!, transform, false);
        if (counterPanel)
        {
            element.transform.SetParent(counterPanel!.transform, false);
        }
        element.gameObject.SetActive(true);
        element.Setup(attachObject, damage, color);
        element.UpdatePosition();
        element.PlayAnimation();
        counterElements.Add(element);
    }

    /// <summary>The first live number attached to <paramref name="attachObject"/>, or null.</summary>
    public HUDCounterElement? GetAttachedHudCounter(Transform? attachObject)
    {
        if (attachObject is null)
        {
            return null;
        }
        foreach (var e in counterElements)
        {
            if (e && ReferenceEquals(e.GetTextAttachObject(), attachObject))
            {
                return e;
            }
        }
        return null;
    }

    /// <summary>Forgets <paramref name="element"/> (it tells the counter when it is destroyed).</summary>
    public void OnDestroyHUDCounterEvent(HUDCounterElement element) => counterElements.Remove(element);
}
