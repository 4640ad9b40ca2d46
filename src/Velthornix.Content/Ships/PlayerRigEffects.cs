using System.Numerics;
using Velthornix.Content.Effects;
using Velthornix.Engine.Core;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.UI;
using Velthornix.Game.Presentation.Cameras;
using Velthornix.Game.Presentation.Effects;
using Color = Velthornix.Engine.Maths.Color;

namespace Velthornix.Content.Ships;

/// <summary>
/// The camera rig's screen effects: on the controller's object (the game camera) the field of view, the warp, the
/// shake generator and its global level, the colour grading with its filter and the flare camera; under the rig the
/// lens-dirt overlay "LensDirt" (a canvas of its own) and the sun's flares "Flares". The warp camera becomes the
/// static camera the warp shows and hides.
/// </summary>
internal static class PlayerRigEffects
{
    /// <summary>The lens-dirt overlay's object.</summary>
    public const string LensDirt = "LensDirt";

    /// <summary>The flares' object.</summary>
    public const string Flares = "Flares";

    /// <summary>Adds the effects to a rig whose controller, HUD camera and warp camera exist.</summary>
    public static void Add(GameObject rig, GameObject controllerObject, Camera hudCamera, Camera warpCamera)
    {
        var gameCamera = controllerObject.GetComponent<Camera>()!;

        // The warp shows the static camera by activating its object: it is kept inactive with its camera on.
        warpCamera.enabled = true;
        warpCamera.gameObject.SetActive(false);

        var fov = controllerObject.AddComponent<FXFieldOfView>();
        fov.gameCam = gameCamera;
        fov.hudCam = hudCamera;
        fov.staticCamera = warpCamera;
        fov.defaultValue = 60f;
        fov.activeValue = 72f;
        fov.staticActive = 95f;
        fov.staticSmooth = 2f;

        var dirt = AddLensDirt(rig, warpCamera);

        var warp = controllerObject.AddComponent<FXWarp>();
        warp.fxFOV = fov;
        warp.m_dirtFX = dirt;

        var shake = controllerObject.AddComponent<FXCameraNoiseGenerator>();
        shake.noiseDelay = 0.1f;
        shake.noiseFXs = [.. rig.GetComponentsInChildren<NoiseFX>(true)];
        controllerObject.AddComponent<FXGlobalNoiseIntensityController>().smooth = 2f;

        var filter = controllerObject.AddComponent<ColorGradingFilter>();
        controllerObject.AddComponent<FXCameraPostProcessController>().amplifyPost = filter;

        var flares = new GameObject(Flares);
        flares.transform.SetParent(rig.transform, false);
        flares.AddComponent<FXProFlaresController>().flareSetupResource = FlaresBundle.Sun;
        controllerObject.AddComponent<FXProFlaresCamera>().mainCamera = gameCamera;
    }

    // A full-screen additive overlay below the HUD; the map's dirt texture and the sun's glare come at run time.
    private static ImageProcessing AddLensDirt(GameObject rig, Camera staticCamera)
    {
        var root = new GameObject(LensDirt);
        root.transform.SetParent(rig.transform, false);
        root.layer = LayerMask.NameToLayer("UI");
        var rect = RectTransform.Of(root);
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        root.AddComponent<Canvas>().sortingOrder = -1;
        var image = root.AddComponent<RawImage>();
        image.raycastTarget = false;
        image.material = new Material(Color.white, "lens-dirt") { shader = RawImage.AdditiveShader };
        var dirt = root.AddComponent<ImageProcessing>();
        dirt.image = image;
        dirt.material = image.material;
        dirt.staticCamera = staticCamera;
        return dirt;
    }
}
