using Velthornix.Engine.Core;
using Velthornix.Game.Match.Missions.Triggers;

namespace Velthornix.Game.Match.Tutorial;

/// <summary>
/// The tutorial's aiming practice over several marked points: each point looked at counts; the select callback hears
/// the count while points remain, the complete callback the last one.
/// </summary>
public class TutorialPlayerDirection : PlayerDirectionTrigger
{
    /// <summary>The marked points (layer "ai", tag "info", solid colliders).</summary>
    public List<GameObject?> activationTargets = [];

    /// <summary>Hears the count after each point but the last.</summary>
    public Action<int>? m_selectCallback;

    /// <summary>Called after the last point.</summary>
    public Action? m_completeCallback;

    /// <summary>Points looked at so far.</summary>
    public int m_numberOfActivations;

    /// <summary>Switches every marked point on, arms the trigger and stores the callbacks.</summary>
    public void Init(Action<int>? selectCallback, Action? completeCallback)
    {
        foreach (var target in activationTargets)
        {
            if (target != null)
            {
                target.SetActive(true);
            }
        }
        base.Init(0, null);
        m_selectCallback = selectCallback;
        m_completeCallback = completeCallback;
    }

    /// <summary>A point was looked at: counted; the trigger stays armed until the last one.</summary>
    public override void Activate()
    {
        base.Activate();
        m_numberOfActivations++;
        if (m_numberOfActivations < activationTargets.Count)
        {
            // The base marks the trigger complete at its first point; the practice goes on to the others.
            isCompleted = false;
            m_selectCallback?.Invoke(m_numberOfActivations);
            return;
        }
        m_completeCallback?.Invoke();
    }
}
