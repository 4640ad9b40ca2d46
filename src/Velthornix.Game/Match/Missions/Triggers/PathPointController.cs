namespace Velthornix.Game.Match.Missions.Triggers;

/// <summary>
/// A route of waypoints flown in order: each reached point shows the next one (and previews the one after); complete
/// at the first point, with <c>selectCallback</c> after each point and <c>completeCallback</c> after the last.
/// </summary>
public class PathPointController : MissionTrigger
{
    /// <summary>The points in order.</summary>
    public List<PathPointTrigger?> pathPoints = [];

    /// <summary>How many points have been reached.</summary>
    public int m_numberOfActivations;

    private Action<int>? _selectCallback;
    private Action? _completeCallback;

    /// <summary>Shows the current point and arms the controller.</summary>
    public void Init(Action<int>? selectCallback, Action? completeCallback)
    {
        _selectCallback = selectCallback;
        _completeCallback = completeCallback;
        ShowPoint(m_numberOfActivations);
        base.Init(0, null);
    }

    /// <inheritdoc />
    public override void Init(int complexity, Action? callback)
    {
        if (!isInit)
        {
            ShowPoint(m_numberOfActivations);
        }
        base.Init(complexity, callback);
    }

    /// <summary>A point was reached: the count rises; the next point shows, or after the last the route is done.</summary>
    public override void Activate()
    {
        base.Activate();
        m_numberOfActivations++;
        if (m_numberOfActivations < pathPoints.Count)
        {
            ShowPoint(m_numberOfActivations);
            _selectCallback?.Invoke(m_numberOfActivations);
        }
        else
        {
            _completeCallback?.Invoke();
        }
    }

    private void ShowPoint(int index)
    {
        if ((uint)index >= (uint)pathPoints.Count)
        {
            return;
        }
        var point = pathPoints[index];
        if (point != null)
        {
            point.gameObject.SetActive(true);
            point.Init(Activate);
            Waypoints.Play(point.PointAnimator, Waypoints.Show);
            Waypoints.Play(point.PointAnimator, Waypoints.Select);
        }
        if (index + 1 < pathPoints.Count && pathPoints[index + 1] is { } next && next != null)
        {
            next.gameObject.SetActive(true);
            Waypoints.Play(next.m_animator ?? next.GetComponent<Velthornix.Engine.Animation.Animator>(), Waypoints.Show);
        }
    }
}
