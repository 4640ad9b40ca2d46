namespace Velthornix.Game.Shell.Contexts;

/// <summary>The context "ProfileContext" under "ApplicationContext": the player's profile; survives scene loads.</summary>
public class ProfileContext : ContextHolder
{
    /// <inheritdoc />
    public override string ContextName => "ProfileContext";

    /// <inheritdoc />
    public override string? ParentName => "ApplicationContext";

    /// <inheritdoc />
    protected override bool Persistent => true;
}
