using System.Numerics;
using Velthornix.Engine.Core;

namespace Velthornix.Game.Match.World;

/// <summary>
/// The base of what fills the cells of a <see cref="ProceduralWorld"/>: at most one object per cell. The base holds
/// nothing: both fill operations answer false.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class ProceduralWorldExtension : Behaviour
{
    /// <summary>The field that owns this extension.</summary>
    public ProceduralWorld? world;

    /// <summary>The object of each cell, indexed by the cell's slot in the block.</summary>
    public GameObject?[,,]? extensionObjects;

    /// <summary>Allocates one slot per cell; <paramref name="size"/> is the three counts as floats.</summary>
    public virtual void Init(Vector3 size)
    {
        extensionObjects = new GameObject?[(int)size.X, (int)size.Y, (int)size.Z];
    }

    /// <summary>Binds this extension to its field.</summary>
    public virtual void Registrate(ProceduralWorld inputWorld)
    {
        world = inputWorld;
    }

    /// <summary>Fills a cell at set-up; true when the cell then holds a visible object.</summary>
    public virtual bool AddNewExtensionObject(WorldAdress adress, Vector3 position, float generatorValue) => false;

    /// <summary>Refills a reused cell; true when the cell then holds a visible object.</summary>
    public virtual bool RecalculateExtensionObject(WorldAdress adress, Vector3 position, float generatorValue) => false;
}
