using Velthornix.Engine.Core;
using Velthornix.Game.Shell.Icons;

namespace Velthornix.Game.Shell.UI;

/// <summary>
/// The oldest information window: shows a message through its label loader and opens by its animator. The first
/// instance registers itself; later copies stay idle.
/// </summary>
public class UIInfoWindow : UIWindowOld2
{
    private static readonly WorldSingleton<UIInfoWindow> s_instance = new();

    /// <summary>The registered window, or null.</summary>
    public static UIInfoWindow? Instance => s_instance.Instance;

    /// <summary>Free for callers; the window itself does not read it.</summary>
    public bool ready { get; set; }

    /// <summary>The label loader that shows the message.</summary>
    public UIDynamicDescriptionLoader? uIDynamicDescriptionLoader;

    protected override void Awake()
    {
        base.Awake();
        if (Instance is null)
        {
            s_instance.Register(this);
        }
    }

    protected override void OnDestroy()
    {
        s_instance.Release(this);
        base.OnDestroy();
    }

    /// <summary>Shows <paramref name="message"/> and opens the window.</summary>
    public virtual void Init(string message)
    {
        UILog.Debug(this, "init window, message - " + message);
        uIDynamicDescriptionLoader?.SetValue(message);
        Open();
    }
}
