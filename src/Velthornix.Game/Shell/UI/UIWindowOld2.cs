using Velthornix.Engine.Animation;
using Velthornix.Engine.Core;

namespace Velthornix.Game.Shell.UI;

/// <summary>The oldest window base: opened and closed by the animator states "open" and "close", whose clips raise the events "OnOpen" and "OnClose".</summary>
public class UIWindowOld2 : Behaviour
{
    /// <summary>The animator with the states "open" and "close".</summary>
    public Animator? anim;

    static UIWindowOld2()
    {
        AnimationEventRegistry.Register<UIWindowOld2>(nameof(OnOpen), static (w, _) => w.OnOpen());
        AnimationEventRegistry.Register<UIWindowOld2>(nameof(OnClose), static (w, _) => w.OnClose());
    }

    /// <summary>Plays "open" from its start.</summary>
    public virtual void Open()
    {
        UILog.Debug(this, "open window");
        anim?.Play("open", 0, 0f);
    }

    /// <summary>Called by the open clip's event.</summary>
    public virtual void OnOpen() => UILog.Debug(this, "window is opened");

    /// <summary>Plays "close" from its start.</summary>
    public virtual void Close()
    {
        UILog.Debug(this, "close window");
        anim?.Play("close", 0, 0f);
    }

    /// <summary>Called by the close clip's event.</summary>
    public virtual void OnClose() => UILog.Debug(this, "window is closed");
}
