using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Rendering;

namespace Velthornix.Game.Presentation.Cameras;

/// <summary>
/// Measures the target: the length of its combined render bounds' extents times <see cref="m_ZoomAmountMultiplier"/>
/// becomes <see cref="requiredDistance"/> (15 for a target without renderers). It changes no camera itself: the hangar
/// reads the number as a distance, the death camera as a field of view.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class TargetFieldOfView : AbstractTargetFollower
{
    /// <summary>The number used for a target without renderers.</summary>
    public const float EmptyTargetDistance = 15f;

    private static readonly WorldLocal<Bounds> s_bounds = new();

    /// <summary>Zoom multiplier of the measured size.</summary>
    public float m_ZoomAmountMultiplier = 2f;

    /// <summary>The last measured size.</summary>
    public float m_BoundSize;

    /// <summary>The distance (or field of view) that frames the target.</summary>
    public float requiredDistance = 45f;

    /// <summary>Kept with the data; trail and particle renderers are never measured.</summary>
    public bool m_IncludeEffectsInSize;

    /// <summary>The first camera among the children, found when the follower starts.</summary>
    public Camera? m_Cam;

    /// <summary>The last combined bounds measured in this world.</summary>
    public static Bounds _bounds => s_bounds.Value;

    /// <summary>
    /// The length of the extents of the world bounds of every mesh under <paramref name="obj"/> (itself included) combined
    /// into one box; 0 for no transform or no meshes.
    /// </summary>
    public static float MaxBoundsExtent(Transform? obj, bool includeEffects)
    {
        if (obj == null)
        {
            return 0f;
        }
        bool any = false;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        Walk(obj, ref any, ref min, ref max);
        if (!any)
        {
            return 0f;
        }
        var box = Bounds.FromMinMax(min, max);
        s_bounds.Value = box;
        float extent = box.extents.Length();
        return float.IsFinite(extent) ? extent : 0f;
    }

    /// <inheritdoc />
    public override void SetTarget(Transform? newTransform)
    {
        base.SetTarget(newTransform);
        m_BoundSize = MaxBoundsExtent(newTransform, m_IncludeEffectsInSize);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        base.Start();
        m_BoundSize = MaxBoundsExtent(Target, m_IncludeEffectsInSize);
        m_Cam = gameObject.GetComponentInChildren<Camera>(includeInactive: true);
    }

    /// <inheritdoc />
    protected override void FollowTarget(float deltaTime)
    {
        var target = Target;
        if (target == null)
        {
            return;
        }
        m_BoundSize = MaxBoundsExtent(target, m_IncludeEffectsInSize) * m_ZoomAmountMultiplier;
        requiredDistance = m_BoundSize == 0f ? EmptyTargetDistance : m_BoundSize;
    }

    // Every active object under the root with a mesh renderer and a mesh; walked by hand so a frame allocates nothing.
    private static void Walk(Transform t, ref bool any, ref Vector3 min, ref Vector3 max)
    {
        if (!t.gameObject.activeInHierarchy)
        {
            return;
        }
        var renderer = t.gameObject.GetComponent<MeshRenderer>();
        var mesh = renderer != null ? t.gameObject.GetComponent<MeshFilter>()?.sharedMesh : null;
        if (mesh is not null && mesh.vertices.Length > 0)
        {
            Encapsulate(t, mesh.bounds, ref min, ref max);
            any = true;
        }
        for (int i = 0; i < t.childCount; i++)
        {
            Walk(t.GetChild(i), ref any, ref min, ref max);
        }
    }

    private static void Encapsulate(Transform t, Bounds local, ref Vector3 min, ref Vector3 max)
    {
        var matrix = t.localToWorldMatrix;
        var lo = local.min;
        var hi = local.max;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            var w = Vector3.Transform(corner, matrix);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
    }
}
