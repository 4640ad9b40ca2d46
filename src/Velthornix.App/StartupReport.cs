using System.Diagnostics;
using System.Globalization;
using Velthornix.Game.Backend;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Shell.Startup;
using Velthornix.Game.Shell.UI;

namespace Velthornix.App;

/// <summary>
/// How a start spent its time up to the scene <c>--until-scene</c> waits for: the time before the first frame, the
/// frames that ran while a screen fade or the loading screen faded, the frames that waited for the backend's answers
/// (its request routine checks every 0.2 s) or for a bundle download (one frame each at least), and the rest: the
/// program's own work. A frame counts for what was running when it began. A late frame is one longer than
/// <see cref="LateFrameSeconds"/>; it is late from our own work when the frame's update and drawing, up to the
/// present, took that long alone, else from the present (the swap, where a software GL rasterises the frame, and
/// the window's pacing). The own work of the frame that first put a ship on the hangar's stand is given apart. The line ends with the garbage collections so far and their pauses, and the methods the
/// runtime compiled (those without precompiled code, and hot ones compiled again optimized) and the time that took.
/// </summary>
internal sealed class StartupReport
{
    /// <summary>A frame longer than this fell behind the 60 frames a second the window paces.</summary>
    public const double LateFrameSeconds = 1.5 / 60;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly double _launchSeconds;
    private double _firstFrame = -1;
    private double _frameStart;
    private double _presentStart = -1;
    private Kind _frameKind;
    private readonly double[] _seconds = new double[3];
    private int _frames;
    private int _late;
    private int _lateFromWork;
    private double _slowest;
    private double _slowestWork;
    private bool _standInFrame;
    private double _standWork = -1;

    private enum Kind
    {
        Work,
        Fade,
        Wait,
    }

    /// <summary>Starts counting now; <paramref name="sinceLaunch"/> is how long the process ran before.</summary>
    public StartupReport(TimeSpan sinceLaunch)
    {
        _launchSeconds = Math.Max(0, sinceLaunch.TotalSeconds);
    }

    /// <summary>Seconds from the process's start until now.</summary>
    public double Elapsed => _launchSeconds + _clock.Elapsed.TotalSeconds;

    /// <summary>Call as a frame begins.</summary>
    public void FrameStarting()
    {
        double now = Elapsed;
        if (_firstFrame < 0)
        {
            _firstFrame = now;
        }
        else
        {
            Count(now);
        }
        _frameStart = now;
        _presentStart = -1;
        _standInFrame = false;
        _frameKind = Fading() ? Kind.Fade : Waiting() ? Kind.Wait : Kind.Work;
    }

    /// <summary>Call when a ship goes on the hangar's stand: the first such frame's own work is reported apart.</summary>
    public void ShipOnStand() => _standInFrame = _standWork < 0;

    /// <summary>Call as the frame's present begins: the frame's own update and drawing are done.</summary>
    public void Presenting() => _presentStart = Elapsed;

    /// <summary>The report line, with the frame that is running counted up to now.</summary>
    public string Line(string scene)
    {
        double now = Elapsed;
        Count(now);
        _frameStart = now;
        double work = _firstFrame + _seconds[(int)Kind.Work];
        return string.Create(CultureInfo.InvariantCulture,
            $"Start-up to '{scene}': {now:F2} s from launch; fades {_seconds[(int)Kind.Fade]:F2} s, waits for answers and downloads {_seconds[(int)Kind.Wait]:F2} s, own work {work:F2} s ({_firstFrame:F2} s before the first frame); {_frames} frames, {_late} late ({_lateFromWork} from our own work, {_late - _lateFromWork} from the present), the slowest {_slowest * 1000:F0} ms (its own work at most {_slowestWork * 1000:F0} ms){(_standWork < 0 ? "" : string.Create(CultureInfo.InvariantCulture, $", the first ship on the stand {_standWork * 1000:F0} ms of own work"))}; {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} collections of generations 0/1/2 ({GC.GetTotalPauseDuration().TotalMilliseconds:F0} ms paused); {System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled at run time ({System.Runtime.JitInfo.GetCompilationTime().TotalSeconds:F2} s on all threads).");
    }

    private void Count(double now)
    {
        double length = now - _frameStart;
        // A frame not presented yet (the one running as the line is written) is all its own work.
        double work = (_presentStart < 0 ? now : _presentStart) - _frameStart;
        _seconds[(int)_frameKind] += length;
        _frames++;
        _slowest = Math.Max(_slowest, length);
        _slowestWork = Math.Max(_slowestWork, work);
        if (_standInFrame)
        {
            _standWork = work;
            _standInFrame = false;
        }
        if (length > LateFrameSeconds)
        {
            _late++;
            if (work > LateFrameSeconds)
            {
                _lateFromWork++;
            }
        }
    }

    private static bool Fading() =>
        Running(UIGlobalScreenFade.Instance) || Running(UIGlobalLoadingScreen.Instance)
        || Running(UIGlobalLoadingScreen.Instance?.currentSplash)
        || SceneFadeInOut.Instance is { } fade && fade && fade.m_ShowProcess is not null;

    private static bool Running(UIObject? fading) => fading is not null && fading && fading.showProcess is not null;

    private static bool Waiting() =>
        HttpTransport.PendingRequests > 0 || AssetBundleManager.Instance is { } bundles && bundles && bundles.IsDownloading;
}
