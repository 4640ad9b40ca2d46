namespace Velthornix.Game.Match.Missions;

/// <summary>One task of a mission: complete when every one of its triggers is.</summary>
[Serializable]
public class MissionTask
{
    /// <summary>The task's triggers, initialised in list order.</summary>
    public List<MissionTrigger?> _triggers = [];

    /// <summary>The triggers have been initialised.</summary>
    public bool _isInited;

    /// <summary>The triggers have been initialised.</summary>
    public bool Initialized => _isInited;

    /// <summary>Initialises every trigger with the difficulty and callback, in list order, and marks the task initialised.</summary>
    public void Init(int complexity, Action? callback)
    {
        foreach (var trigger in _triggers)
        {
            if (trigger != null)
            {
                trigger.Init(complexity, callback);
            }
        }
        _isInited = true;
    }

    /// <summary>Every trigger is complete; a task without triggers is complete at once. A destroyed trigger counts as complete.</summary>
    public bool IsCompleted()
    {
        foreach (var trigger in _triggers)
        {
            if (trigger != null && !trigger.isCompleted)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The task text passed through the last trigger (which may add a progress counter).</summary>
    public string UpdateTaskDescription(string text)
    {
        for (int i = _triggers.Count - 1; i >= 0; i--)
        {
            var trigger = _triggers[i];
            if (trigger != null)
            {
                return trigger.UpdateTaskDescription(text);
            }
        }
        return text;
    }
}
