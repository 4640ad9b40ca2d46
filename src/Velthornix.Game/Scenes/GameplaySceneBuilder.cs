using System.Numerics;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Networking;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Scenes;
using Velthornix.Game.Match;
using Velthornix.Game.Match.Maps;
using Velthornix.Game.Match.World;
using Velthornix.Game.Presentation.Cameras;
using Velthornix.Game.Presentation.Voice;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Shell.UI;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Scenes;

/// <summary>
/// The battle scene "gameplay-scene": the selected map (<see cref="MapsManager"/>), the battle camera and the global
/// overlays. With no local ship the camera is a viewer at group A's first spot, facing the first anomaly point (else
/// the map's centre), tagged "Player" so that the asteroid field follows it. The same camera is the death camera
/// (<see cref="HandheldCameraController"/> over its look-at and field-of-view followers): it draws while no camera rig
/// exists and when the local pilot dies, and then it is also the scene's listener (the rig's listener hears otherwise).
/// The pilot's voice (<see cref="VoiceController"/>) and the scoreboard (<see cref="BattleResultsBuilder"/>) are scene objects.
/// </summary>
public static class GameplaySceneBuilder
{
    /// <summary>The battle camera's far plane: past the fog of every map.</summary>
    public const float FarPlane = 4000f;

    /// <summary>The scene camera's drawing order: over the rig's game camera while it shows a death.</summary>
    public const float DeathCameraDepth = 5f;

    /// <summary>Registers the builder with the current world.</summary>
    public static void Register() => SceneManager.RegisterScene(Utilities.GAMEPLAY_SCENE, Build);

    /// <summary>Builds the scene.</summary>
    public static void Build(Scene scene)
    {
        var maps = MapsManager.Instance;
        var map = maps.InstantiateMap(maps.Map, maps.Scenario, maps.MissionId, maps.Complexity);
        BuildRoundManager();
        BuildCamera(map);
        BuildVoice();
        GlobalOverlaysBuilder.Build();
        BattleResultsBuilder.Build();
        new GameObject(nameof(GameNetworking)).AddComponent<GameNetworking>();
    }

    /// <summary>The round manager on the scene view <see cref="PhotonNetworkBehaviour.SceneViewId"/>, whose stream it writes.</summary>
    public static PhotonNetworkBehaviour BuildRoundManager()
    {
        var roundObject = new GameObject("Round");
        roundObject.SetActive(false);
        var view = roundObject.AddComponent<NetworkView>();
        view.sceneViewId = PhotonNetworkBehaviour.SceneViewId;
        view.synchronization = ViewSynchronization.UnreliableOnChange;
        var round = roundObject.AddComponent<PhotonNetworkBehaviour>();
        view.observedComponents.Add(round);
        roundObject.SetActive(true);
        return round;
    }

    /// <summary>The pilot's voice: the controller and the one source every line plays on.</summary>
    public static VoiceController BuildVoice()
    {
        var voiceObject = new GameObject("Voice");
        var source = voiceObject.AddComponent<AudioSource>();
        source.playOnAwake = false;
        var voice = voiceObject.AddComponent<VoiceController>();
        voice.voiceSource = source;
        return voice;
    }

    /// <summary>The battle camera, placed as the viewer while there is no local ship.</summary>
    public static Camera BuildCamera(MapInstance? map)
    {
        var cameraObject = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var camera = cameraObject.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.Skybox;
        camera.farClipPlane = FarPlane;
        camera.nearClipPlane = 0.5f;
        camera.depth = DeathCameraDepth;
        var look = cameraObject.AddComponent<HandHeldCam>();
        look.m_AutoTargetPlayer = false;
        look.m_UpdateType = UpdateType.LateUpdate;
        var framing = cameraObject.AddComponent<TargetFieldOfView>();
        framing.m_AutoTargetPlayer = false;
        framing.m_UpdateType = UpdateType.LateUpdate;
        var death = cameraObject.AddComponent<HandheldCameraController>();
        death.hhCam = look;
        death.fovCam = framing;
        death.camera = camera;
        death.listener = cameraObject.AddComponent<AudioListener>();
        if (BattleShips.Current is { HasLocalShip: true })
        {
            return camera;
        }

        cameraObject.tag = Tags.Player;
        var position = Vector3.Zero;
        var target = Vector3.Zero;
        if (map != null && map.mMapSpots != null && map.mMapSpots.TeamSpotsCount() > 0)
        {
            position = map.mMapSpots.GetSpotA(0).position;
        }
        var anomalies = map != null ? map.GetComponentsInChildren<AnomalySpawnPoint>() : [];
        if (anomalies.Length > 0)
        {
            target = anomalies[0].transform.position;
        }
        cameraObject.transform.position = position;
        if (Vector3.DistanceSquared(position, target) > 1e-6f)
        {
            cameraObject.transform.LookAt(target);
        }
        return camera;
    }
}
