namespace Velthornix.Engine.Core;

/// <summary>What a singleton does when a second instance wakes while the first is still alive.</summary>
public enum DuplicateRule
{
    /// <summary>The first instance stays registered; the newcomer carries on unregistered.</summary>
    KeepFirst,

    /// <summary>The first instance stays registered; the newcomer destroys its own game object.</summary>
    DestroyNewcomer,

    /// <summary>The newcomer takes the registration over.</summary>
    Replace,
}
