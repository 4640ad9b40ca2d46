using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;

namespace Velthornix.Engine.UI;

/// <summary>
/// Turns the pointer and the keyboard into interface events, once per frame in the input phase: enter and exit,
/// down, up, click, begin-drag, drag and end-drag on the topmost raycast target; keyboard text to the selected
/// object; Escape as the back key.
/// </summary>
/// <remarks>
/// <para>The target is the topmost graphic under the pointer that takes hits: canvases by sorting order, then
/// within a canvas later siblings above earlier ones and children above parents. Canvas groups that do not
/// block raycasts, masks that clip the point and raycast filters that refuse it let the pointer through to what
/// lies below.</para>
/// <para>Events bubble: each goes to the nearest object, from the target upward, with a handler for it. A click
/// is sent on release when the release is over the object that took the press. A drag starts once the pointer
/// moves <see cref="pixelDragThreshold"/> pixels from where it was pressed; if the drag goes to another object
/// than the press (a scroll view around a button), the press gets its up at once and no click follows; if the
/// same object handles both, the click still comes on release, before the end of the drag, so the handler can
/// tell a tap from the end of a drag.</para>
/// </remarks>
public sealed class EventSystem : IEngineSystem
{
    private static readonly Logger s_log = Log.For("EventSystem");

    private readonly EngineWorld _world;
    private readonly UISystem _ui;
    private readonly PointerEventData _pointerData;
    private readonly BaseEventData _baseData;
    private List<GameObject> _hovered = new();
    private List<GameObject> _nextHovered = new();
    private GameObject? _selected;
    private bool _selecting;
    private bool _pressed;
    private Vector2 _lastPosition;
    private bool _hasLastPosition;
    private GameObject? _lastClickTarget;
    private bool _hitCached;
    private Vector2 _hitPosition;
    private int _hitLayout;
    private int _hitHierarchy;
    private int _hitRaycast;
    private GameObject? _hitTarget;
    private bool _sawFilter;

    private EventSystem(EngineWorld world)
    {
        _world = world;
        _ui = UISystem.For(world);
        _pointerData = new PointerEventData(this);
        _baseData = new BaseEventData(this);
    }

    /// <summary>The event system of <paramref name="world"/>, created and added to it on first use.</summary>
    public static EventSystem For(EngineWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var system = world.GetSystem<EventSystem>();
        if (system is null)
        {
            system = new EventSystem(world);
            world.AddSystem(system);
        }
        return system;
    }

    /// <summary>The event system of the current world.</summary>
    public static EventSystem current => For(EngineWorld.Current);

    /// <summary>The pointer read each frame; null for none.</summary>
    public IPointerSource? pointer { get; set; }

    /// <summary>The keyboard read each frame; null for none.</summary>
    public ITextInputSource? textInput { get; set; }

    /// <summary>Pixels the pointer must move while pressed before a drag starts (10).</summary>
    public float pixelDragThreshold { get; set; } = 10f;

    /// <summary>Seconds within which a second click counts as a double click.</summary>
    public float doubleClickTime { get; set; } = 0.3f;

    /// <summary>Whether the whole event system is switched on.</summary>
    public bool enabled { get; set; } = true;

    /// <summary>The selected object (keyboard focus), or null.</summary>
    public GameObject? currentSelectedGameObject => _selected is { IsDestroyed: false } ? _selected : null;

    /// <summary>The pointer's data as of the last frame.</summary>
    public PointerEventData pointerData => _pointerData;

    /// <summary>True from the input phase of a frame in which the back key (Escape) went down until the next frame's input phase.</summary>
    public bool backKeyPressed { get; private set; }

    /// <summary>Raised in the input phase of a frame in which the back key (Escape) went down.</summary>
    public event Action? BackKeyPressed;

    /// <summary>Whether the pointer is over a raycast target (so a click there is the interface's, not the game's).</summary>
    public bool IsPointerOverGameObject() => _pointerData.pointerCurrentRaycast is { IsDestroyed: false };

