using Velthornix.Engine.Core;

namespace Velthornix.Engine.Rendering;

/// <summary>
/// Registers the shield mesh on its object (its <see cref="MeshFilter"/>) for the fresnel post pass: each camera
/// that draws the object's layer and has a <see cref="ShieldPostProcess"/> adds the shield's rim light over its
/// view with <see cref="postProcessMaterial"/> (its <see cref="ShieldShaders.FresnelColor"/>,
/// <see cref="ShieldShaders.FresnelPower"/> and <see cref="ShieldShaders.Activation"/>). Nothing is drawn while
/// the material is missing or the object's <see cref="MeshRenderer"/> is off.
/// </summary>
/// <remarks>Main thread only. The post pass is skipped at quality level 0 (<see cref="RenderQuality.ShieldPostPass"/>).</remarks>
public sealed class ShieldSurface : Behaviour
{
    /// <summary>The material of the post pass (the game swaps it for the activation variant while animating).</summary>
    public Material? postProcessMaterial;

    /// <summary>Whether the surface is drawn into the post pass now: enabled, with a material and a visible renderer.</summary>
    public bool IsDrawn => isActiveAndEnabled && postProcessMaterial is not null && GetComponent<MeshRenderer>() is { isActiveAndEnabled: true };

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        var list = RenderRegistry.For(World).ShieldSurfaces;
        if (!list.Contains(this))
        {
            list.Add(this);
        }
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => RenderRegistry.For(World).ShieldSurfaces.Remove(this);
}
