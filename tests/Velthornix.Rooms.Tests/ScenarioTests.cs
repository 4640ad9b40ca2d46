namespace Velthornix.Rooms.Tests;

public sealed class ScenarioTests
{
    [Fact]
    public void Three_clients_over_the_in_memory_transport()
    {
        using var h = new RoomsHarness();
        RoomScenario.Run(h, exactRates: true);
    }

    [Fact]
    public void Three_clients_over_LiteNetLib_on_loopback()
    {
        using var h = new RoomsHarness(liteNet: true);
        RoomScenario.Run(h, exactRates: false);
    }
}
