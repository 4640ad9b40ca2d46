using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Scenes;
using Velthornix.Game.Shell.UI;
using Velthornix.Game.Menus;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Scenes;

/// <summary>
/// The "hangar" scene until the hangar's screens exist: the pilot's name, rank, currencies and current ship over a lit
/// ship on its stand, with the global overlays.
/// </summary>
public static class HangarSceneBuilder
{
    /// <summary>Registers the scene's builder with the current world.</summary>
    public static void Register() => SceneManager.RegisterScene(Utilities.MENU_SCENE, Build);

    /// <summary>Builds the scene's objects.</summary>
    public static void Build(Scene scene)
    {
        ShipStandIn.BuildBackdrop();
        ShipStandIn.BuildCamera(new Vector3(0f, 2.4f, -8f), new Vector3(0f, 0.2f, 0f));
        ShipStandIn.BuildShip(new Color(0.55f, 0.62f, 0.7f, 1f), new Color(0.2f, 0.65f, 0.95f, 1f));
        GlobalOverlaysBuilder.Build();

        var hub = new GameObject("Hangar");
        var view = hub.AddComponent<HangarStandIn>();
        view.pilotLabel = ShipStandIn.Label("Pilot", "", new Vector2(24f, 20f), 30);
        view.rankLabel = ShipStandIn.Label("Rank", "", new Vector2(24f, 60f), 24);
        view.currencyLabel = ShipStandIn.Label("Currencies", "", new Vector2(24f, 92f), 24);
        view.shipLabel = ShipStandIn.Label("Ship", "", new Vector2(24f, 124f), 24);
        hub.AddComponent<UIDetailedBattleResult>();
    }
}
