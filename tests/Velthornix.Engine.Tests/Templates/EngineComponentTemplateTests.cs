/*
 * Saves engine components with TemplateSerializer.Serialize, loads the text with Deserialize and
 * instantiates the result in the host's world, then compares the copy with what was set. The first
 * test covers shapes, a shared mesh and a light; the second checks that a disabled collider comes
 * back disabled and joins overlap queries only once it is enabled. Each test needs a registry
 * holding the component types it saves, because loading looks up type names there.
 */
using System.Numerics;
using Velthornix.Engine.Assets;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Physics;
using Velthornix.Engine.Rendering;
using Velthornix.Engine.Templates;

namespace Velthornix.Engine.Tests.Templates;

/// <summary>The engine's own components keep what content sets on them when saved as a template.</summary>
public sealed class EngineComponentTemplateTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Collider_shapes_a_hull_mesh_and_a_lights_colour_survive_a_template()
    {
        var root = new GameObject("Hull");
        var box = root.AddComponent<BoxCollider>();
        box.size = new Vector3(2, 3, 4);
        box.center = new Vector3(0, 1, 0);
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.radius = 1.5f;
        capsule.height = 6f;
        capsule.direction = 2;
        capsule.center = new Vector3(0, 0, -1);
        var sphere = root.AddComponent<SphereCollider>();
        sphere.radius = 7f;
        sphere.isTrigger = true;
        // Four corners and twelve indices give four triangles, which close into a tetrahedron.
        var hull = new MeshData(
            [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(0, 0, 1)], [], [], [0, 1, 2, 0, 1, 3, 0, 2, 3, 1, 2, 3]);
        root.AddComponent<MeshCollider>().sharedMesh = hull;
        var light = root.AddComponent<Light>();
        light.color = new Color(1f, 0.5f, 0.25f, 1f);
        light.intensity = 1.3f;

        var registry = new ComponentTypeRegistry();
        foreach (var type in new[] { typeof(BoxCollider), typeof(CapsuleCollider), typeof(SphereCollider), typeof(MeshCollider), typeof(Light) })
        {
            registry.Register(type);
        }
        // One resolver serves both directions: saving asks it for the path of hull and writes
        // "ships/hull", and instantiation turns that path back into the same object. The mesh is
        // therefore shared by reference, not rebuilt from its vertices, which is why Assert.Same
        // can hold.
        var assets = new FakeResolver().Add("ships/hull", hull);
        var copy = TemplateSerializer.Deserialize(TemplateSerializer.Serialize(root, assets), registry).Instantiate(_host.World, assets);

        var boxCopy = copy.GetComponent<BoxCollider>()!;
        Assert.Equal((box.size, box.center), (boxCopy.size, boxCopy.center));
        var capsuleCopy = copy.GetComponent<CapsuleCollider>()!;
        Assert.Equal((1.5f, 6f, 2, capsule.center), (capsuleCopy.radius, capsuleCopy.height, capsuleCopy.direction, capsuleCopy.center));
        var sphereCopy = copy.GetComponent<SphereCollider>()!;
        Assert.Equal((7f, true), (sphereCopy.radius, sphereCopy.isTrigger));
        Assert.Same(hull, copy.GetComponent<MeshCollider>()!.sharedMesh);
        var lightCopy = copy.GetComponent<Light>()!;
        Assert.Equal((light.color, 1.3f), (lightCopy.color, lightCopy.intensity));
    }
    [Fact]
    public void A_collider_saved_disabled_stays_out_of_queries_until_it_is_enabled()
    {
        var root = new GameObject("Pickup");
        var sphere = root.AddComponent<SphereCollider>();
        sphere.radius = 2f;
        sphere.isTrigger = true;
        // Set before saving, so that the flag has to travel through the template.
        sphere.enabled = false;
        var registry = new ComponentTypeRegistry();
        registry.Register(typeof(SphereCollider));
        var copy = TemplateSerializer.Deserialize(TemplateSerializer.Serialize(root), registry).Instantiate(_host.World);
        // The original stays at the origin with radius 2, so a query of radius 1 around x = 50 can
        // reach only the copy.
        copy.transform.position = new Vector3(50, 0, 0);
        var copied = copy.GetComponent<SphereCollider>()!;

        // A frame is stepped before each query so that the world has had a chance to process the
        // collider; otherwise an empty result might only mean that it had not been taken in yet.
        _host.StepFrames(1);
        Assert.False(copied.enabled);
        Assert.Empty(Velthornix.Engine.Physics.Physics.OverlapSphere(new Vector3(50, 0, 0), 1f));

        copied.enabled = true;
        _host.StepFrames(1);
        Assert.Equal([copied], Velthornix.Engine.Physics.Physics.OverlapSphere(new Vector3(50, 0, 0), 1f));
    }
}
