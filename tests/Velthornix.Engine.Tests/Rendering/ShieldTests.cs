/*
 * Checks shield rendering in a headless world: the short-lived hit flash, the cached inner mesh
 * and the condition for drawing a shield surface. Each test opens its own host before it creates
 * objects, then reads state at once or steps frames so that time passes. The assertions look at
 * materials, mesh arrays and flags, not at pixels.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Rendering;

namespace Velthornix.Engine.Tests.Rendering;

public sealed class ShieldTests
{
    [Fact]
    public void AHitFlashIsAChildOnTheDynamicLayerWithItsOwnMaterialAndEndsAfterItsDuration()
    {
        using var host = new HeadlessHost();
        var shield = new GameObject("shield");
        shield.transform.position = new Vector3(1f, 2f, 3f);
        var mesh = PrimitiveMeshes.CreateSphere();
        var hitMaterial = new Material(Color.white, "hit") { shader = ShieldShaders.Hit };
        // The position and the radius end up in one shader vector, (1, 2, 8, 10), and the last
        // argument, 101, gives an order of 100.
        var flash = ShieldHitFlash.Create(shield.transform, mesh, hitMaterial, new Vector3(1f, 2f, 8f), 10f, Color.cyan, 0.5f, 101);

        Assert.Same(shield.transform, flash.transform.parent);
        Assert.Equal(shield.transform.position, flash.transform.position);
        Assert.Equal(ShieldHitFlash.DefaultLayer, flash.gameObject.layer);
        Assert.Equal(100, flash.order);
        Assert.NotSame(hitMaterial, flash.material);
        Assert.Equal(new Vector4(1f, 2f, 8f, 10f), flash.material!.GetVector(ShieldShaders.HitPosition));
        // The values go to the flash's own material, so flashes made from one shared material
        // cannot overwrite each other's hit point.
        Assert.False(hitMaterial.HasProperty(ShieldShaders.HitPosition));

        host.StepFrames(3, 0.1f);
        // Three frames of 0.1 s out of 0.5 s give 0.6; after six frames 0.6 s have passed and the
        // flash is gone.
        Assert.Equal(0.6f, flash.material.GetFloat(ShieldShaders.HitProgress), 3);
        host.StepFrames(3, 0.1f);
        Assert.True(flash == null);
    }

    [Fact]
    public void NotFiniteHitValuesCountAsTheirDefaults()
    {
        using var host = new HeadlessHost();
        var shield = new GameObject("shield");
        // The position falls back to the shield's own, the radius to 1 and the duration to 0.5 s.
        var flash = ShieldHitFlash.Create(shield.transform, PrimitiveMeshes.CreateSphere(), null,
            new Vector3(float.NaN, 0f, 0f), float.NaN, Color.white, float.PositiveInfinity, 1);
        Assert.Equal(shield.transform.position, flash.hitPosition);
        Assert.Equal(1f, flash.radius);
        Assert.Equal(0.5f, flash.duration);
    }

    [Fact]
    public void TheInnerSurfaceIsMadeOncePerMeshNameWithReversedNormalsAndWinding()
    {
        using var host = new HeadlessHost();
        var mesh = PrimitiveMeshes.CreateSphere();
        var inner = ShieldMeshes.GetInnerSurface(mesh);
        Assert.Same(inner, ShieldMeshes.GetInnerSurface(mesh));
        Assert.Equal(-mesh.normals[5], inner.normals[5]);
        // Swapping the second and third index of a triangle turns its winding, so it faces the way
        // its negated normals point.
        Assert.Equal(mesh.triangles[1], inner.triangles[2]);
        Assert.Equal(mesh.triangles[2], inner.triangles[1]);

        using var other = new HeadlessHost();
        Assert.NotSame(inner, ShieldMeshes.GetInnerSurface(mesh)); // per world
    }

    [Fact]
    public void ASurfaceIsDrawnIntoThePostPassOnlyWithAMaterialAndAVisibleRenderer()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("shield");
        var surface = go.AddComponent<ShieldSurface>();
        Assert.False(surface.IsDrawn);
        var renderer = go.AddComponent<MeshRenderer>();
        surface.postProcessMaterial = new Material { shader = ShieldShaders.PostProcess };
        Assert.True(surface.IsDrawn);
        renderer.enabled = false;
        Assert.False(surface.IsDrawn);
    }
}
