using Velthornix.Engine.Core;
using Velthornix.Game.Shell.UI;

namespace Velthornix.Game.Legacy;

/// <summary>
/// The legacy main menu. Here only its registration and the return from its ships view that the notification
/// panel calls; the menu's screens fill <see cref="OnShipsBackButtonPressed"/> in.
/// </summary>
public partial class UIMainMenuController : UIMenuController
{
    private static readonly WorldSingleton<UIMainMenuController> s_instance = new();

    /// <summary>The legacy main menu, or null.</summary>
    public static UIMainMenuController? Instance => s_instance.Instance;

    /// <summary>Raised by <see cref="OnShipsBackButtonPressed"/>; the ships view subscribes its return.</summary>
    public event Action? ShipsBackRequested;

    /// <summary>Registers the menu.</summary>
    protected override void Awake()
    {
        base.Awake();
        s_instance.Register(this);
    }

    /// <summary>Clears the registration.</summary>
    protected override void OnDestroy()
    {
        s_instance.Release(this);
    }

    /// <summary>Leaves the ships view and returns to the main menu; the argument is not used.</summary>
    public virtual void OnShipsBackButtonPressed(Dictionary<string, string>? inputButtonPatams) => ShipsBackRequested?.Invoke();
}
