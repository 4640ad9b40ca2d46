/*
 * Checks how a LensFlareBatch sets the visibility of a flare from what lies between it and the
 * camera. FlareScene places both on one line, and the tests put colliders on it or move the flare.
 * Scene.Run steps physics and lets visibility fade, while ForceRefresh brings it to its final
 * value at once.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Tests.Physics;

namespace Velthornix.Engine.Tests.Rendering;

public sealed class LensFlareTests
{
    private sealed class FlareScene : IDisposable
    {
        public FlareScene()
        {
            Scene = new PhysicsScene();
            Camera = new GameObject("camera").AddComponent<Camera>();
            Batch = Camera.gameObject.AddComponent<LensFlareBatch>();
            Batch.gameCamera = Camera;
            Flare = new GameObject("sun").AddComponent<LensFlare>();
            Flare.transform.position = new Vector3(0f, 0f, 50f); // straight ahead
        }

        public PhysicsScene Scene { get; }

        public Camera Camera { get; }

        public LensFlareBatch Batch { get; }

        public LensFlare Flare { get; }

        public void Dispose() => Scene.Dispose();
    }

    [Theory]
    [InlineData(false, 0, 1f)] // nothing in the way
    [InlineData(true, 0, 0f)] // a rock in the way
    [InlineData(true, 4, 1f)] // on a layer the batch ignores
    public void AFlareIsHiddenWhileAColliderBlocksTheRay(bool rock, int rockLayer, float visibility)
    {
        using var s = new FlareScene();
        // The mask holds all layers except 4, so the same rock blocks the ray on layer 0 and is
        // passed over on layer 4.
        s.Batch.occlusionMask = ~(1 << 4);
        if (rock)
        {
            PhysicsScene.Box("rock", new Vector3(0f, 0f, 25f), new Vector3(4f, 4f, 4f), layer: rockLayer);
        }
        s.Scene.Run(); // the physics takes the collider in
        s.Batch.ForceRefresh();
        Assert.Equal(visibility, s.Flare.visibility);
        Assert.Equal(visibility == 0f, s.Flare.occluded);
        Assert.Equal(visibility, s.Flare.EffectiveBrightness);
    }

    [Fact]
    public void ACoveredFlareFadesOutAndComesBackWhenUncovered()
    {
        using var s = new FlareScene();
        s.Flare.fadeTime = 0.1f;
        s.Scene.Run();
        // Starts the fade from a full visibility of 1.
        s.Batch.ForceRefresh();
        var rock = PhysicsScene.Box("rock", new Vector3(0f, 0f, 25f), new Vector3(4f, 4f, 4f));
        s.Scene.Run(); // 0.02 s: a fifth of the fade
        Assert.InRange(s.Flare.visibility, 0.7f, 0.9f);
        // Five more steps take off up to 1.0 from about 0.8, so the value must stop at 0 and not
        // go below.
        s.Scene.Run(5);
        Assert.Equal(0f, s.Flare.visibility);

        rock.transform.position = new Vector3(30f, 0f, 25f);
        // Six steps make 0.12 s, a little more than the 0.1 s a full fade takes.
        s.Scene.Run(6);
        Assert.Equal(1f, s.Flare.visibility);
        s.Scene.Run();
        Assert.Equal(1f, s.Flare.visibility); // and stays
    }

    [Fact]
    public void TheFlaresOwnCollidersAndSourcesOffScreenOrBehindDoNotCount()
    {
        using var s = new FlareScene();
        var hull = s.Flare.gameObject.AddComponent<SphereCollider>();
        // The sphere's near side lies at z = 47, in front of the flare at 50, so the ray meets it
        // unless the flare's own colliders are skipped.
        hull.radius = 3f; // the engine's own ship around its flare
        s.Scene.Run();
        s.Batch.ForceRefresh();
        Assert.Equal(1f, s.Flare.visibility);

        s.Flare.transform.position = new Vector3(0f, 0f, -50f); // behind the camera
        s.Batch.ForceRefresh();
        Assert.Equal(0f, s.Flare.visibility);
    }

    [Fact]
    public void BrightnessAndScaleThatAreNotFiniteCountAsTheirDefaults()
    {
        using var s = new FlareScene();
        s.Scene.Run();
        s.Batch.ForceRefresh();
        // The effective values are worked out when read, so no refresh is needed after these
        // changes. Visibility is 1 at this point and does not alter the result.
        s.Flare.brightness = float.NaN;
        s.Flare.globalScale = float.PositiveInfinity;
        Assert.Equal(1f, s.Flare.EffectiveBrightness);
        Assert.Equal(1f, s.Flare.EffectiveScale);
        // Zero is finite and is kept; it does not fall back to the default of 1.
        s.Flare.globalScale = 0f;
        Assert.Equal(0f, s.Flare.EffectiveScale);
    }
}
