namespace Velthornix.Game.Backend;

/// <summary>
/// What the catalogue reads from a pooled charge: the damage of its template, and the hand-back to the resource
/// loader's pool. The battle charge component implements it; the catalogue reads charges only through it.
/// </summary>
public interface IChargeFigures
{
    /// <summary>The charge's damage per hit, as its template holds it.</summary>
    float ChargeDamage { get; }

    /// <summary>Puts the charge's object back into the resource loader's pool.</summary>
    void CompleteUsing();
}
