using Velthornix.Engine.Core;

namespace Velthornix.Game.Shell.UI;

/// <summary>The persistent root of the global overlays: the first one survives every scene load; later copies destroy themselves.</summary>
public class UIOverlayManager : Behaviour
{
    private static readonly WorldStatic<UIOverlayManager> s_instance = new();

    /// <summary>The live root, or null.</summary>
    public static UIOverlayManager? Instance => s_instance.Value is { } m && m ? m : null;

    /// <summary>Registers and keeps the object, or destroys a second copy with what it carries.</summary>
    protected override void Awake()
    {
        if (Instance is not null)
        {
            Destroy(gameObject);
            return;
        }
        s_instance.Value = this;
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>Clears the registration.</summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance.Value, this))
        {
            s_instance.Value = null;
        }
    }
}