    /// <summary>Selects <paramref name="go"/> (null clears the selection), sending deselect and select.</summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        if (_selecting)
        {
            s_log.Error("Selection changed while a selection change was being handled; ignored.");
            return;
        }
        var old = currentSelectedGameObject;
        if (ReferenceEquals(old, go))
        {
            return;
        }
        _selecting = true;
        try
        {
            ExecuteEvents.Execute(old, _baseData, ExecuteEvents.Deselect);
            _selected = go;
            ExecuteEvents.Execute(go, _baseData, ExecuteEvents.Select);
        }
        finally
        {
            _selecting = false;
        }
    }

    /// <summary>The topmost raycast target at a screen point (pixels, origin bottom left), or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        var canvases = _ui.SortedCanvases;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.isActiveAndEnabled || !c.isRootCanvas)
            {
                continue;
            }
            Vector2 cp = c.ScreenToCanvas(screenPoint);
            var rt = c.rectTransform;
            rt.GetPlacement(out Vector2 pivot, out Vector2 scale, out Vector2 size);
            var hit = RaycastNode(rt, pivot, scale, size, cp, screenPoint, blocks: true, c.gameObject);
            if (hit is not null)
            {
                return hit;
            }
        }
        return null;
    }

    // Walks a tree in reverse draw order (last child first, children before their parent), carrying each
    // rectangle's placement down so no rectangle is recomputed from the root.
    private Graphic? RaycastNode(RectTransform rt, Vector2 pivot, Vector2 scale, Vector2 size,
        Vector2 canvasPoint, Vector2 screenPoint, bool blocks, GameObject canvasObject)
    {
        var go = rt.gameObject;
        if (!go.activeInHierarchy)
        {
            return null;
        }
        var group = go.GetComponent<CanvasGroup>();
        if (group is not null && group.isActiveAndEnabled)
        {
            blocks = group.ignoreParentGroups ? group.blocksRaycasts : blocks && group.blocksRaycasts;
        }
        if (Masking.TryGetOwnClip(go, out Rect clip) && !clip.Contains(canvasPoint))
        {
            return null;
        }
        var t = go.transform;
        Vector2 pivotFraction = rt.pivot;
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).gameObject;
            var childRect = child.GetComponent<RectTransform>();
            if (childRect is null || !child.activeInHierarchy)
            {
                continue;
            }
            childRect.PlaceInParent(pivotFraction, pivot, scale, size, out Vector2 cp, out Vector2 cs, out Vector2 csize);
            var hit = RaycastNode(childRect, cp, cs, csize, canvasPoint, screenPoint, blocks, canvasObject);
            if (hit is not null)
            {
                return hit;
            }
        }
        if (!blocks)
        {
            return null;
        }
        var g = go.GetComponent<Graphic>();
        if (g is null || !g.isActiveAndEnabled || !g.raycastTarget || !rt.WorldRectOf(pivot, scale, size).Contains(canvasPoint))
        {
            return null;
        }
        return PassesFilters(go, screenPoint, canvasObject) ? g : null;
    }

    private bool PassesFilters(GameObject go, Vector2 screenPoint, GameObject canvasObject)
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var list = t.gameObject.Components;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is ICanvasRaycastFilter f && !list[i].IsDestroyed && list[i] is not Behaviour { isActiveAndEnabled: false })
                {
                    _sawFilter = true;
                    if (!f.IsRaycastLocationValid(screenPoint))
                    {
                        return false;
                    }
                }
            }
            if (ReferenceEquals(t.gameObject, canvasObject))
            {
                break;
            }
        }
        return true;
    }

    /// <inheritdoc />
    public void Run(EngineWorld world, FramePhase phase)
    {
        if (phase != FramePhase.Input)
        {
            return;
        }
        _ui.UpdateLayout();
        pointer?.Update();
        textInput?.Update();
        backKeyPressed = false;
        if (!enabled)
        {
            return;
        }
        if (textInput is not null && textInput.WasPressed(UIKey.Escape))
        {
            backKeyPressed = true;
            try
            {
                BackKeyPressed?.Invoke();
            }
            catch (Exception ex)
            {
                s_log.Error($"A back-key handler failed: {ex}");
            }
        }
        if (pointer is not null)
        {
            ProcessPointer(pointer);
        }
        if (textInput is not null && currentSelectedGameObject is { } selected)
        {
            ExecuteEvents.Execute(selected, textInput, ExecuteEvents.TextInput);
        }
    }

    private void ProcessPointer(IPointerSource source)
    {
        var d = _pointerData;
        Vector2 position = source.Position;
        d.delta = _hasLastPosition ? position - _lastPosition : Vector2.Zero;
        _lastPosition = position;
        _hasLastPosition = true;
        d.position = position;
        d.scrollDelta = source.ScrollDelta;
        d.Reset();

        var target = PointerTarget(position);
        d.pointerCurrentRaycast = target;

        if (source.ButtonDown)
        {
            ProcessPress(target);
        }
        ProcessEnterExit(target);
        if (_pressed && d.IsPointerMoving())
        {
            ProcessDrag();
        }
        if (source.ButtonUp && _pressed)
        {
            ProcessRelease(target);
        }
        if (d.scrollDelta != Vector2.Zero)
        {
            ExecuteEvents.ExecuteHierarchy(target, d, ExecuteEvents.Scroll);
        }
    }

    // The hit of a pointer at rest over an unchanged interface is the last one: the walk runs again only when the
    // pointer moved, a rectangle moved, the tree changed or a hit setting changed, or when a raycast filter (whose
    // answer may change by itself) took part in the last walk.
    private GameObject? PointerTarget(Vector2 position)
    {
        int layout = _ui.LayoutVersion;
        int hierarchy = _ui.HierarchyVersion;
        int raycast = _ui.RaycastVersion;
        if (_hitCached && position == _hitPosition && layout == _hitLayout && hierarchy == _hitHierarchy && raycast == _hitRaycast
            && (_hitTarget is null || !_hitTarget.IsDestroyed))
        {
            return _hitTarget;
        }
        _sawFilter = false;
        var target = Raycast(position)?.gameObject;
        _hitCached = !_sawFilter;
        _hitPosition = position;
        _hitLayout = layout;
        _hitHierarchy = hierarchy;
        _hitRaycast = raycast;
        _hitTarget = target;
        return target;
    }

    private void ProcessPress(GameObject? target)
    {
        var d = _pointerData;
        d.eligibleForClick = true;
        d.dragging = false;
        d.useDragThreshold = true;
        d.pressPosition = d.position;

        var selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(target);
        if (!ReferenceEquals(selectHandler, currentSelectedGameObject))
        {
            SetSelectedGameObject(selectHandler);
        }

        var pressed = ExecuteEvents.ExecuteHierarchy(target, d, ExecuteEvents.PointerDown)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        float now = _world.Time.unscaledTime;
        if (pressed is not null && ReferenceEquals(pressed, _lastClickTarget) && now - d.clickTime < doubleClickTime)
        {
            d.clickCount++;
        }
        else
        {
            d.clickCount = 1;
        }
        d.clickTime = now;
        _lastClickTarget = pressed;
        d.pointerPress = pressed;
        d.rawPointerPress = target;
        d.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(target);
        _pressed = true;
    }

    private void ProcessDrag()
    {
        var d = _pointerData;
        if (d.pointerDrag is null)
        {
            return;
        }
        if (!d.dragging)
        {
            float threshold = pixelDragThreshold;
            if (!d.useDragThreshold || (d.position - d.pressPosition).LengthSquared() >= threshold * threshold)
            {
                ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.BeginDrag);
                d.dragging = true;
            }
        }
        if (!d.dragging)
        {
            return;
        }
        if (d.pointerPress is not null && !ReferenceEquals(d.pointerPress, d.pointerDrag))
        {
            ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.PointerUp);
            d.eligibleForClick = false;
            d.pointerPress = null;
            d.rawPointerPress = null;
        }
        ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.Drag);
    }

    private void ProcessRelease(GameObject? target)
    {
        var d = _pointerData;
        ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.PointerUp);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        if (d.pointerPress is not null && ReferenceEquals(d.pointerPress, clickHandler) && d.eligibleForClick)
        {
            ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.PointerClick);
        }
        if (d.pointerDrag is not null && d.dragging)
        {
            ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.EndDrag);
        }
        d.pointerPress = null;
        d.rawPointerPress = null;
        d.pointerDrag = null;
        d.dragging = false;
        _pressed = false;
    }

    private void ProcessEnterExit(GameObject? target)
    {
        var d = _pointerData;
        var old = d.pointerEnter is { IsDestroyed: false } e ? e : null;
        if (ReferenceEquals(old, target))
        {
            return;
        }
        _nextHovered.Clear();
        for (var t = target?.transform; t is not null; t = t.parent)
        {
            _nextHovered.Add(t.gameObject);
        }
        // Exit the objects no longer under the pointer, innermost first; then enter the new ones, innermost first.
        for (int i = 0; i < _hovered.Count; i++)
        {
            var go = _hovered[i];
            if (!go.IsDestroyed && !_nextHovered.Contains(go))
            {
                ExecuteEvents.Execute(go, d, ExecuteEvents.PointerExit);
            }
        }
        d.pointerEnter = target;
        for (int i = 0; i < _nextHovered.Count; i++)
        {
            var go = _nextHovered[i];
            if (!_hovered.Contains(go))
            {
                ExecuteEvents.Execute(go, d, ExecuteEvents.PointerEnter);
            }
        }
        (_hovered, _nextHovered) = (_nextHovered, _hovered);
        _nextHovered.Clear();
    }
}
