using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;

namespace Velthornix.Engine.UI;

/// <summary>
/// The interface of one world: the screen size the host reports, the enabled canvases in draw order, the text
/// measurer, and the layout pass that runs when something changed.
/// </summary>
/// <remarks>
/// Created on first use and added to the world's systems. The layout pass runs at the start of the input phase
/// (so hits see the current layout) and at the start of the drawing phase; when nothing changed it costs two version
/// comparisons and allocates nothing (the layout groups' children are checked only after the object tree changed).
/// </remarks>
public sealed class UISystem : IEngineSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<LayoutGroup> _layoutGroups = new();
    private Vector2 _screenSize = new(1920f, 1080f);
    private ITextMeasurer _textMeasurer = FixedAdvanceTextMeasurer.Default;
    private long _enableCounter;
    private bool _canvasOrderDirty;
    private readonly EngineWorld _world;
    private int _layoutVersion = 1;
    private int _builtVersion;
    private int _raycastVersion;
    private int _checkedHierarchy = -1;

    private UISystem(EngineWorld world) => _world = world;

    /// <summary>The interface of <paramref name="world"/>, created and added to it on first use.</summary>
    public static UISystem For(EngineWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var system = world.GetSystem<UISystem>();
        if (system is null)
        {
            system = new UISystem(world);
            world.AddSystem(system);
        }
        return system;
    }

    /// <summary>The interface of the current world.</summary>
    public static UISystem Current => For(EngineWorld.Current);

    /// <summary>The screen (window) size in pixels, set by the host; 1920x1080 until it does.</summary>
    public Vector2 ScreenSize
    {
        get => _screenSize;
        set
        {
            if (value.X < 0f || value.Y < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A screen size cannot be negative.");
            }
            if (_screenSize != value)
            {
                _screenSize = value;
                MarkLayoutDirty();
            }
        }
    }

    /// <summary>Measures text for wrapping and preferred sizes; the window installs one that reads the real font.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _textMeasurer;
        set
        {
            _textMeasurer = value ?? throw new ArgumentNullException(nameof(value));
            MarkLayoutDirty();
        }
    }

    /// <summary>Bumped by every change that can move a rectangle or a preferred size.</summary>
    internal int LayoutVersion => _layoutVersion;

    /// <summary>Marks the layout of this world for a rebuild before the next hit test or drawing.</summary>
    public void MarkLayoutDirty() => _layoutVersion++;

    /// <summary>Bumped by changes that can change what the pointer hits without moving a rectangle.</summary>
    internal int RaycastVersion => _raycastVersion;

    /// <summary>The object tree's version the pointer's cached hit was taken at.</summary>
    internal int HierarchyVersion => _world.HierarchyVersion;

    internal static void MarkRaycastDirty(Component c)
    {
        if (c.attachedObject?.World.GetSystem<UISystem>() is { } ui)
        {
            ui._raycastVersion++;
        }
    }

    internal static void MarkLayoutDirty(Component c)
    {
        if (c.gameObject.World.GetSystem<UISystem>() is { } ui)
        {
            ui.MarkLayoutDirty();
        }
    }

    /// <summary>Copies the enabled root canvases into <paramref name="result"/>, bottom first (draw order).</summary>
    public void GetCanvasesInDrawOrder(List<Canvas> result)
    {
        ArgumentNullException.ThrowIfNull(result);
        result.Clear();
        SortCanvases();
        foreach (var c in _canvases)
        {
            if (c.isActiveAndEnabled && c.isRootCanvas)
            {
                result.Add(c);
            }
        }
    }

    /// <summary>The enabled canvases sorted bottom first (nested ones included; callers skip them).</summary>
    internal List<Canvas> SortedCanvases
    {
        get
        {
            SortCanvases();
            return _canvases;
        }
    }

    internal void RegisterCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            canvas.EnableOrder = ++_enableCounter;
            _canvases.Add(canvas);
            _canvasOrderDirty = true;
            MarkLayoutDirty();
        }
    }

    internal void UnregisterCanvas(Canvas canvas)
    {
        if (_canvases.Remove(canvas))
        {
            MarkLayoutDirty();
        }
    }

    internal void CanvasOrderChanged()
    {
        _canvasOrderDirty = true;
        _raycastVersion++;
    }

    internal void RegisterLayoutGroup(LayoutGroup group)
    {
        if (!_layoutGroups.Contains(group))
        {
            _layoutGroups.Add(group);
        }
        MarkLayoutDirty();
    }

    internal void UnregisterLayoutGroup(LayoutGroup group)
    {
        _layoutGroups.Remove(group);
        MarkLayoutDirty();
    }

    private void SortCanvases()
    {
        if (!_canvasOrderDirty)
        {
            return;
        }
        _canvasOrderDirty = false;
        // Insertion sort: stable, allocation-free, and the list is short and nearly sorted.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Compare(_canvases[j], c) > 0)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private static int Compare(Canvas a, Canvas b)
    {
        int byOrder = a.sortingOrder.CompareTo(b.sortingOrder);
        return byOrder != 0 ? byOrder : a.EnableOrder.CompareTo(b.EnableOrder);
    }

    /// <summary>Rebuilds the layout of every canvas when something changed since the last build.</summary>
    public void UpdateLayout()
    {
        // A group's children can only have changed (added, removed, reordered, switched, made to ignore layout)
        // when the object tree did; at rest this is one comparison.
        int hierarchy = _world.HierarchyVersion;
        if (hierarchy != _checkedHierarchy)
        {
            _checkedHierarchy = hierarchy;
            foreach (var g in _layoutGroups)
            {
                if (g.isActiveAndEnabled && g.ChildrenChanged())
                {
                    MarkLayoutDirty();
                    break;
                }
            }
        }
        if (_builtVersion == _layoutVersion)
        {
            return;
        }
        SortCanvases();
        foreach (var c in _canvases)
        {
            if (c.isActiveAndEnabled && c.isRootCanvas)
            {
                LayoutRebuilder.Rebuild(c.transform);
            }
        }
        // Building only sets driven values, so the tree is now clean.
        _builtVersion = _layoutVersion;
    }

    /// <inheritdoc />
    public void Run(EngineWorld world, FramePhase phase)
    {
        if (phase is FramePhase.Input or FramePhase.Render)
        {
            UpdateLayout();
        }
    }
}
