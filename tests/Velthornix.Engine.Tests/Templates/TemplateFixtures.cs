/*
 * Supplies the sample components, plain data types, assets, resolver and registry that the
 * template tests share. Field visibility and attributes are part of the test data: they decide
 * what is saved and cloned, and the tests assert the outcome for each kind. Type and field names
 * are quoted in JSON strings and expected messages, so renaming one here means changing those
 * texts as well.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Templates;

namespace Velthornix.Engine.Tests.Templates;

/// <summary>
/// Templates are checked against these names; "Green", for instance, is refused because no member
/// has it.
/// </summary>
public enum Faction
{
    Neutral,
    Red,
    Blue,
}

[Serializable]
public sealed class WeaponMount
{
    public string name = "";
    public float spread;
    public Transform? muzzle;
    public List<int> ammo = new();
    /// <summary>
    /// Private but marked, so it is copied with the mount; Heat gives tests access to it.
    /// </summary>
    [SerializeField] private int _heat;

    public int Heat
    {
        get => _heat;
        set => _heat = value;
    }
}

[Serializable]
public struct Span1D
{
    public float min;
    public float max;
}

[Serializable]
public sealed class Link
{
    public int value;
    /// <summary>
    /// Lets a chain such as 1 -&gt; 2 be built, which is copied link by link, and also a link that
    /// points to itself, which the cloner must refuse.
    /// </summary>
    public Link? next;
}

/// <summary>A loaded asset stand-in: any engine object that is not part of a scene tree.</summary>
public sealed class FakeAsset : EngineObject
{
    public FakeAsset(string name) => this.name = name;
}

public sealed class OtherAsset : EngineObject
{
}

/// <summary>A behaviour with one field of every supported shape.</summary>
public sealed class Turret : Behaviour
{
    public int damage = 1;
    public float rate;
    public double weight;
    public Faction faction;
    public Vector3 offset;
    public Quaternion aim = Quaternion.Identity;
    public string? label;
    public int[] levels = [];
    public List<string> names = new();
    public WeaponMount? mount;
    public Span1D span;
    public Turret? partner;
    public Transform? target;
    public GameObject? owner;
    public FakeAsset? mesh;
    public List<Turret> squad = new();
    public Link? chain;
    /// <summary>
    /// From here on the fields probe the selection rules. _secret is private but marked and is
    /// kept; _scratch is private and unmarked, runtimeOnly is public but NonSerialized, and
    /// callback is a delegate, so these three are neither cloned nor accepted as template fields.
    /// </summary>
    [SerializeField] private int _secret;
    private int _scratch;
    [NonSerialized] public int runtimeOnly;
    public Action? callback;

    public int Secret
    {
        get => _secret;
        set => _secret = value;
    }

    public int Scratch
    {
        get => _scratch;
        set => _scratch = value;
    }
}

/// <summary>Records what it saw when its awake ran.</summary>
public sealed class Probe : Behaviour
{
    public Probe? other;
    [NonSerialized] public bool awoke;
    [NonSerialized] public string? otherSeenInAwake;

    protected internal override void Awake()
    {
        awoke = true;
        // Captures the name at the moment Awake runs, so a null here reveals that the reference
        // was filled in too late, even if other is set afterwards.
        otherSeenInAwake = other is null ? null : other.gameObject.name;
    }
}

/// <summary>A component type the tests never register.</summary>
public sealed class Unlisted : Component
{
    public int value;
}

public abstract class AbstractPart : Component
{
}

/// <summary>
/// Refused by the registry even when closed, as in GenericPart&lt;int&gt;.
/// </summary>
public sealed class GenericPart<T> : Component
{
}

/// <summary>
/// Alpha and Beta exist to give two components the same short name; their full names differ in the
/// part before the '+'.
/// </summary>
public static class Alpha
{
    public sealed class Marker : Component
    {
    }
}

public static class Beta
{
    public sealed class Marker : Component
    {
    }
}

/// <summary>Resolves content paths from a dictionary and names assets back.</summary>
public sealed class FakeResolver : IAssetResolver
{
    private readonly Dictionary<string, EngineObject> _assets = new(StringComparer.Ordinal);

    /// <summary>
    /// Records every lookup in order, including misses, so tests can tell when and how often the
    /// resolver was asked.
    /// </summary>
    public List<string> Asked { get; } = new();

    public FakeResolver Add(string path, EngineObject asset)
    {
        _assets[path] = asset;
        return this;
    }

    public EngineObject? Resolve(string contentPath, Type assetType)
    {
        Asked.Add(contentPath);
        // The requested type is ignored, so an asset of the wrong kind is handed back and the
        // caller has to check it. An unknown path gives null.
        return _assets.GetValueOrDefault(contentPath);
    }

    /// <summary>
    /// Searches by reference, not equality. With no match, FirstOrDefault returns a default pair
    /// whose Key is null, so an unknown asset has no path.
    /// </summary>
    public string? GetContentPath(EngineObject asset) =>
        _assets.FirstOrDefault(kv => ReferenceEquals(kv.Value, asset)).Key;
}

/// <summary>
/// Registers only Turret and Probe, so a template that names Unlisted or BadlyMarked is refused
/// unless the test adds that type itself.
/// </summary>
internal static class Fixtures
{
    public static ComponentTypeRegistry Registry()
    {
        var registry = new ComponentTypeRegistry();
        registry.Register(typeof(Turret));
        registry.Register(typeof(Probe));
        return registry;
    }
}

/// <summary>Marks a field for saving whose type cannot be saved: a programming error templates report.</summary>
public sealed class BadlyMarked : Component
{
    [SerializeField] private Dictionary<int, int> _lookup = new();

    public int Count => _lookup.Count;
}
