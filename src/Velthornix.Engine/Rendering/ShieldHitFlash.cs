using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Maths;

namespace Velthornix.Engine.Rendering;

/// <summary>
/// One hit on a shield: the shield's mesh drawn on its own object (layer "dynamic") with a copy of the hit
/// material, lit around <see cref="hitPosition"/> within <see cref="radius"/> in <see cref="color"/> and fading
/// over <see cref="duration"/> seconds of game time; then its object is destroyed. Flashes draw in the order of
/// their <see cref="order"/> (1 to 100, then 1 again, as the shield counts them).
/// </summary>
/// <remarks>Main thread only. Drawn at every quality level.</remarks>
public sealed class ShieldHitFlash : Behaviour
{
    /// <summary>The layer the flashes are on, the one named "dynamic".</summary>
    public const int DefaultLayer = 12;

    /// <summary>The hit's centre, in world space.</summary>
    public Vector3 hitPosition;

    /// <summary>Radius of the lit patch, in world units.</summary>
    public float radius = 1f;

    /// <summary>Colour of the flash.</summary>
    public Color color = Color.white;

    /// <summary>Seconds the flash lasts.</summary>
    public float duration = 0.5f;

    /// <summary>Drawing order among the shield's flashes, 1..100.</summary>
    public int order = 1;

    /// <summary>The flash's own material (a copy of the shield's hit material), or none (plain colour).</summary>
    public Material? material;

    /// <summary>Seconds since the flash began.</summary>
    public float age { get; private set; }

    /// <summary>How far the flash has faded, 0 (just struck) to 1.</summary>
    public float progress
    {
        get
        {
            float d = float.IsFinite(duration) ? duration : 0.5f;
            return d > 0f ? Math.Clamp(age / d, 0f, 1f) : 1f;
        }
    }

    /// <summary>The layer named "dynamic" where the game names it, else <see cref="DefaultLayer"/>.</summary>
    public static int FlashLayer => LayerMask.NameToLayer("dynamic") is var l and >= 0 ? l : DefaultLayer;

    /// <summary>
    /// Makes a flash as a child of <paramref name="shield"/> at its position and rotation, drawing
    /// <paramref name="mesh"/> with its own copy of <paramref name="hitMaterial"/> (none: plain colour).
    /// A radius, duration or position that is not finite counts as its default (1, 0.5 s, the shield's position).
    /// </summary>
    public static ShieldHitFlash Create(Transform shield, Mesh mesh, Material? hitMaterial, Vector3 hitPosition, float radius,
        Color color, float duration, int order)
    {
        ArgumentNullException.ThrowIfNull(shield);
        ArgumentNullException.ThrowIfNull(mesh);
        var go = new GameObject("Shield Hit") { layer = FlashLayer };
        go.transform.SetParent(shield, false);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var flash = go.AddComponent<ShieldHitFlash>();
        bool finite = float.IsFinite(hitPosition.X) && float.IsFinite(hitPosition.Y) && float.IsFinite(hitPosition.Z);
        flash.hitPosition = finite ? hitPosition : shield.position;
        flash.radius = float.IsFinite(radius) ? Math.Max(0f, radius) : 1f;
        flash.color = color;
        flash.duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0.5f;
        flash.order = Math.Clamp(order, 1, 100);
        if (hitMaterial is not null)
        {
            flash.material = new Material(hitMaterial);
            flash.material.SetVector(ShieldShaders.HitPosition, new Vector4(flash.hitPosition, flash.radius));
            flash.material.SetColor(ShieldShaders.HitColor, color);
        }
        return flash;
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        var list = RenderRegistry.For(World).ShieldHits;
        if (!list.Contains(this))
        {
            list.Add(this);
        }
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => RenderRegistry.For(World).ShieldHits.Remove(this);

    /// <inheritdoc />
    protected internal override void Update()
    {
        age += World.Time.deltaTime;
        material?.SetFloat(ShieldShaders.HitProgress, progress);
        if (progress >= 1f)
        {
            Destroy(gameObject);
        }
    }
}
