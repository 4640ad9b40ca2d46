/*
 * Checks cell address arithmetic and conversion to and from world positions, mostly from one
 * address with a positive, a zero and a negative axis so that sign handling shows.
 */
using System.Numerics;
using Velthornix.Game.Match.World;

namespace Velthornix.Game.Tests.Match;

public sealed class WorldAdressTests
{
    [Fact]
    public void Text_positions_and_operators_follow_the_cell_rules()
    {
        var a = new WorldAdress(3, 0, -2);
        Assert.Equal("3-0--2", a.ToString());
        Assert.Equal(new Vector3(300, 0, -200), a.ToWorldPosition(100f));
        // Fractions drop toward zero: 1.5, 0.99 and -1.5 cells give 1, 0 and -1.
        Assert.Equal(new WorldAdress(1, 0, -1), new WorldAdress(new Vector3(150f, 99f, -150f), 100f));
        Assert.Equal(new WorldAdress(4, 1, -1), a + new WorldAdress(1, 1, 1));
        Assert.Equal(new WorldAdress(2, -1, -3), a - new WorldAdress(1, 1, 1));
        Assert.Equal(new WorldAdress(-3, 0, 2), -a);
        Assert.Equal(new WorldAdress(4, 0, -3), a * 1.5f);
        Assert.Equal(a * 1.5f, 1.5f * a);
        Assert.Equal(new WorldAdress(1, 0, -1), a / 2f);
    }
}
