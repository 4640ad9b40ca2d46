using Velthornix.Engine.Core;

namespace Velthornix.Game.Shell;

/// <summary>The application singleton (the part the backend client reads: the guest flag).</summary>
public partial class ApplicationManager : Behaviour
{
    /// <summary>The registered instance, or null.</summary>
    public static ApplicationManager? Instance { get; private set; }

    /// <summary>True when the player plays as a guest: set by the game-services sign-in to the opposite of its success.</summary>
    public bool isGuest;

    /// <inheritdoc />
    protected override void Awake()
    {
        if (Instance == null)
        {
            Instance = this;
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }
}
