using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Scenes;
using Velthornix.Game.Shell.UI;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.Startup;

namespace Velthornix.Game.Scenes;

/// <summary>The "start-screen" scene: the start-up chain behind the loading screen, over the space backdrop.</summary>
public static class StartScreenBuilder
{
    /// <summary>Registers the scene's builder with the current world.</summary>
    public static void Register() => SceneManager.RegisterScene(Utilities.STARTING_SCENE, Build);

    /// <summary>Builds the scene's objects.</summary>
    public static void Build(Scene scene)
    {
        ShipStandIn.BuildBackdrop();
        ShipStandIn.BuildCamera(new Vector3(0f, 2.2f, -7.5f), new Vector3(0f, 0.2f, 0f));
        ShipStandIn.BuildShip(new Color(0.62f, 0.66f, 0.72f, 1f), new Color(0.75f, 0.25f, 0.18f, 1f));
        GlobalOverlaysBuilder.Build();
        new GameObject("Starting Manager").AddComponent<StartingManager>();
    }
}
