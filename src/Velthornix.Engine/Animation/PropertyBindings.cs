using System.Collections.Concurrent;
using Velthornix.Engine.Core;
using Velthornix.Engine.UI;

namespace Velthornix.Engine.Animation;

/// <summary>
/// The properties a clip may animate: a setter per (target type, property name), registered in code. Data names a
/// property; only registered names resolve, and nothing is found by reflection.
/// </summary>
/// <remarks>
/// A property registered on a base type applies to its derived types. The engine registers the transform's
/// local position, scale and Euler angles per axis ("localPosition.x"...), the rectangle's "anchoredPosition.x/y"
/// and "sizeDelta.x/y", the canvas group's "alpha", a graphic's "color.r/g/b/a", an image's "fillAmount",
/// a behaviour's "enabled" and a game object's "active" (on above 0.5). Thread-safe.
/// </remarks>
public static class PropertyBindings
{
    // Process-wide by nature: a registry of setters per component type, the same in every world.
    private static readonly ConcurrentDictionary<(Type, string), Action<object, float>> s_setters = new();

    static PropertyBindings()
    {
        Register<Transform>("localPosition.x", static (t, v) => t.localPosition = t.localPosition with { X = v });
        Register<Transform>("localPosition.y", static (t, v) => t.localPosition = t.localPosition with { Y = v });
        Register<Transform>("localPosition.z", static (t, v) => t.localPosition = t.localPosition with { Z = v });
        Register<Transform>("localScale.x", static (t, v) => t.localScale = t.localScale with { X = v });
        Register<Transform>("localScale.y", static (t, v) => t.localScale = t.localScale with { Y = v });
        Register<Transform>("localScale.z", static (t, v) => t.localScale = t.localScale with { Z = v });
        Register<Transform>("localEulerAngles.x", static (t, v) => t.localEulerAngles = t.localEulerAngles with { X = v });
        Register<Transform>("localEulerAngles.y", static (t, v) => t.localEulerAngles = t.localEulerAngles with { Y = v });
        Register<Transform>("localEulerAngles.z", static (t, v) => t.localEulerAngles = t.localEulerAngles with { Z = v });
        Register<RectTransform>("anchoredPosition.x", static (r, v) => r.anchoredPosition = r.anchoredPosition with { X = v });
        Register<RectTransform>("anchoredPosition.y", static (r, v) => r.anchoredPosition = r.anchoredPosition with { Y = v });
        Register<RectTransform>("sizeDelta.x", static (r, v) => r.sizeDelta = r.sizeDelta with { X = v });
        Register<RectTransform>("sizeDelta.y", static (r, v) => r.sizeDelta = r.sizeDelta with { Y = v });
        Register<CanvasGroup>("alpha", static (g, v) => g.alpha = v);
        Register<Graphic>("color.r", static (g, v) => g.color = g.color with { r = v });
        Register<Graphic>("color.g", static (g, v) => g.color = g.color with { g = v });
        Register<Graphic>("color.b", static (g, v) => g.color = g.color with { b = v });
        Register<Graphic>("color.a", static (g, v) => g.color = g.color with { a = v });
        Register<Image>("fillAmount", static (i, v) => i.fillAmount = v);
        Register<Behaviour>("enabled", static (b, v) => b.enabled = v > 0.5f);
        Register<GameObject>("active", static (go, v) => go.SetActive(v > 0.5f));
    }

    /// <summary>Registers (or replaces) the setter of <paramref name="property"/> on <typeparamref name="T"/>.</summary>
    /// <typeparam name="T">A component type, or <see cref="GameObject"/>.</typeparam>
    public static void Register<T>(string property, Action<T, float> setter) where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(property);
        ArgumentNullException.ThrowIfNull(setter);
        s_setters[(typeof(T), property)] = (target, value) => setter((T)target, value);
    }

    /// <summary>Finds the setter of <paramref name="property"/> for <paramref name="type"/> or its nearest base type.</summary>
    public static bool TryGetSetter(Type type, string property, out Action<object, float> setter)
    {
        for (Type? t = type; t is not null; t = t.BaseType)
        {
            if (s_setters.TryGetValue((t, property), out setter!))
            {
                return true;
            }
        }
        setter = null!;
        return false;
    }

    /// <summary>Whether a property is registered for the type or a base type.</summary>
    public static bool IsRegistered(Type type, string property) => TryGetSetter(type, property, out _);
}
