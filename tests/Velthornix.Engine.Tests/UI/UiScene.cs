/*
 * Gives interface tests a world without a window, driven by hand. The constructor creates the
 * host, looks up the UI and event systems of its world and connects the synthetic pointer and
 * keyboard to them. A test then builds a tree from a canvas with Rect, With and ImageAt, and
 * advances time through Frame, Frames or Tap. Disposing the scene disposes the host.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.UI;

namespace Velthornix.Engine.Tests.UI;

/// <summary>A headless world with a synthetic pointer and keyboard, and helpers to build interface trees.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(float width = 1920f, float height = 1080f)
    {
        Host = new HeadlessHost();
        Ui = UISystem.For(Host.World);
        Ui.ScreenSize = new Vector2(width, height);
        Events = EventSystem.For(Host.World);
        // Property initialisers run before the constructor body, so the pointer and keyboard
        // already exist here.
        Events.pointer = Pointer;
        Events.textInput = Keyboard;
    }

    public HeadlessHost Host { get; }
    public UISystem Ui { get; }
    public EventSystem Events { get; }
    public SyntheticPointer Pointer { get; } = new();
    public SyntheticTextInput Keyboard { get; } = new();

    public Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>A rectangle of a fixed size centred at (x, y) of the parent's lower-left corner.</summary>
    public static RectTransform Rect(Component parent, string name, float x, float y, float w, float h)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = RectTransform.Of(go);
        // With both anchors on the parent's lower-left corner the rectangle does not stretch with
        // its parent, so sizeDelta is its actual size and anchoredPosition is measured from that
        // corner.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        return rt;
    }

    public static T With<T>(RectTransform rt) where T : Component, new() => rt.gameObject.AddComponent<T>();

    public static Image ImageAt(Component parent, string name, float x, float y, float w, float h) =>
        With<Image>(Rect(parent, name, x, y, w, h));

    public void Frame() => Host.Step();

    public void Frames(int n) => Host.StepFrames(n);

    /// <summary>Moves, presses, moves through the points, releases: one frame per step.</summary>
    public void Tap(float x, float y)
    {
        // A frame after each change lets the event system see hover, press and release as separate
        // states; without them the press could be over before any frame ran.
        Pointer.MoveTo(x, y);
        Frame();
        Pointer.Press();
        Frame();
        Pointer.Release();
        Frame();
    }

    public void Dispose() => Host.Dispose();
}
