using Velthornix.Engine.Core;
using Velthornix.Engine.Logging;

namespace Velthornix.Engine.UI;

/// <summary>Delivers interface events to the handler components of an object or of its nearest handling ancestor.</summary>
/// <remarks>A handler that throws is logged; the other handlers and the event system carry on.</remarks>
public static class ExecuteEvents
{
    private static readonly Logger s_log = Log.For("EventSystem");

    internal static readonly Action<IPointerDownHandler, PointerEventData> PointerDown = static (h, d) => h.OnPointerDown(d);
    internal static readonly Action<IPointerUpHandler, PointerEventData> PointerUp = static (h, d) => h.OnPointerUp(d);
    internal static readonly Action<IPointerClickHandler, PointerEventData> PointerClick = static (h, d) => h.OnPointerClick(d);
    internal static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, d) => h.OnBeginDrag(d);
    internal static readonly Action<IDragHandler, PointerEventData> Drag = static (h, d) => h.OnDrag(d);
    internal static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, d) => h.OnEndDrag(d);
    internal static readonly Action<IPointerEnterHandler, PointerEventData> PointerEnter = static (h, d) => h.OnPointerEnter(d);
    internal static readonly Action<IPointerExitHandler, PointerEventData> PointerExit = static (h, d) => h.OnPointerExit(d);
    internal static readonly Action<IScrollHandler, PointerEventData> Scroll = static (h, d) => h.OnScroll(d);
    internal static readonly Action<ISelectHandler, BaseEventData> Select = static (h, d) => h.OnSelect(d);
    internal static readonly Action<IDeselectHandler, BaseEventData> Deselect = static (h, d) => h.OnDeselect(d);
    internal static readonly Action<ITextInputHandler, ITextInputSource> TextInput = static (h, d) => h.OnTextInput(d);

    /// <summary>Whether the object has an enabled component handling <typeparamref name="T"/>.</summary>
    public static bool CanHandle<T>(GameObject? go) where T : class
    {
        if (go is null || go.IsDestroyed || !go.activeInHierarchy)
        {
            return false;
        }
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T && Usable(list[i]))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The object itself or its nearest ancestor that handles <typeparamref name="T"/>, or null.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.transform; t is not null; t = t.parent)
        {
            if (CanHandle<T>(t.gameObject))
            {
                return t.gameObject;
            }
        }
        return null;
    }

    /// <summary>Runs <paramref name="call"/> on every enabled handler component of <paramref name="go"/>.</summary>
    /// <returns>Whether any handler ran.</returns>
    public static bool Execute<T, TData>(GameObject? go, TData data, Action<T, TData> call) where T : class
    {
        if (go is null || go.IsDestroyed || !go.activeInHierarchy)
        {
            return false;
        }
        var list = go.Components;
        bool any = false;
        // Index loop over the count at the start: handlers may add components.
        for (int i = 0, n = list.Count; i < n && i < list.Count; i++)
        {
            if (list[i] is T handler && Usable(list[i]))
            {
                any = true;
                try
                {
                    call(handler, data);
                }
                catch (Exception ex)
                {
                    s_log.Error($"{typeof(T).Name} of {list[i].GetType().Name} on '{go.name}' failed: {ex}");
                }
            }
        }
        return any;
    }

    /// <summary>Runs <paramref name="call"/> on the nearest object, from <paramref name="go"/> upward, that handles <typeparamref name="T"/>.</summary>
    /// <returns>The object that handled the event, or null.</returns>
    public static GameObject? ExecuteHierarchy<T, TData>(GameObject? go, TData data, Action<T, TData> call) where T : class
    {
        var target = GetEventHandler<T>(go);
        if (target is not null)
        {
            Execute(target, data, call);
        }
        return target;
    }

    private static bool Usable(Component c) => !c.IsDestroyed && c is not Behaviour { isActiveAndEnabled: false };
}
