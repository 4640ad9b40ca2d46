/*
 * Builds UI elements that tests can drive through real show and hide clips, and logs the requests
 * made of them. ElementFixture.Create assembles the object while activation is suspended, lets the
 * caller configure it, then activates the tree. The Recording classes override the
 * delay-and-callback forms of Show and Hide, report to their RequestLog and hand over to the base
 * class, so the tested behaviour still runs. A recording element whose Log is null behaves like
 * its base and records nothing.
 */
using Velthornix.Engine.Animation;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Timing;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Tests.Shell.UI;

/// <summary>Builds animated elements with "show" and "hide" clips of a fixed length and records their requests.</summary>
internal static class ElementFixture
{
    public const float ClipLength = 0.25f;

    /// <summary>
    /// Needs a current EngineWorld. The setup action runs once the clips and the component exist
    /// but before activation, so whatever it assigns is in place when ActivateTree runs.
    /// </summary>
    public static T Create<T>(string name, Action<T>? setup = null, Transform? parent = null) where T : UIElement, new()
    {
        var go = new GameObject(name);
        if (parent is not null)
        {
            go.transform.SetParent(parent, false);
        }
        T element;
        using (EngineWorld.Current.SuspendActivation())
        {
            var animation = go.AddComponent<LegacyAnimation>();
            // With automatic play off, a clip that is seen playing was started by a request and
            // not by activation.
            animation.playAutomatically = false;
            animation.AddClip(new AnimationClip(UIElement.ShowClip) { length = ClipLength });
            animation.AddClip(new AnimationClip(UIElement.HideClip) { length = ClipLength });
            element = go.AddComponent<T>();
            setup?.Invoke(element);
        }
        EngineWorld.Current.ActivateTree(go);
        return element;
    }

    public static bool Playing(UIElement e, string clip) => e.m_animation!.IsPlaying(clip);
}

/// <summary>One request to an element: what, at which game time, with which delay.</summary>
internal sealed record Request(string Element, string What, float Time, float Delay)
{
    /// <summary>When the request's clip is due.</summary>
    public float Due => MathF.Round((Time + Delay) * 100f) / 100f;
}

/// <summary>Records every show and hide asked of elements that report to it.</summary>
internal sealed class RequestLog
{
    public List<Request> Requests { get; } = new();

    /// <summary>
    /// Time.time is read when the request is made, so a delayed clip is logged at its request and
    /// not at its start.
    /// </summary>
    public void Add(UIElement e, string what, float delay) => Requests.Add(new Request(e.name, what, Time.time, delay));

    /// <summary>
    /// A show of "w" requested at 1.004 s with a delay of 0.25 s rounds to 1.25 and reads "w show
    /// 1.25". The decimal separator follows the current culture.
    /// </summary>
    public string[] Due() => Requests.Select(r => $"{r.Element} {r.What} {r.Due:0.##}").ToArray();
}

internal sealed class RecordingElement : UIElement
{
    public RequestLog? Log;

    /// <summary>
    /// Logging comes before the base call, so this entry precedes any request that the base call or
    /// its callback causes.
    /// </summary>
    public override void Show(float delay, Action? callback)
    {
        Log?.Add(this, "show", delay);
        base.Show(delay, callback);
    }

    public override void Hide(float delay, Action? callback)
    {
        Log?.Add(this, "hide", delay);
        base.Hide(delay, callback);
    }
}

internal sealed class RecordingText : UIText
{
    public RequestLog? Log;

    public override void Show(float delay, Action? callback)
    {
        Log?.Add(this, "show", delay);
        base.Show(delay, callback);
    }

    public override void Hide(float delay, Action? callback)
    {
        Log?.Add(this, "hide", delay);
        base.Hide(delay, callback);
    }
}

internal sealed class RecordingButton : UIActionButton
{
    public RequestLog? Log;

    public override void Show(float delay, Action? callback)
    {
        Log?.Add(this, "show", delay);
        base.Show(delay, callback);
    }

    public override void Hide(float delay, Action? callback)
    {
        Log?.Add(this, "hide", delay);
        base.Hide(delay, callback);
    }
}

internal sealed class RecordingWidget : UIWidget
{
    public RequestLog? Log;

    public override void Show(float delay, Action? callback)
    {
        Log?.Add(this, "show", delay);
        base.Show(delay, callback);
    }

    public override void Hide(float delay, Action? callback)
    {
        Log?.Add(this, "hide", delay);
        base.Hide(delay, callback);
    }
}

internal sealed class RecordingMenuElement : UIMenuElement
{
    public RequestLog? Log;

    public override void Show(float delay, Action? callback)
    {
        Log?.Add(this, "show", delay);
        base.Show(delay, callback);
    }

    public override void Hide(float delay, Action? callback)
    {
        Log?.Add(this, "hide", delay);
        base.Hide(delay, callback);
    }
}
