using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Scenes;
using Velthornix.Game.Shell.UI;
using Velthornix.Game.Menus;
using Velthornix.Game.Match;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.ScreenBuilder;
using Velthornix.Engine.UI;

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
        // Interface text, drawn with the game's font, so names in any of its scripts show.
        var canvas = Screens.Canvas("Hangar Canvas", 0);
        Text Line(string name, float y, int size) =>
            Screens.Label(Screens.Place(canvas, name, new Vector2(0f, 1f), new Vector2(40f + 600f, -y), new Vector2(1200f, size * 1.6f)), "", size, TextAnchor.MiddleLeft);
        view.pilotLabel = Line("Pilot", 50f, 44);
        view.rankLabel = Line("Rank", 110f, 32);
        view.currencyLabel = Line("Currencies", 160f, 32);
        view.shipLabel = Line("Ship", 210f, 32);
        hub.AddComponent<UIDetailedBattleResult>();
        hub.AddComponent<GameNetworking>();
        UIGameSearchWindow.Build(Screens.Canvas("Search Canvas", 10));
    }
}
