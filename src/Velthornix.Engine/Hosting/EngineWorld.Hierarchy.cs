namespace Velthornix.Engine.Hosting;

public sealed partial class EngineWorld
{
    private int _hierarchyVersion;

    /// <summary>
    /// Bumped by every change to the shape of the object tree or to what is switched on in it: parents and sibling
    /// order, active flags, enabled flags, components added or removed, objects destroyed, local scales. Systems that
    /// cache a walk of the tree (layout, pointer hits) compare it instead of walking again.
    /// </summary>
    internal int HierarchyVersion => _hierarchyVersion;

    internal void HierarchyChanged() => _hierarchyVersion++;

    /// <summary>
    /// How many objects have a behaviour whose type takes a collision callback (enter, stay or exit), enabled or not:
    /// while there are none, the physics' collision callbacks reach nobody and are passed over.
    /// </summary>
    internal int CollisionTakers;
}
