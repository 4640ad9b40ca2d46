using Velthornix.Engine.Core;

namespace Velthornix.Game.Shell.UI;

/// <summary>The persistent root of the global overlays: the first one survives every scene load; later copies destroy themselves.</summary>
public class UIOverlayManager : SingletonBehaviour<UIOverlayManager>
{
    /// <summary>The live root, or null.</summary>
    public static UIOverlayManager? Instance => Registered;

    /// <inheritdoc />
    protected override DuplicateRule Duplicates => DuplicateRule.DestroyNewcomer;

    /// <summary>Registers and keeps the object, or destroys a second copy with what it carries.</summary>
    protected override void Awake()
    {
        base.Awake();
        if (IsRegistered)
        {
            DontDestroyOnLoad(gameObject);
        }
    }
}
