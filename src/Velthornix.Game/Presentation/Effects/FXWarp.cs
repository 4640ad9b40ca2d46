using System.Collections;
using Velthornix.Engine.Animation;
using Velthornix.Engine.Audio;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Routines;
using Velthornix.Engine.Timing;
using Velthornix.Game.Presentation.Audio;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>
/// The hyperspace warp of missions: <see cref="Init"/> narrows the game camera to the warp layers, <see cref="Warpin"/>
/// and <see cref="Warpout"/> run the animations (whose events call <c>OnWarpinStart</c>, <c>OnWarpin</c> and
/// <c>OnWarpout</c>), <see cref="RecoveryCameras"/> puts the cameras back. An over-G level rises to 0.5 through the warp
/// and drives the camera shake; the local ship's own sounds fade with it.
/// </summary>
public class FXWarp : Behaviour
{
    /// <summary>The layers the game camera draws during a warp: 0, 1, 2, 4, 9, 10, 11 and 15.</summary>
    public const int WarpCullingMask = 36375;

    /// <summary>The animation event of the warp-in's start.</summary>
    public const string WarpinStartEvent = "OnWarpinStart";

    /// <summary>The animation event of the warp's arrival.</summary>
    public const string WarpinEvent = "OnWarpin";

    /// <summary>The animation event of the warp-out's end.</summary>
    public const string WarpoutEvent = "OnWarpout";

    /// <summary>The warp animations (triggers "warpin" and "warpout").</summary>
    public Animator? m_animator;

    /// <summary>The lens dirt overlay.</summary>
    public ImageProcessing? m_dirtFX;

    /// <summary>The field of view of the three cameras.</summary>
    public FXFieldOfView? fxFOV;

    /// <summary>Clips 0 warp start, 1 warp loop, 2 warp end.</summary>
    public SFXPlayer? sfxPlayer;

    /// <summary>The ship is in the warp (the over-G level holds).</summary>
    public bool inWarp;

    /// <summary>The current over-G level.</summary>
    public float m_currentOverGFX;

    /// <summary>The over-G level aimed at.</summary>
    public float m_targetOverGFX;

    /// <summary>The local ship's own sound sources with their volumes when captured.</summary>
    public List<AudioSource> audioSources = [];

    /// <summary>The game camera's culling mask before <see cref="Init"/>.</summary>
    public int m_oldGameCamCullingMask = -1;

    private readonly List<float> _savedVolumes = [];
    private bool _captured;
    private bool _lowering;

    static FXWarp()
    {
        AnimationEventRegistry.Register<FXWarp>(WarpinStartEvent, static (w, _) => w.OnWarpinStart());
        AnimationEventRegistry.Register<FXWarp>(WarpinEvent, static (w, _) => w.OnWarpin());
        AnimationEventRegistry.Register<FXWarp>(WarpoutEvent, static (w, _) => w.OnWarpout());
    }

    /// <summary>Captures the local ship's sounds, narrows the game camera to the warp layers (depth clearing) and shows the static camera.</summary>
    public void Init()
    {
        var ship = Effects.LocalShip();
        if (ship != null)
        {
            audioSources = [.. ship.GetComponents<AudioSource>()];
            _savedVolumes.Clear();
            foreach (var source in audioSources)
            {
                _savedVolumes.Add(Effects.Finite(source.volume, 1f));
            }
            _captured = true;
        }
        var game = GameCamera();
        if (game != null)
        {
            m_oldGameCamCullingMask = game.cullingMask.value;
            game.cullingMask = new LayerMask(WarpCullingMask);
            game.clearFlags = CameraClearFlags.Depth;
        }
        var staticCamera = StaticCamera();
        if (staticCamera != null)
        {
            staticCamera.gameObject.SetActive(true);
        }
    }

    /// <summary>Starts the warp-in and sets the local ship's throttle to 1.</summary>
    public void Warpin()
    {
        if (m_animator)
        {
            m_animator!.SetTrigger("warpin");
        }
        Effects.LocalShip()?.SetThrottle(1f);
    }

