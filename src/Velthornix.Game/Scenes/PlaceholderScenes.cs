using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Networking;
using Velthornix.Engine.Scenes;
using Velthornix.Game.Shell.UI;
using Velthornix.Game.Shell.Helpers;

namespace Velthornix.Game.Scenes;

/// <summary>The scene whose content comes later: the tutorial, which returns to the start screen.</summary>
public static class PlaceholderScenes
{
    /// <summary>Registers the builder with the current world.</summary>
    public static void Register() => SceneManager.RegisterScene(Utilities.TRAINING_SCENE, BuildTraining);

    /// <summary>The tutorial's place: leaves the offline room and loads the start screen again.</summary>
    public static void BuildTraining(Scene scene)
    {
        ShipStandIn.BuildBackdrop();
        ShipStandIn.BuildCamera(new Vector3(0f, 2.2f, -7.5f), Vector3.Zero);
        GlobalOverlaysBuilder.Build();
        new GameObject("Training").AddComponent<ReturnToStartScreen>();
    }

    /// <summary>Leaves the offline tutorial room and loads the start screen on its first frame.</summary>
    public sealed class ReturnToStartScreen : Behaviour
    {
        /// <inheritdoc />
        protected override void Start()
        {
            if (Network.isInstalled)
            {
                if (Network.inRoom)
                {
                    Network.LeaveRoom(false);
                }
                Network.offlineMode = false;
            }
            SceneManager.LoadScene(Utilities.STARTING_SCENE);
        }
    }
}
