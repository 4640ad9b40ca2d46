namespace Velthornix.Game.Shell.Contexts;

/// <summary>The context "MenuContext" under "ProfileContext": the hangar's menus; lives with its scene.</summary>
public class MenuContext : ContextHolder
{
    /// <inheritdoc />
    public override string ContextName => "MenuContext";

    /// <inheritdoc />
    public override string? ParentName => "ProfileContext";

    /// <inheritdoc />
    protected override bool Persistent => false;
}