    /// <summary>Starts the warp-out; its end clip plays 2.1 seconds later.</summary>
    public void Warpout()
    {
        if (m_animator)
        {
            m_animator!.SetTrigger("warpout");
        }
        StartCoroutine(After(2.1f, () =>
        {
            if (sfxPlayer)
            {
                sfxPlayer!.playDelay = 0f;
                sfxPlayer.Play(2, false);
            }
        }));
    }

    /// <summary>Restores the saved culling mask, skybox clearing, and hides the static camera.</summary>
    public void RecoveryCameras()
    {
        var game = GameCamera();
        if (game != null)
        {
            game.cullingMask = new LayerMask(m_oldGameCamCullingMask);
            game.clearFlags = CameraClearFlags.Skybox;
        }
        var staticCamera = StaticCamera();
        if (staticCamera != null)
        {
            staticCamera.gameObject.SetActive(false);
        }
    }

    /// <summary>Warp-in start: the controls blocked, the static camera's view taken over, the start clip, the over-G rising, the dirt later.</summary>
    public void OnWarpinStart()
    {
        var input = PlayerInput.Instance;
        if (input != null)
        {
            input.blockControl = input.blockFire = input.blockSpecialWeapon = input.blockThrottle = input.blockForsage = true;
        }
        if (fxFOV)
        {
            fxFOV!.overrideStaticCamera = true;
            fxFOV.staticSmooth = 0.2f;
        }
        if (sfxPlayer)
        {
            sfxPlayer!.playDelay = 1f;
            sfxPlayer.Play(0, false);
        }
        m_targetOverGFX = 0.5f;
        StartCoroutine(After(2.25f, () => m_dirtFX?.OverrideDirt(true, 1f)));
    }

    /// <summary>Warp reached: the loop clip, the over-G held.</summary>
    public void OnWarpin()
    {
        if (sfxPlayer)
        {
            sfxPlayer!.playDelay = 0f;
            sfxPlayer.Play(1, true);
        }
        inWarp = true;
        m_dirtFX?.OverrideDirt(true, 0f);
    }

    /// <summary>Warp-out end: the static camera released, the over-G falling, the local ship stopped.</summary>
    public void OnWarpout()
    {
        inWarp = false;
        if (fxFOV)
        {
            fxFOV!.overrideStaticCamera = false;
            fxFOV.staticSmooth = 2f;
        }
        m_targetOverGFX = 0f;
        m_dirtFX?.OverrideDirt(false, 0f);
        Effects.LocalShip()?.SetThrottleForce(0f);
    }

    /// <summary>
    /// Moves the over-G level, raises it on the local ship, and, while it is above 0, lowers the captured sounds to
    /// their own volume × (1 − 2 × over-G); at 0 they keep whatever volume they have.
    /// </summary>
    protected override void Update()
    {
        var ship = Effects.LocalShip();
        if (ship == null)
        {
            return;
        }
        if (!inWarp)
        {
            float smooth = fxFOV ? fxFOV!.staticSmooth : 1f;
            m_currentOverGFX = Mathf.Lerp(m_currentOverGFX, Effects.Finite(m_targetOverGFX), smooth * Time.deltaTime);
        }
        ship.AddOverGFX(m_currentOverGFX);
        if (!_captured)
        {
            return;
        }
        float factor = Math.Clamp(1f - 2f * m_currentOverGFX, 0f, 1f);
        bool lowered = m_currentOverGFX > 0f;
        for (int i = 0; i < audioSources.Count; i++)
        {
            var source = audioSources[i];
            if (source == null)
            {
                continue;
            }
            if (lowered)
            {
                source.volume = _savedVolumes[i] * factor;
            }
            else if (_lowering)
            {
                source.volume = _savedVolumes[i];
            }
        }
        _lowering = lowered;
    }

    private Camera? GameCamera() => fxFOV ? fxFOV!.gameCam : Camera.main;

    private Camera? StaticCamera() => fxFOV ? fxFOV!.staticCamera : null;

    private static IEnumerator After(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }
}
