namespace Velthornix.Game.Shell.Contexts;

/// <summary>The context "BattleContext" under "ProfileContext": a battle; lives with its scene.</summary>
public class BattleContext : ContextHolder
{
    /// <inheritdoc />
    public override string ContextName => "BattleContext";

    /// <inheritdoc />
    public override string? ParentName => "ProfileContext";

    /// <inheritdoc />
    protected override bool Persistent => false;
}
