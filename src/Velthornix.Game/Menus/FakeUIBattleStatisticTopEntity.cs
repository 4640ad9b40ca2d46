using Velthornix.Engine.Core;
using Velthornix.Game.Backend.Records;

namespace Velthornix.Game.Menus;

/// <summary>A leaderboard row that shows nothing.</summary>
public class FakeUIBattleStatisticTopEntity : Behaviour, IDisplayable<UIBattleStatisticTopData>
{
    /// <inheritdoc />
    public void Display(UIBattleStatisticTopData data)
    {
    }
}
