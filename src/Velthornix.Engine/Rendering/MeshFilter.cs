using Velthornix.Engine.Core;

namespace Velthornix.Engine.Rendering;

/// <summary>Holds the mesh that the object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh, or null.</summary>
    public Mesh? sharedMesh { get; set; }

    /// <summary>The mesh, or null.</summary>
    public Mesh? mesh { get => sharedMesh; set => sharedMesh = value; }
}
