using Velthornix.Game.Shell.Icons;

namespace Velthornix.Game.Shell.UI;

/// <summary>The oldest confirmation window: a message, and a confirm button that runs the caller's action and closes.</summary>
public class UISubmitWindow : UIWindowOld2
{
    /// <summary>The label loader that shows the message.</summary>
    public UIDynamicDescriptionLoader? uIDynamicDescriptionLoader;

    /// <summary>The action of the confirm button.</summary>
    public Action? submit;

    /// <summary>Shows <paramref name="message"/>, keeps <paramref name="callback"/> for the confirm button and opens the window.</summary>
    public virtual void Init(string message, Action callback)
    {
        UILog.Debug(this, "init window, message - " + message);
        submit = callback;
        uIDynamicDescriptionLoader?.SetValue(message);
        Open();
    }

    /// <summary>The confirm button: runs the action and closes the window.</summary>
    /// <exception cref="InvalidOperationException">No action was given.</exception>
    public virtual void Submit()
    {
        var action = submit ?? throw new InvalidOperationException("The submit window has no action to run.");
        action();
        Close();
    }
}
