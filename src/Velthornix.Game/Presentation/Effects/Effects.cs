using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Templates;
using Velthornix.Game.Shell.Assets;
using Velthornix.Game.Shell.Helpers;
using Velthornix.Game.Ships;

namespace Velthornix.Game.Presentation.Effects;

/// <summary>The switches, gates and content look-ups the effect components share.</summary>
/// <remarks>Main thread only.</remarks>
internal static class Effects
{
    /// <summary>The bundle of the pooled effect templates.</summary>
    public const string FxsBundle = "fxs";

    /// <summary>The bundle of the lens-flare templates.</summary>
    public const string FlaresBundle = "flares";

    /// <summary>The bundle of the per-map post-processing settings.</summary>
    public const string PostProcessingBundle = "postprocessing";

    private static readonly Logger s_log = Log.For("Effects");
    // Names already reported as missing in this world, so each miss is logged once.
    private static readonly WorldLocal<HashSet<string>> s_missed = new(static () => new HashSet<string>(StringComparer.Ordinal));

    // The effects' draws: seeded per world, so identical worlds flicker alike.
    private static readonly WorldLocal<Random> s_random = new(static () => new Random(0x5EED));

    /// <summary>The effects' seeded random draws of the current world.</summary>
    public static Random Random => s_random.Value;

    /// <summary>A uniform draw in <paramref name="min"/>..<paramref name="max"/>.</summary>
    public static float Range(float min, float max) => min + (float)Random.NextDouble() * (max - min);

    /// <summary>The engine quality level, clamped to 0..2.</summary>
    public static int Quality => Math.Clamp(ShellSeams.Quality.GetQualityLevel(), 0, 2);

    /// <summary><paramref name="value"/>, or <paramref name="fallback"/> when it is not finite.</summary>
    public static float Finite(float value, float fallback = 0f) => float.IsFinite(value) ? value : fallback;

    /// <summary><paramref name="value"/> with every component that is not finite replaced by 0.</summary>
    public static System.Numerics.Vector3 Finite(System.Numerics.Vector3 value) =>
        new(Finite(value.X), Finite(value.Y), Finite(value.Z));

    /// <summary>Plays or stops every live particle system of the list.</summary>
    public static void Play(IReadOnlyList<ParticleSystem> systems, bool state)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            var system = systems[i];
            if (!system)
            {
                continue;
            }
            if (state)
            {
                system.Play();
            }
            else
            {
                system.Stop();
            }
        }
    }

    /// <summary>Switches the emission of every live particle system of the list (their play state stays).</summary>
    public static void Emit(IReadOnlyList<ParticleSystem> systems, bool state)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            if (systems[i])
            {
                systems[i].emissionEnabled = state;
            }
        }
    }

    /// <summary>Enables or disables every live renderer of the list.</summary>
    public static void Enable(IReadOnlyList<MeshRenderer> renderers, bool state)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i])
            {
                renderers[i].enabled = state;
            }
        }
    }

    /// <summary>Whether <paramref name="ship"/> is the local player's own ship, not a bot.</summary>
    public static bool IsLocalPilot(SpaceObject? ship)
    {
        if (ship == null)
        {
            return false;
        }
        var side = ship.GetShipNetworkBehaviour();
        return side is not null && side.isLocalPlayer && !side.IsBotUnderMyControl();
    }

    /// <summary>The local player's ship: the pilot input's ship, else the battle's local ship; null before either exists.</summary>
    public static SpaceShipFighter? LocalShip()
    {
        var input = PlayerInput.Instance;
        if (input != null && input.spaceShip != null)
        {
            return input.spaceShip;
        }
        return BattleShipRoster.Current.LocalShip() as SpaceShipFighter;
    }

    /// <summary>Logs once per world that <paramref name="what"/> was not found.</summary>
    public static void Missing(string what)
    {
        if (s_missed.Value.Add(what))
        {
            s_log.Warning(what);
        }
    }

    /// <summary>
    /// The template <paramref name="assetName"/> of <paramref name="bundleName"/>, used only as a content key; null
    /// (logged once) when it is not a single content name or not in the bundle.
    /// </summary>
    public static TemplateAsset? LoadTemplate(string bundleName, string? assetName)
    {
        if (string.IsNullOrEmpty(assetName))
        {
            return null;
        }
        if (ContentName.CheckSingleName(assetName) is not null)
        {
            Missing($"{bundleName}/{assetName} Resource does not exist");
            return null;
        }
        if (ShellSeams.Assets.Load(bundleName, assetName, typeof(TemplateAsset)) is TemplateAsset asset)
        {
            return asset;
        }
        Missing($"{bundleName}/{assetName} Resource does not exist");
        return null;
    }

    /// <summary>A copy of the template <paramref name="assetName"/> of <paramref name="bundleName"/> under <paramref name="parent"/>; null when there is none.</summary>
    public static GameObject? Build(string bundleName, string? assetName, Transform? parent)
    {
        var asset = LoadTemplate(bundleName, assetName);
        if (asset is null)
        {
            return null;
        }
        var template = TemplateSerializer.Deserialize(asset.bytes, ShellContent.componentTypes, ContentAssetResolver.Instance);
        var copy = template.Instantiate(EngineWorld.Current, ContentAssetResolver.Instance, parent);
        copy.name = asset.name;
        return copy;
    }

    /// <summary>
    /// A pooled instance of the effect path (bundle "fxs" + "/" + name), or null (logged once) when the name is not a
    /// content name or the pool has no such template.
    /// </summary>
    public static GameObject? TakePooled(string path)
    {
        var (bundle, asset) = SplitOrEmpty(path);
        if (bundle != FxsBundle || ContentName.CheckSingleName(asset) is not null)
        {
            Missing(path + " Resource does not exist");
            return null;
        }
        try
        {
            return ShellSeams.Pool.Load(path, true);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Missing(path + " Resource does not exist");
            return null;
        }
    }

    /// <summary>Hands a pooled instance back (nothing for a destroyed one).</summary>
    public static void ReturnPooled(GameObject? instance)
    {
        if (instance != null)
        {
            ShellSeams.Pool.PutReusableInPool(instance);
        }
    }

    private static (string Bundle, string Asset) SplitOrEmpty(string? path)
    {
        int slash = path?.IndexOf('/', StringComparison.Ordinal) ?? -1;
        return slash <= 0 ? ("", "") : (path![..slash], path[(slash + 1)..]);
    }
}
