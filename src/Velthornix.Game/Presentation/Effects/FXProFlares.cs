using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Timing;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>The scene's lens flares: a flare batch from the bundle "flares", shown while the flares setting is on.</summary>
public class FXProFlaresController : Behaviour
{
    private static readonly WorldLocal<FXProFlaresController?> s_instance = new();
    private static readonly WorldLocal<List<FXProFlaresController>> s_list = new(static () => []);

    /// <summary>The template of the batch in the bundle "flares".</summary>
    public string flareSetupResource = "";

    /// <summary>The instantiated batch.</summary>
    public LensFlareBatch? flareBatch;

    /// <summary>The latest controller of the world.</summary>
    public static FXProFlaresController? Instance => s_instance.Value is { } c && c ? c : null;

    /// <summary>Every live controller of the world.</summary>
    public static List<FXProFlaresController> StaticList => s_list.Value;

    /// <summary>The batch.</summary>
    public LensFlareBatch? GetFlareBatch() => flareBatch;

    /// <summary>Activates the object while the flares setting is on.</summary>
    public void CheckSettings() => gameObject.SetActive(GraphicsUtilities.CurrentFlares);

    /// <summary>Builds the batch and registers.</summary>
    protected override void Awake()
    {
        if (!string.IsNullOrEmpty(flareSetupResource))
        {
            var copy = Effects.Build(Effects.FlaresBundle, flareSetupResource, transform);
            if (copy != null)
            {
                flareBatch = copy.GetComponentInChildren<LensFlareBatch>(includeInactive: true);
            }
        }
        s_instance.Value = this;
        if (!StaticList.Contains(this))
        {
            StaticList.Add(this);
        }
    }

    /// <summary>Applies the setting.</summary>
    protected override void Start() => CheckSettings();

    /// <summary>Leaves the list.</summary>
    protected override void OnDestroy()
    {
        StaticList.Remove(this);
        if (s_instance.Value == this)
        {
            s_instance.Value = null;
        }
    }
}

/// <summary>Binds the flare batch to the game camera, again after the local ship's death and respawn.</summary>
public class FXProFlaresCamera : Behaviour
{
    /// <summary>The camera the flares are seen by.</summary>
    public Camera? mainCamera;

    /// <summary>The local ship.</summary>
    public SpaceShip? spaceShip;

    /// <summary>Subscribes to the local ship and binds.</summary>
    protected override void Start()
    {
        var input = PlayerInput.Instance;
        if (input != null && input.spaceShip != null)
        {
            spaceShip = input.spaceShip;
            spaceShip.DisableSpaceObjectEvent += OnDisabled;
            spaceShip.RespawnCompletedEvent += Bind;
        }
        Bind();
    }

    /// <summary>Unsubscribes.</summary>
    protected override void OnDestroy()
    {
        if (spaceShip != null)
        {
            spaceShip.DisableSpaceObjectEvent -= OnDisabled;
            spaceShip.RespawnCompletedEvent -= Bind;
        }
    }

    private void OnDisabled(SpaceObject _) => Bind();

    private void Bind()
    {
        if (!GraphicsUtilities.CurrentFlares)
        {
            return;
        }
        var batch = FXProFlaresController.Instance?.GetFlareBatch();
        if (batch == null || mainCamera == null)
        {
            return;
        }
        batch.gameCamera = mainCamera;
        batch.cameraTransform = mainCamera.transform;
        batch.ForceRefresh();
    }
}

/// <summary>Builds a lens flare from the bundle "flares" under itself.</summary>
public class FXProFlaresInstantiator : Behaviour
{
    /// <summary>The template's name.</summary>
    public string flareResourceName = "";

    /// <summary>The built flare.</summary>
    public LensFlare? flareInstance;

    /// <summary>Builds the flare.</summary>
    protected override void Start()
    {
        var copy = Effects.Build(Effects.FlaresBundle, flareResourceName, transform);
        if (copy == null)
        {
            return;
        }
        flareInstance = copy.GetComponentInChildren<LensFlare>(includeInactive: true);
        if (flareInstance)
        {
            // Re-initialised: switched off and on so the batch sees it afresh.
            flareInstance!.enabled = false;
            flareInstance.enabled = true;
        }
    }
}

/// <summary>Shows a flare by growing its global scale towards a target (critically damped, 0.3 s).</summary>
public class FXProFlareScaler : Behaviour
{
    /// <summary>Smoothing time, seconds.</summary>
    public const float SmoothTime = 0.3f;

    /// <summary>The flare scaled.</summary>
    public LensFlare? proFlare;

    /// <summary>The smoothing runs.</summary>
    public bool mStartScale;

    /// <summary>The scale aimed at, percent.</summary>
    public float mTargetScale = 100f;

    /// <summary>The smoothing velocity.</summary>
    public float mRefTargetScale;

    // Without a flare of its own it scales the first one built under it (the sun's, from the bundle "flares").
    private bool FindFlare()
    {
        if (!proFlare)
        {
            proFlare = GetComponentInChildren<LensFlare>(includeInactive: true);
        }
        return proFlare;
    }

    /// <summary>Sets the scale to 0 (a started scaler climbs back).</summary>
    public void Clear()
    {
        FindFlare();
        if (proFlare)
        {
            proFlare!.globalScale = 0f;
        }
    }

    /// <summary>Starts smoothing the scale towards <paramref name="scaleTarget"/> (a value that is not finite counts as 100).</summary>
    public void StartShow(float scaleTarget)
    {
        mTargetScale = Effects.Finite(scaleTarget, 100f);
        mStartScale = true;
    }

    /// <summary>Follows the target after <see cref="StartShow"/>.</summary>
    protected override void Update()
    {
        if (!mStartScale || !FindFlare())
        {
            return;
        }
        proFlare!.globalScale = Mathf.SmoothDamp(Effects.Finite(proFlare.globalScale), mTargetScale, ref mRefTargetScale, SmoothTime, float.PositiveInfinity, Time.deltaTime);
    }
}
