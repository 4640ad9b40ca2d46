/*
 * Builds the same ship inside an offline one-player room once per networked build type and checks
 * who holds the resulting object. The test installs a network service on the headless world, hands
 * it the template source below and waits until the room is entered before it asks for a ship. A
 * dummy build made in that same room is the contrast: being in a room must not give it a network
 * view.
 */
using Velthornix.Engine.Core;
using Velthornix.Engine.Networking;
using Velthornix.Game.Ships;
using static Velthornix.Game.Tests.Ships.AssemblyHost;

namespace Velthornix.Game.Tests.Ships;

public sealed class ShipAssemblyInRoomTests
{
    /// <summary>Networked ships come from the same templates as plain copies.</summary>
    private sealed class Templates : Velthornix.Engine.Networking.INetworkTemplateSource
    {
        public GameObject? Instantiate(string templateName, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
        {
            var copy = EngineObject.Instantiate(Velthornix.Game.Shell.Assets.ResourceLoader.Instance.Load(templateName, false));
            copy.SetActive(false);
            return copy;
        }

        public void Destroy(GameObject instance) => EngineObject.Destroy(instance);
    }

    [Theory]
    [InlineData(ResourceBuildManager.BuildType.network, false)]
    [InlineData(ResourceBuildManager.BuildType.ai, true)]
    public void In_a_room_a_players_ship_is_its_own_networked_object_and_a_bots_belongs_to_the_room(ResourceBuildManager.BuildType type, bool roomObject)
    {
        using var host = new AssemblyHost();
        var service = NetworkService.Install(host.Host.World, new Velthornix.Rooms.Transport.InMemoryNetwork().CreateClientTransport());
        service.templateSource = new Templates();
        service.offlineMode = true;
        service.CreateRoom(null, new Velthornix.Rooms.Client.RoomOptions { MaxPlayers = 1, IsVisible = false });
        Assert.True(host.Host.StepUntil(() => service.inRoom, 50));

        var ship = Builder.BuildSpaceShipFighter("s4", type)!;
        var display = Builder.BuildSpaceShipFighter("s4", ResourceBuildManager.BuildType.dummy)!;

        var view = ship.GetComponent<NetworkView>()!;
        Assert.True(view.isBound);
        // The only client in the room controls the room's object as well as its own, so isMine
        // holds for both rows and only isRoomObject tells them apart.
        Assert.Equal(roomObject, view.isRoomObject);
        Assert.True(view.isMine);
        Assert.Equal(BaseMass, ship.mass);
        Assert.Null(display.GetComponent<NetworkView>());
    }
}
