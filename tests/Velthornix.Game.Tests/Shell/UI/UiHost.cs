using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Timing;
using Velthornix.Engine.UI;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Tests.Shell.UI;

/// <summary>
/// A headless world stepped in frames of <see cref="Dt"/> seconds (a power of two, so game time adds up exactly),
/// with a 1920x1080 screen and a synthetic pointer.
/// </summary>
internal sealed class UiHost : IDisposable
{
    public const float Dt = 1f / 32f;

    public UiHost()
    {
        Host = new HeadlessHost();
        UISystem.For(Host.World).ScreenSize = new Vector2(1920f, 1080f);
        EventSystem.For(Host.World).pointer = Pointer;
    }

    public HeadlessHost Host { get; }

    public SyntheticPointer Pointer { get; } = new();

    public void Step() => Host.Step(Dt);

    public void Frames(int n) => Host.StepFrames(n, Dt);

    /// <summary>Runs frames until game time has advanced by <paramref name="seconds"/>; bounded.</summary>
    public void Run(float seconds)
    {
        float end = Time.time + seconds;
        Assert.True(Host.StepUntil(() => Time.time >= end - 1e-4f, 100_000, Dt), $"game time never reached {end}");
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; bounded.</summary>
    public void Until(string what, Func<bool> condition, int maxFrames = 2000) =>
        Assert.True(Host.StepUntil(condition, maxFrames, Dt), "never happened: " + what);

    /// <summary>A plain fading object with its own canvas group at <paramref name="alpha"/>, active or not, created and woken.</summary>
    public static T Faded<T>(float alpha, bool active = true, string name = "faded") where T : UIObject, new()
    {
        var go = new GameObject(name);
        T ui;
        using (EngineWorld.Current.SuspendActivation())
        {
            var group = go.AddComponent<CanvasGroup>();
            group.alpha = alpha;
            ui = go.AddComponent<T>();
            ui.canvasGroup = group;
            go.SetActive(active);
        }
        EngineWorld.Current.ActivateTree(go);
        // The creation step decides activity from the alpha; tests that need another start set it here.
        go.SetActive(active);
        return ui;
    }

    /// <summary>Clicks the centre of <paramref name="target"/>'s rectangle with the synthetic pointer.</summary>
    public void Click(Component target)
    {
        UISystem.For(Host.World).UpdateLayout();
        var rect = RectTransform.Of(target.gameObject).GetWorldRect();
        var canvas = RectTransform.Of(target.gameObject).canvas!;
        var point = canvas.CanvasToScreen(rect.center);
        Pointer.MoveTo(point.X, point.Y);
        Step();
        Pointer.Press();
        Step();
        Pointer.Release();
        Step();
    }

    public void Dispose() => Host.Dispose();
}
