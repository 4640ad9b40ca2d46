/*
 * Checks the conversion between the engine's left-handed frame and a right-handed one, which
 * mirrors Z. Points, rotations, matrices and triangle winding each have a conversion, and they
 * must agree: transforming and then converting has to give the same result as converting
 * everything first. The mesh tests add the side that front faces and recalculated normals point
 * to, and the index checks that a mesh makes on assignment.
 */
using System.Numerics;
using Velthornix.Engine.Core;
using Velthornix.Engine.Hosting;
using Velthornix.Engine.Maths;
using Velthornix.Engine.Rendering;

namespace Velthornix.Engine.Tests.Rendering;

public sealed class FrameConversionTests
{
    private const float Tolerance = 1e-4f;

    [Theory]
    [InlineData(1f, 2f, 3f, 1f, 2f, -3f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f)] // forward is -Z on the other side
    [InlineData(-4f, 0.5f, -2f, -4f, 0.5f, 2f)]
    public void PointsMirrorZ(float x, float y, float z, float rx, float ry, float rz)
        => Assert.Equal(new Vector3(rx, ry, rz), FrameConversion.ToRightHanded(new Vector3(x, y, z)));

    /// <summary>
    /// Each row pairs Euler angles in degrees with a point. Both the plain rotation test and the
    /// world matrix test read them, so a new row must suit both.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Rotations => new()
    {
        { new Vector3(0f, 90f, 0f), new Vector3(0f, 0f, 1f) },
        { new Vector3(30f, 0f, 0f), new Vector3(0f, 0f, 1f) },
        { new Vector3(10f, -35f, 70f), new Vector3(1f, 2f, 3f) },
        { new Vector3(200f, 15f, -90f), new Vector3(-0.5f, 0.25f, 4f) },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void RotatingThenConvertingEqualsConvertingThenRotating(Vector3 euler, Vector3 v)
    {
        var q = Rotation.Euler(euler);
        var expected = FrameConversion.ToRightHanded(Vector3.Transform(v, q));
        // With M as the mirror, M(Rv) equals (MRM)(Mv), so the converted rotation has to be MRM.
        // Mirroring the points but keeping q would turn them the wrong way about X and Y.
        var actual = Vector3.Transform(FrameConversion.ToRightHanded(v), FrameConversion.ToRightHanded(q));
        AssertClose(expected, actual);
    }

    [Theory]
    [MemberData(nameof(Rotations))]
    public void ConvertedWorldMatrixPlacesConvertedVerticesWhereTheTransformPutsThem(Vector3 euler, Vector3 local)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(3f, -1f, 7f);
        parent.transform.rotation = Rotation.Euler(0f, 25f, 0f);
        var child = new GameObject("child");
        // Passing false keeps the local values instead of the world placement; the local values
        // set next are then relative to the moved and turned parent.
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vector3(0.5f, 2f, -1f);
        child.transform.localRotation = Rotation.Euler(euler);
        // An uneven scale makes the matrix carry more than a rotation and an offset, so a
        // conversion that handled only those two would fail here.
        child.transform.localScale = new Vector3(2f, 0.5f, 3f);

        var expected = FrameConversion.ToRightHanded(child.transform.TransformPoint(local));
        var model = FrameConversion.ToRightHanded(child.transform.localToWorldMatrix);
        AssertClose(expected, Vector3.Transform(FrameConversion.ToRightHanded(local), model));
    }

    public static TheoryData<string> Primitives => new() { "cube", "sphere", "cylinder" };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void FrontFacesPointOutwardAndStayFrontFacingAfterConversion(string primitive)
    {
        var mesh = primitive switch
        {
            "cube" => PrimitiveMeshes.CreateCube(),
            "sphere" => PrimitiveMeshes.CreateSphere(),
            _ => PrimitiveMeshes.CreateCylinder(),
        };
        var v = mesh.vertices;
        var lh = mesh.triangles;
        var rh = new int[lh.Length];
        // The result goes into the caller's array, which is as long as the source, and lh stays
        // usable for the left-handed checks below.
        FrameConversion.ToRightHandedWinding(lh, rh);
        Assert.True(lh.Length > 0);
        for (int t = 0; t < lh.Length; t += 3)
        {
            var a = v[lh[t]];
            var b = v[lh[t + 1]];
            var c = v[lh[t + 2]];
            var face = Mesh.FaceNormal(a, b, c);
            if (face.LengthSquared() < 1e-12f)
            {
                continue; // degenerate triangles at the sphere's poles have no side
            }
            var centroid = (a + b + c) / 3f;
            // This works for a convex shape around the origin, where the outward normal and the
            // direction to the triangle's centre lie on the same side.
            Assert.True(Vector3.Dot(face, centroid) > 0f, $"triangle {t / 3} of the {primitive} faces inward");

            // Counter-clockwise front faces on the right-handed side: the right-hand normal of the re-wound,
            // mirrored triangle is the mirrored outward normal.
            var ra = FrameConversion.ToRightHanded(v[rh[t]]);
            var rb = FrameConversion.ToRightHanded(v[rh[t + 1]]);
            var rc = FrameConversion.ToRightHanded(v[rh[t + 2]]);
            // Mirroring alone would reverse this cross product, and the changed winding reverses
            // it back. Neither side is normalized, so the lengths must agree as well as the
            // directions.
            var rhNormal = Vector3.Cross(rb - ra, rc - ra);
            AssertClose(FrameConversion.ToRightHanded(face), rhNormal);
        }
        for (int i = 0; i < v.Length; i++)
        {
            if (v[i].LengthSquared() > 1e-6f && primitive != "cylinder")
            {
                Assert.True(Vector3.Dot(mesh.normals[i], v[i]) > 0f, $"normal {i} of the {primitive} points inward");
            }
        }
    }

    [Fact]
    public void RecalculatedNormalsOfAQuadFaceItsFrontSide()
    {
        // Clockwise seen from -Z (from a camera looking along +Z): the front faces the camera.
        var mesh = new Mesh
        {
            vertices = [new(0f, 0f, 5f), new(0f, 1f, 5f), new(1f, 1f, 5f), new(1f, 0f, 5f)],
            triangles = [0, 1, 2, 0, 2, 3],
        };
        mesh.RecalculateNormals();
        Assert.All(mesh.normals, n => AssertClose(-Vector3.UnitZ, n));
        // Bounds takes a centre and a full size: X and Y run from 0 to 1, giving 1, and the flat Z
        // gives 0. No separate call asks for the bounds.
        Assert.Equal(new Bounds(new Vector3(0.5f, 0.5f, 5f), new Vector3(1f, 1f, 0f)), mesh.bounds);
    }

    [Fact]
    public void TriangleIndicesOutsideTheVerticesAreRefused()
    {
        var mesh = new Mesh { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        // Three vertices allow indices 0 to 2, so 3 is the first one outside. The check runs on
        // assignment, so vertices have to be set before triangles.
        var ex = Assert.Throws<ArgumentException>(() => mesh.triangles = [0, 1, 3]);
        Assert.Contains("3", ex.Message);
        // Two indices do not make up a whole triangle.
        Assert.Throws<ArgumentException>(() => mesh.triangles = [0, 1]);
    }

    /// <summary>
    /// The tolerance grows with the expected length but never drops below its base: a vector of
    /// length 10 may be off by 0.001, one shorter than 1 by 0.0001.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < Tolerance * MathF.Max(1f, expected.Length()), $"expected {expected}, got {actual}");
}
