using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.UI;

namespace Velthornix.Benchmarks.UI;

/// <summary>
/// Layout and pointer hit tests over a canvas of 500 elements (50 rows of 10 images under vertical and
/// horizontal layout groups). The steady-state cases must not allocate: nothing changed, so the layout is not
/// rebuilt and the hit test walks the tree without allocating.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmark
{
    private HeadlessHost _host = null!;
    private UISystem _ui = null!;
    private EventSystem _events = null!;
    private SyntheticPointer _pointer = null!;
    private RectTransform _root = null!;
    private LayoutElement _firstCell = null!;
    private float _toggle;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _ui = UISystem.For(_host.World);
        _ui.ScreenSize = new Vector2(1920, 1080);
        _events = EventSystem.For(_host.World);
        _pointer = new SyntheticPointer();
        _events.pointer = _pointer;

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var rootGo = new GameObject("List");
        rootGo.transform.SetParent(canvas.transform, false);
        _root = RectTransform.Of(rootGo);
        _root.anchorMin = Vector2.Zero;
        _root.anchorMax = Vector2.One;
        _root.sizeDelta = Vector2.Zero;
        rootGo.AddComponent<VerticalLayoutGroup>().spacing = 2;
        for (int row = 0; row < 50; row++)
        {
            var rowGo = new GameObject("Row " + row);
            rowGo.transform.SetParent(rootGo.transform, false);
            RectTransform.Of(rowGo);
            rowGo.AddComponent<HorizontalLayoutGroup>().spacing = 2;
            for (int col = 0; col < 10; col++)
            {
                var cell = new GameObject("Cell " + col);
                cell.transform.SetParent(rowGo.transform, false);
                cell.AddComponent<Image>();
                var le = cell.AddComponent<LayoutElement>();
                le.preferredWidth = 100;
                le.preferredHeight = 18;
                _firstCell ??= le;
            }
        }
        _pointer.MoveTo(960, 540);
        _host.StepFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>The per-frame layout check when nothing changed.</summary>
    [Benchmark]
    public void LayoutWhenNothingChanged() => _ui.UpdateLayout();

    /// <summary>A full layout of the 500 elements after a change.</summary>
    [Benchmark]
    public void LayoutAfterChange()
    {
        _toggle = _toggle == 0f ? 1f : 0f;
        _firstCell.preferredWidth = 100 + _toggle;
        _ui.UpdateLayout();
    }

    /// <summary>The topmost target under the pointer.</summary>
    /// <remarks>Returns a plain bool: the generated benchmark project sees no engine types.</remarks>
    [Benchmark]
    public bool Raycast() => _events.Raycast(new Vector2(960, 540)) is not null;

    /// <summary>
    /// A whole headless frame with the pointer resting over the canvas and nothing changed: no layout and no hit test
    /// walk the tree (the target is at most 20 microseconds).
    /// </summary>
    [Benchmark]
    public void FrameWithPointerAtRest() => _host.Step();

    /// <summary>A whole headless frame with the pointer moving one pixel: the hit test walks the tree, the layout does not.</summary>
    [Benchmark]
    public void FrameWithPointerMoving()
    {
        _toggle = _toggle == 0f ? 1f : 0f;
        _pointer.MoveTo(960 + _toggle, 540);
        _host.Step();
    }
}
