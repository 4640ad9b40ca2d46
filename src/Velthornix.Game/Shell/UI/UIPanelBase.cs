using Velthornix.Engine.Core;

namespace Velthornix.Game.Shell.UI;

/// <summary>A component on a panel object, told when its panel opens and closes.</summary>
public class UIPanelBase : Behaviour
{
    /// <summary>Logs the open.</summary>
    public virtual void Open() => UILog.Debug("On panel opened: " + gameObject.name);

    /// <summary>Nothing in the base.</summary>
    public virtual void Close()
    {
    }
}
