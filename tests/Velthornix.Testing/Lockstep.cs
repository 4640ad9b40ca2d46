using Velthornix.Engine.Hosting;

namespace Velthornix.Testing;

/// <summary>A named step of a test that did not hold: the message names the step and the frame it failed at.</summary>
public sealed class StepFailedException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Steps one or more headless hosts in lockstep on their manual clocks, one frame of <see cref="FrameSeconds"/> each
/// per <see cref="Frame"/>, and runs a test's named steps against them. Every failure names its step and the frame
/// count, so a stuck test says where it stuck.
/// </summary>
/// <remarks>
/// <see cref="Until"/> is for what the frames alone bring about (game time); <see cref="Eventually"/> is for waits on
/// real sockets. While it waits, <see cref="Eventually"/> lets the manual clocks run at most <see cref="MaxLead"/>
/// ahead of real time, and while no socket work (a post to a world's main-thread queue) is waiting at most
/// <see cref="ClockLead.DefaultSpeed"/> times as fast (see <see cref="ClockLead"/>): a slow machine cannot push a
/// client's 30 s time-out (counted on the manual clock) past its limit while the answer is still on its way. Its
/// real-time bound is generous and only stops a test that would otherwise hang.
/// </remarks>
public sealed class Lockstep
{
    /// <summary>How far the manual clocks may run ahead of real time inside one <see cref="Eventually"/>, in seconds.</summary>
    public const double MaxLead = 15;

    /// <summary>
    /// The default real-time bound of <see cref="Eventually"/>: a bound for a hang, generous enough for a machine that
    /// many builds and test runs share, where real sockets answer many times slower than on an idle one.
    /// </summary>
    public static readonly TimeSpan DefaultWithin = TimeSpan.FromMinutes(5);

    private readonly List<HeadlessHost> _hosts = [];

    /// <summary>Steps <paramref name="hosts"/> with frames of <paramref name="frameSeconds"/>.</summary>
    public Lockstep(float frameSeconds, params HeadlessHost[] hosts)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameSeconds);
        FrameSeconds = frameSeconds;
        _hosts.AddRange(hosts);
    }

    /// <summary>Steps <paramref name="hosts"/> with the headless host's default frame.</summary>
    public Lockstep(params HeadlessHost[] hosts)
        : this(HeadlessHost.DefaultFrameSeconds, hosts)
    {
    }

    /// <summary>Where <see cref="Eventually"/> reads real time; the system's by default.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>Runs before each frame (for example to note that a frame is running).</summary>
    public Action? BeforeFrame { get; init; }

    /// <summary>Runs after each frame, also when the frame threw.</summary>
    public Action? AfterFrame { get; init; }

    /// <summary>The length of one frame, in seconds of the manual clock.</summary>
    public float FrameSeconds { get; }

    /// <summary>Frames run so far.</summary>
    public int Frames { get; private set; }

    /// <summary>The hosts stepped, in the order each frame runs them.</summary>
    public IReadOnlyList<HeadlessHost> Hosts => _hosts;

    /// <summary>Adds a host: from the next frame on it is stepped with the others.</summary>
    public void Add(HeadlessHost host) => _hosts.Add(host);

    /// <summary>Stops stepping a host.</summary>
    public void Remove(HeadlessHost host) => _hosts.Remove(host);

    /// <summary>
    /// One frame of every host, each with its own world current while it runs; the world current before the frame is
    /// current again after it.
    /// </summary>
    public void Frame()
    {
        var before = EngineWorld.HasCurrent ? EngineWorld.Current : null;
        BeforeFrame?.Invoke();
        try
        {
            foreach (var host in _hosts)
            {
                host.World.MakeCurrent();
                host.Step(FrameSeconds);
            }
        }
        finally
        {
            AfterFrame?.Invoke();
            before?.MakeCurrent();
            Frames++;
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Frame();
        }
    }

    /// <summary>Runs frames for at least <paramref name="seconds"/> of the manual clock.</summary>
    public void Run(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f);
        for (int i = 0; i < frames; i++)
        {
            Frame();
        }
    }

    /// <summary>Runs <paramref name="action"/> as the step <paramref name="name"/>: an exception it throws fails the step.</summary>
    public void Step(string name, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        try
        {
            action();
        }
        catch (Exception ex) when (ex is not StepFailedException)
        {
            throw Failed(name, ex.Message, ex);
        }
    }

    /// <summary>Fails the step <paramref name="name"/> unless <paramref name="condition"/> holds now.</summary>
    public void Check(string name, Func<bool> condition, Func<string>? detail = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        if (!condition())
        {
            throw Failed(name, "the check does not hold" + Detail(detail));
        }
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, checking before each frame; fails the step
    /// <paramref name="name"/> when it still does not after <paramref name="maxFrames"/> frames.
    /// </summary>
    public void Until(string name, Func<bool> condition, int maxFrames, Func<string>? detail = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        ArgumentOutOfRangeException.ThrowIfNegative(maxFrames);
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return;
            }
            Frame();
        }
        if (!condition())
        {
            throw Failed(name, $"still false after {maxFrames} frames" + Detail(detail));
        }
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, for waits on real sockets: the manual clocks run ahead of
    /// real time by at most <see cref="MaxLead"/> seconds, and the step <paramref name="name"/> fails when the condition
    /// still does not hold after <paramref name="within"/> of real time (a minute by default). A stepper without hosts
    /// only waits.
    /// </summary>
    public void Eventually(string name, Func<bool> condition, TimeSpan? within = null, Func<string>? detail = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var limit = within ?? DefaultWithin;
        if (_hosts.Count == 0)
        {
            // Nothing to step: only wait, for what other threads bring about.
            if (!SpinWait.SpinUntil(condition, limit))
            {
                throw Failed(name, $"still false after {limit.TotalSeconds:0.#} s of real time" + Detail(detail));
            }
            return;
        }
        var wait = new ClockLead(MaxLead, limit, time: Time);
        int frames = 0;
        while (!condition())
        {
            if (wait.Expired)
            {
                throw Failed(name, $"still false after {frames} frames ({wait})" + Detail(detail));
            }
            if (!wait.MayStep(FrameSeconds, AnyWork()))
            {
                // The clocks are far enough ahead of real time: give the sockets their turn before they run on.
                wait.WaitToStep(FrameSeconds, AnyWork);
                continue;
            }
            Frame();
            frames++;
            wait.Step(FrameSeconds);
        }
    }

    private bool AnyWork()
    {
        foreach (var host in _hosts)
        {
            if (host.World.MainThread.Count > 0)
            {
                return true;
            }
        }
        return false;
    }

    private static string Detail(Func<string>? detail)
    {
        if (detail is null)
        {
            return "";
        }
        try
        {
            return "; " + detail();
        }
        catch (Exception ex)
        {
            return "; (the detail failed: " + ex.Message + ")";
        }
    }

    private StepFailedException Failed(string name, string what, Exception? inner = null) =>
        new($"Step '{name}' failed at frame {Frames}: {what}", inner);
}
