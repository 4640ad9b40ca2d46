using Velthornix.Engine.Core;

namespace Velthornix.Game.Shell.UI;

/// <summary>
/// A dialog window of which one instance per world registers: the first runs the fading object's creation step and
/// is the registered one; later copies stay idle.
/// </summary>
/// <typeparam name="TSelf">The window's own type.</typeparam>
public abstract class UISingleDialogWindow<TSelf> : UIDialogWindow
    where TSelf : UISingleDialogWindow<TSelf>
{
    private static readonly WorldSingleton<TSelf> s_registration = new();

    /// <summary>The registered window of this world, or null.</summary>
    protected static TSelf? Registered => s_registration.Instance;

    /// <summary>Registers the first instance (which then runs the fading object's creation step); later copies stay idle.</summary>
    protected override void Awake()
    {
        if (Registered is null)
        {
            base.Awake();
            s_registration.Register((TSelf)this);
        }
    }

    /// <summary>Clears the registration.</summary>
    protected override void OnDestroy()
    {
        s_registration.Release((TSelf)this);
    }
}
