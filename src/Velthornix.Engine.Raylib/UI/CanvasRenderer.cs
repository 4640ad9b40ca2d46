using System.Runtime.CompilerServices;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Raylib.Fonts;
using Velthornix.Engine.UI;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Velthornix.Engine.Raylib.UI;

/// <summary>
/// Draws a world's canvases over what the cameras drew: canvases by sorting order, each scaled from its reference
/// resolution to the window; within a canvas, parents before children and earlier siblings before later ones
/// (later on top), with the canvas groups' alpha; images and text, and the blinking caret of a focused input field;
/// masks as scissor rectangles, nested masks intersected.
/// </summary>
/// <remarks>
/// Needs an open window; main thread only. It installs its text measurer in each world it draws. Graphics other
/// than <see cref="Image"/> and <see cref="Text"/> are not drawn (their children are).
/// </remarks>
public sealed class CanvasRenderer : IDisposable
{
    /// <summary>How long the caret of a focused input field stays on, and off.</summary>
    public const float CaretBlinkSeconds = 0.5f;

    private readonly List<Canvas> _canvases = new();
    private readonly ConditionalWeakTable<Canvas, object> _seenCanvases = new();
    private readonly SpriteTextures _textures = new();
    private readonly ImageDrawer _images;
    private readonly RawImageDrawer _rawImages;
    private readonly TextDrawer _texts;
    private EngineWorld? _attached;
    private bool _caretShown;

    /// <summary>A renderer with the system's fonts.</summary>
    public CanvasRenderer()
        : this(new FontLibrary())
    {
    }

    /// <summary>A renderer with the given fonts (kept and disposed with the renderer).</summary>
    public CanvasRenderer(FontLibrary fonts)
    {
        Fonts = fonts ?? throw new ArgumentNullException(nameof(fonts));
        Measurer = new RaylibTextMeasurer(fonts);
        _images = new ImageDrawer(_textures);
        _rawImages = new RawImageDrawer(_textures);
        _texts = new TextDrawer(fonts);
    }

    /// <summary>The fonts text is drawn with.</summary>
    public FontLibrary Fonts { get; }

    /// <summary>The measurer installed in the worlds drawn, over <see cref="Fonts"/>.</summary>
    public RaylibTextMeasurer Measurer { get; }

    /// <summary>Installs the measurer in <paramref name="world"/>'s interface (once per world).</summary>
    public void Attach(EngineWorld world)
    {
        if (ReferenceEquals(_attached, world))
        {
            return;
        }
        _attached = world;
        var ui = UISystem.For(world);
        if (!ReferenceEquals(ui.TextMeasurer, Measurer))
        {
            ui.TextMeasurer = Measurer;
        }
    }

    /// <summary>Draws every enabled root canvas of <paramref name="world"/>, bottom first.</summary>
    public void Draw(EngineWorld world)
    {
        Attach(world);
        var ui = UISystem.For(world);
        ui.UpdateLayout();
        ui.GetCanvasesInDrawOrder(_canvases);
        if (_canvases.Count == 0)
        {
            _textures.EndFrame();
            return;
        }
        // A canvas drawn for the first time brings all its texts' characters at once (inactive ones too), so a new
        // screen rebuilds the font atlases at most once rather than text by text.
        foreach (var canvas in _canvases)
        {
            if (!_seenCanvases.TryGetValue(canvas, out _))
            {
                _seenCanvases.AddOrUpdate(canvas, canvas);
                foreach (var text in canvas.GetComponentsInChildren<Text>(includeInactive: true))
                {
                    _texts.Require(text);
                }
            }
        }
        // Interface shapes may be wound either way (mirrored scales, sweeps in both directions).
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // The caret of a focused input field blinks: half a second on, half a second off.
        _caretShown = ((long)(world.Time.unscaledTime / CaretBlinkSeconds) & 1) == 0;
        float height = RL.GetScreenHeight();
        foreach (var canvas in _canvases)
        {
            var space = new CanvasSpace(canvas.scaleFactor, height);
            DrawNode(canvas.transform, space, clip: null);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        _textures.EndFrame();
    }

    private void DrawNode(Transform t, in CanvasSpace space, Rect? clip)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy)
        {
            return;
        }
        Rect? own = clip;
        bool clipped = false;
        if (go.GetComponent<RectTransform>() is not null && Masking.TryGetOwnClip(go, out Rect mask))
        {
            Rect r = clip is Rect outer ? Rect.Intersect(outer, mask) : mask;
            if (r.width <= 0f || r.height <= 0f)
            {
                return;
            }
            own = r;
            clipped = true;
            Scissor(r, space);
        }

        var graphic = go.GetComponent<Graphic>();
        if (graphic is not null && graphic.isActiveAndEnabled && !HiddenMaskGraphic(go))
        {
            switch (graphic)
            {
                case Text text:
                    _texts.Draw(text, space);
                    break;
                case Image image:
                    _images.Draw(image, space);
                    break;
                case RawImage raw:
                    _rawImages.Draw(raw, space);
                    break;
            }
        }
        for (int i = 0; i < t.childCount; i++)
        {
            DrawNode(t.GetChild(i), space, own);
        }
        if (_caretShown && go.GetComponent<InputField>() is { isFocused: true, textComponent: { isActiveAndEnabled: true } label } field
            && label.gameObject.activeInHierarchy)
        {
            _texts.DrawCaret(label, PlainIndex(label.document.PlainText, field.caretPosition), space);
        }

        if (clipped)
        {
            if (clip is Rect outer)
            {
                Scissor(outer, space);
            }
            else
            {
                RL.EndScissorMode();
            }
        }
    }

    /// <summary>
    /// The index in the shown text of the caret's index in the field's text: the shown text is the field's text
    /// with a zero-width space after each escaped "&lt;".
    /// </summary>
    private static int PlainIndex(string shown, int caret)
    {
        int count = 0;
        for (int i = 0; i < shown.Length; i++)
        {
            if (count == caret)
            {
                return i;
            }
            if (shown[i] != RichText.ZeroWidthSpace)
            {
                count++;
            }
        }
        return shown.Length;
    }

    private static bool HiddenMaskGraphic(GameObject go) => go.GetComponent<Mask>() is { showMaskGraphic: false } m && m.isActiveAndEnabled;

    private static void Scissor(Rect r, in CanvasSpace space)
    {
        var s = space.ToScreen(r);
        int x0 = (int)MathF.Floor(s.X);
        int y0 = (int)MathF.Floor(s.Y);
        int x1 = (int)MathF.Ceiling(s.X + s.Width);
        int y1 = (int)MathF.Ceiling(s.Y + s.Height);
        RL.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <inheritdoc />
    public void Dispose()
    {
        _textures.Dispose();
        Fonts.Dispose();
    }
}
