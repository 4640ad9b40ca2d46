namespace Velthornix.Engine.Core;

/// <summary>
/// Deep-copies a tree of objects with its components and field values, remapping references inside the tree.
/// The world calls it with activation suspended and then activates the copy.
/// </summary>
public interface IObjectCloner
{
    /// <summary>Copies <paramref name="original"/> and everything below it into the active scene, as a root.</summary>
    GameObject Clone(GameObject original);
}
