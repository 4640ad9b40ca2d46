using Velthornix.Engine.Core;

namespace Velthornix.Engine.Rendering;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with a material, while enabled and active.</summary>
public sealed class MeshRenderer : Behaviour
{
    /// <summary>The material, or null (drawn white).</summary>
    public Material? sharedMaterial { get; set; }

    /// <summary>The material, or null.</summary>
    public Material? material { get => sharedMaterial; set => sharedMaterial = value; }

    /// <inheritdoc />
    protected internal override void OnEnable() => RenderRegistry.For(World).Renderers.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => RenderRegistry.For(World).Renderers.Remove(this);
}
