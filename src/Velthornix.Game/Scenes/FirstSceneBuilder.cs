using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Scenes;
using Velthornix.Game.Shell.UI;
using Velthornix.Game.Shell.Startup;

namespace Velthornix.Game.Scenes;

/// <summary>
/// The scene the game opens on: the device checks (permissions, content) over a lit ship turning in a fogged sky,
/// with the game's name and version; it then goes on to "init".
/// </summary>
public static class FirstSceneBuilder
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = "first";

    /// <summary>Registers the scene's builder with the current world.</summary>
    public static void Register() => SceneManager.RegisterScene(SceneName, Build);

    /// <summary>Builds the scene's objects.</summary>
    public static void Build(Scene scene)
    {
        ShipStandIn.BuildBackdrop();
        ShipStandIn.BuildCamera(new Vector3(0f, 2.2f, -7.5f), new Vector3(0f, 0.2f, 0f));
        ShipStandIn.BuildShip(new Color(0.62f, 0.66f, 0.72f, 1f), new Color(0.75f, 0.25f, 0.18f, 1f));
        ShipStandIn.Label("Title", "Velthornix " + GameVersion.Text, new Vector2(24f, 20f), 30);
        GlobalOverlaysBuilder.Build();
        new GameObject("Init Scene Controller").AddComponent<InitSceneController>();
    }
}
