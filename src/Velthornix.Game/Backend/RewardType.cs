/*
 * Classifies rewards; renaming any member except LICENSE also changes its shop sprite lookup.
 */
namespace Velthornix.Game.Backend;

/// <summary>What a reward grants.</summary>
public enum RewardType
{
    CR = 0,
    CRY = 1,
    SHIP = 2,
    ITEM = 3,
    CONSUMABLES = 4,
    LICENSE = 5,
    REPAIRKIT = 6,
    SHIELDKIT = 7,
    STANDING = 8,
    EXP = 9,
}
