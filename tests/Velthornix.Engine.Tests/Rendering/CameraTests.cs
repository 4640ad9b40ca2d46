/*
 * Checks camera lookup, draw order and projection. Each test opens a HeadlessHost before creating
 * objects, because Camera.main, Camera.allCameras and RenderSettings are static and answer for the
 * world the host set up. Disposing the host ends that world, so a test reads its results while the
 * host is alive.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Rendering;

namespace Velthornix.Engine.Tests.Rendering;

public sealed class CameraTests
{
    [Fact]
    public void MainIsTheFirstEnabledCameraTaggedMainCamera()
    {
        using var host = new HeadlessHost();
        new GameObject("untagged").AddComponent<Camera>();
        var first = new GameObject("first") { tag = Tags.MainCamera }.AddComponent<Camera>();
        var second = new GameObject("second") { tag = Tags.MainCamera }.AddComponent<Camera>();
        Assert.Same(first, Camera.main);

        first.enabled = false;
        Assert.Same(second, Camera.main);

        // The camera's own enabled flag stays true here; an inactive object is enough to take it
        // out of the lookup.
        second.gameObject.SetActive(false);
        Assert.Null(Camera.main);

        // The second camera's object is still inactive, so destroying the first one leaves no
        // candidate.
        first.enabled = true;
        EngineObject.DestroyImmediate(first.gameObject);
        Assert.Null(Camera.main);
    }

    [Fact]
    public void EachWorldHasItsOwnCamerasAndSettings()
    {
        using (var a = new HeadlessHost())
        {
            new GameObject("cam") { tag = Tags.MainCamera }.AddComponent<Camera>();
            RenderSettings.fogDensity = 0.5f;
            Assert.NotNull(Camera.main);
        }
        using var b = new HeadlessHost();
        Assert.Null(Camera.main);
        Assert.NotEqual(0.5f, RenderSettings.fogDensity);
    }

    [Fact]
    public void CamerasDrawInDepthOrderThenEnableOrder()
    {
        using var host = new HeadlessHost();
        var overlay = new GameObject("overlay").AddComponent<Camera>();
        overlay.depth = 1f;
        var back = new GameObject("back").AddComponent<Camera>();
        back.depth = -1f;
        var a = new GameObject("a").AddComponent<Camera>();
        var b = new GameObject("b").AddComponent<Camera>();
        // Depth outranks creation order: the overlay was made first but draws last. The cameras a
        // and b share the default depth, so the order of enabling decides between them.
        Assert.Equal([back, a, b, overlay], Camera.allCameras);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 640f, 360f)] // straight ahead: the centre
    [InlineData(0f, 5.7735f, 10f, 640f, 720f)] // on the top edge of a 60 degree view at distance 10
    [InlineData(-2f, -1f, 10f, 640f - 2f / 5.7735f / (16f / 9f) * 640f, 360f - 1f / 5.7735f * 360f)]
    public void WorldPointsMapToPixelsFromTheBottomLeft(float x, float y, float z, float sx, float sy)
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(1f, 2f, 3f);
        // Adding the camera's position makes x, y and z offsets from the unrotated camera, so the
        // expected pixels hold wherever it stands.
        var p = cam.WorldToScreenPoint(new Vector3(x, y, z) + cam.transform.position);
        Assert.Equal(sx, p.X, 1f);
        Assert.Equal(sy, p.Y, 1f);
        Assert.Equal(z, p.Z, 3);
        var back = cam.ScreenPointToDirection(p);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(x, y, z)), back) < 1e-3f);
    }
}
