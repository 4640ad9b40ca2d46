using System.Numerics;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Templates;
using Velthornix.Game.Shell.Assets;

namespace Velthornix.Game.Match.World;

/// <summary>
/// Fills the field's cells with randomly chosen asteroids whose size follows the cell's noise through
/// <see cref="intensityCurve"/>; a size of exactly 0 hides the cell's asteroid. Each cell keeps its model, name,
/// rotation and random displacement for the whole run.
/// </summary>
/// <remarks>Main thread only. Creates its objects in <see cref="Init"/>; refilling a cell allocates nothing.</remarks>
public class ProceduralAsteroidsExtension : ProceduralWorldExtension
{
    /// <summary>Name of the root object that holds every asteroid.</summary>
    public const string ContainerName = "AsteroidsContainer";

    private static readonly Logger s_log = Log.For(nameof(ProceduralAsteroidsExtension));

    /// <summary>Asteroid models to choose from, as content templates.</summary>
    public TemplateAsset[] asteroidsTemplates = [];

    /// <summary>Asteroid models to choose from that already exist as objects (scenes built in code); tried after the templates.</summary>
    public GameObject[] asteroidsObjects = [];

    /// <summary>Maps a cell's noise value to its asteroid's scale factor; 0 means no asteroid.</summary>
    public AnimationCurve intensityCurve = AnimationCurve.Linear(-1f, 0f, 1f, 1f);

    /// <summary>Scale multiplier.</summary>
    public float asteroidsScale = 1f;

    /// <summary>The asteroid of each cell.</summary>
    public GameObject?[,,]? asteroids;

    /// <summary>Each cell's fixed random displacement.</summary>
    public Vector3[,,]? randomPositions;

    /// <summary>Parent of all asteroids, a root object.</summary>
    public GameObject? asteroidsContainer;

    private ObjectTemplate?[]? _templates;

    /// <summary>The random source of the choices (the world's by default; tests and tools seed their own).</summary>
    public Random random
    {
        get => _random ??= WorldRandom.Current;
        set => _random = value;
    }

    private Random? _random;

    /// <inheritdoc />
    public override void Init(Vector3 size)
    {
        base.Init(size);
        int modelCount = asteroidsTemplates.Length + asteroidsObjects.Length;
        if (modelCount == 0)
        {
            s_log.Error($"The asteroid field on {gameObject.name} has no asteroid templates and stays empty");
            return;
        }
        asteroids = new GameObject?[(int)size.X, (int)size.Y, (int)size.Z];
        randomPositions = new Vector3[(int)size.X, (int)size.Y, (int)size.Z];
        _templates = new ObjectTemplate?[asteroidsTemplates.Length];
        asteroidsContainer = new GameObject(ContainerName);
    }

    /// <inheritdoc />
    public override bool AddNewExtensionObject(WorldAdress adress, Vector3 position, float generatorValue)
    {
        if (asteroids is null || randomPositions is null || asteroidsContainer == null)
        {
            return false;
        }
        float a = intensityCurve.Evaluate(generatorValue);
        int model = random.Next(asteroidsTemplates.Length + asteroidsObjects.Length);
        var asteroid = CreateModel(model, asteroidsContainer.transform);
        if (asteroid is null)
        {
            return false;
        }
        asteroid.name = "Asteroid_" + adress;
        float o = world != null ? world.offset : 1f;
        var displacement = new Vector3(Centred(), Centred(), Centred()) * o;
        randomPositions[adress.x, adress.y, adress.z] = displacement;
        var t = asteroid.transform;
        t.position = position + displacement;
        t.localScale = new Vector3(a * asteroidsScale);
        t.rotation = RandomRotation();
        asteroid.SetActive(a != 0f);
        asteroids[adress.x, adress.y, adress.z] = asteroid;
        if (extensionObjects is not null)
        {
            extensionObjects[adress.x, adress.y, adress.z] = asteroid;
        }
        return a != 0f;
    }

    /// <inheritdoc />
    public override bool RecalculateExtensionObject(WorldAdress adress, Vector3 position, float generatorValue)
    {
        var asteroid = asteroids?[adress.x, adress.y, adress.z];
        if (asteroid == null)
        {
            return false;
        }
        float a = intensityCurve.Evaluate(generatorValue);
        if (a != 0f)
        {
            if (!asteroid.activeSelf)
            {
                asteroid.SetActive(true);
            }
            asteroid.transform.localScale = new Vector3(a * asteroidsScale);
        }
        else if (asteroid.activeSelf)
        {
            asteroid.SetActive(false);
        }
        asteroid.transform.position = position + randomPositions![adress.x, adress.y, adress.z];
        return a != 0f;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (asteroidsContainer != null)
        {
            Destroy(asteroidsContainer);
        }
        base.OnDestroy();
    }

    private GameObject? CreateModel(int model, Transform parent)
    {
        if (model >= asteroidsTemplates.Length)
        {
            var original = asteroidsObjects[model - asteroidsTemplates.Length];
            return original != null ? Instantiate(original, parent) : null;
        }
        var asset = asteroidsTemplates[model];
        if (asset == null)
        {
            return null;
        }
        var template = _templates![model] ??= TemplateSerializer.Deserialize(asset.bytes, ShellContent.componentTypes, ContentAssetResolver.Instance);
        return template.Instantiate(EngineWorld.Current, ContentAssetResolver.Instance, parent);
    }

    private float Centred() => random.NextSingle() - 0.5f;

    // A uniformly distributed rotation (Shoemake's method).
    private Quaternion RandomRotation()
    {
        float u1 = random.NextSingle(), u2 = random.NextSingle() * 2f * Mathf.PI, u3 = random.NextSingle() * 2f * Mathf.PI;
        float a = MathF.Sqrt(1f - u1), b = MathF.Sqrt(u1);
        return Quaternion.Normalize(new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3)));
    }
}
