/*
 * Sets up what battle camera tests need: a headless host, preferences in a temporary folder, and
 * factories for ships and camera rigs. The factories are static and name no world, so a
 * CameraWorld is constructed before they are called. Tests then advance time through Run and
 * dispose the world to detach the preferences and remove the folder.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Storage;
using Velthornix.Game.Presentation.Cameras;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Tests.Presentation;

/// <summary>A headless battle world with ships that name their own view ids, and a battle camera rig.</summary>
internal sealed class CameraWorld : IDisposable
{
    /// <summary>
    /// A sixteenth of a second is exact in binary, so adding up frames brings in no rounding error
    /// of its own.
    /// </summary>
    public const float Frame = 0.0625f;
    /// <summary>
    /// The random part keeps worlds that run side by side from sharing a preferences folder.
    /// </summary>
    private readonly string _home = Path.Combine(Path.GetTempPath(), "vx-cam-" + Guid.NewGuid().ToString("N"));

    public CameraWorld()
    {
        Host = new HeadlessHost();
        Directory.CreateDirectory(_home);
        Preferences.Current = Preferences.Open(_home);
        Host.Step(0f);
    }

    public HeadlessHost Host { get; }

    /// <summary>
    /// A local ship is built as a network ship and any other as an AI ship marked as the player's
    /// own bot. With body false the ship's rigidbody field is left unset. All fields are filled
    /// before Init runs.
    /// </summary>
    public static SpaceShipFighter MakeShip(string name, int viewId, bool local, bool body = true)
    {
        var go = new GameObject(name);
        var ship = go.AddComponent<SpaceShipFighter>();
        if (body)
        {
            var rb = go.AddComponent<Rigidbody>();
            // Without drag, damping does not slow a velocity that a test sets.
            rb.drag = 0f;
            rb.angularDrag = 0f;
            ship.rigidbody = rb;
        }
        ship.networkBehaviour = new FakeShipSide(viewId, local) { OwnBot = !local };
        ship.hullArmor = 100f;
        ship.objectType = local ? ResourceBuildManager.BuildType.network : ResourceBuildManager.BuildType.ai;
        ship.Init();
        return ship;
    }

    /// <summary>A rig of modes given as (move, view, showShip, isDefault), in list order.</summary>
    public static PlayerCameraController MakeRig(params (PlayerCameraTranslationType Move, PlayerCameraViewType View, bool ShowShip, bool IsDefault)[] modes)
    {
        var rig = new GameObject("PlayerCamera");
        var controller = rig.AddComponent<PlayerCameraController>();
        foreach (var m in modes)
        {
            var o = new GameObject("mode");
            o.transform.SetParent(rig.transform, false);
            var mode = o.AddComponent<PlayerCameraViewMode>();
            mode.moveType = m.Move;
            mode.viewType = m.View;
            mode.showShip = m.ShowShip;
            mode.showCockpit = false;
            mode.isDefault = m.IsDefault;
            // Every mode gets the same offset, 3 up and 10 back, so modes differ only in what the
            // caller passed.
            mode.cameraPosition = new Vector3(0f, 3f, -10f);
            controller.cameraViewModes.Add(mode);
        }
        return controller;
    }

    /// <summary>
    /// Rounds to whole frames: 0.2 s is 3.2 frames and runs 3, and half a frame or less runs none.
    /// </summary>
    public void Run(float seconds) => Host.StepFrames((int)MathF.Round(seconds / Frame), Frame);

    public void Dispose()
    {
        Preferences.Current = null;
        Host.Dispose();
        try
        {
            Directory.Delete(_home, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
