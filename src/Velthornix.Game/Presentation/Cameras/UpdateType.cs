namespace Velthornix.Game.Presentation.Cameras;

/// <summary>When a target follower follows.</summary>
public enum UpdateType
{
    /// <summary>Every physics step.</summary>
    FixedUpdate = 0,

    /// <summary>Late in every frame.</summary>
    LateUpdate = 1,

    /// <summary>Only when <see cref="AbstractTargetFollower.ManualUpdate"/> is called.</summary>
    ManualUpdate = 2,
}
