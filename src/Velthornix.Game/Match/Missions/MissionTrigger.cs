using Velthornix.Engine.Core;

namespace Velthornix.Game.Match.Missions;

/// <summary>
/// One condition of a mission task: does nothing before <see cref="Init"/>; once its condition holds it calls
/// <see cref="Activate"/>, which reports to the task's callback and marks it complete.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class MissionTrigger : Behaviour
{
    /// <summary>Set by <see cref="Init"/>.</summary>
    public bool isInit;

    /// <summary>Called when the trigger completes.</summary>
    public Action? activateCallback;

    /// <summary>The condition has held.</summary>
    public bool isCompleted;

    /// <summary>The mission's difficulty in percent.</summary>
    public int complexity;

    /// <summary>The condition has held.</summary>
    public bool Completed => isCompleted;

    /// <summary>Stores the difficulty (a negative one reads as 0) and the callback, and arms the trigger.</summary>
    public virtual void Init(int complexity, Action? callback)
    {
        this.complexity = Math.Max(0, complexity);
        isInit = true;
        activateCallback = callback;
    }

    /// <summary>Reports to the callback, then marks the trigger complete.</summary>
    public virtual void Activate()
    {
        activateCallback?.Invoke();
        isCompleted = true;
    }

    /// <summary>The task's text with this trigger's progress filled in; unchanged here.</summary>
    public virtual string UpdateTaskDescription(string text) => text;

    /// <summary>A hook for variants; does nothing here.</summary>
    public virtual void OnActivate()
    {
    }
}
