/*
 * Generates sphere-based meshes in code, with no model files. Both public methods start from
 * Icosphere, which splits the faces of an icosahedron and returns unit-length vertices shared
 * between neighbouring triangles. Rock then moves each vertex along its own direction and
 * recomputes the normals, while Sphere keeps the positions as they are. Sharing vertices matters:
 * a vertex moved once moves for each face that touches it, so the surface stays closed.
 */
using System.Numerics;
using Velthornix.Engine.Assets;

namespace Velthornix.Content.Maps;

/// <summary>Meshes of the maps: seeded, displaced icospheres for rocks and smooth spheres for planets and shells.</summary>
internal static class ProceduralMeshes
{
    /// <summary>A unit icosphere subdivided <paramref name="subdivisions"/> times, each vertex pushed out or in by seeded noise of strength <paramref name="roughness"/>.</summary>
    public static MeshData Rock(int seed, int subdivisions, float roughness)
    {
        var (positions, triangles) = Icosphere(subdivisions);
        // The draws are consumed in a fixed order, bumps first and then one per vertex. Adding,
        // removing or reordering a draw changes the shape of every seeded rock.
        var random = new Random(seed);
        // A few random bumps give each rock its own lumpy shape.
        var bumps = new (Vector3 Centre, float Height)[7];
        for (int i = 0; i < bumps.Length; i++)
        {
            // The small offset keeps three draws of exactly 0.5 from producing a zero vector,
            // which would normalise to NaN.
            var c = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) + new Vector3(1e-3f));
            // Heights run from -0.8 to 1.2 times the roughness, so bulges are likelier and larger
            // than dents.
            bumps[i] = (c, (random.NextSingle() - 0.4f) * 2f * roughness);
        }
        for (int v = 0; v < positions.Length; v++)
        {
            var p = positions[v];
            // Fine grain of up to 15% of the roughness either way, on top of the bumps.
            float r = 1f + ((random.NextSingle() - 0.5f) * roughness * 0.3f);
            foreach (var (centre, height) in bumps)
            {
                float d = Vector3.Dot(p, centre);
                // A bump reaches about 53 degrees from its centre and grows linearly inwards: a
                // dot product of 0.8 gives half the height, 1 the full height. Overlapping bumps
                // add up.
                if (d > 0.6f)
                {
                    r += height * (d - 0.6f) / 0.4f;
                }
            }
            // The floor of 0.4 stops deep dents from pulling a vertex to the centre or through it.
            positions[v] = p * MathF.Max(0.4f, r);
        }
        return new MeshData(positions, FlatNormals(positions, triangles), [], triangles);
    }

    /// <summary>A smooth unit sphere.</summary>
    public static MeshData Sphere(int subdivisions)
    {
        var (positions, triangles) = Icosphere(subdivisions);
        // On a unit sphere around the origin, the position of a vertex is also its outward normal.
        return new MeshData(positions, positions.Select(Vector3.Normalize).ToArray(), [], triangles);
    }

    // Per-vertex normals averaged from the faces (rocks look faceted enough at this size).
    private static Vector3[] FlatNormals(Vector3[] positions, int[] triangles)
    {
        var normals = new Vector3[positions.Length];
        for (int t = 0; t < triangles.Length; t += 3)
        {
            var a = positions[triangles[t]];
            var b = positions[triangles[t + 1]];
            var c = positions[triangles[t + 2]];
            // Left unnormalised on purpose: its length is twice the triangle's area, so larger
            // faces weigh more in the average.
            var n = Vector3.Cross(b - a, c - a);
            normals[triangles[t]] += n;
            normals[triangles[t + 1]] += n;
            normals[triangles[t + 2]] += n;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            // A vertex whose face normals sum to zero gets straight up instead of NaN.
            normals[i] = normals[i].LengthSquared() > 0f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        }
        return normals;
    }

    /// <summary>
    /// Each pass turns one face into four, giving 20 * 4^n faces and 10 * 4^n + 2 vertices: 12
    /// vertices at n = 0 and 162 at n = 2. Cost grows quickly with the subdivisions.
    /// </summary>
    private static (Vector3[] Positions, int[] Triangles) Icosphere(int subdivisions)
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var positions = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < positions.Count; i++)
        {
            positions[i] = Vector3.Normalize(positions[i]);
        }
        // Clockwise seen from outside in the engine's left-handed frame: Cross(b - a, c - a) points outwards.
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11),
            (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9),
            (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (int s = 0; s < subdivisions; s++)
        {
            var middles = new Dictionary<(int, int), int>();
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                int ab = Middle(a, b), bc = Middle(b, c), ca = Middle(c, a);
                // The three corner faces and the middle one keep the winding of their parent, so
                // they still face outwards.
                next.Add((a, ab, ca));
                next.Add((b, bc, ab));
                next.Add((c, ca, bc));
                next.Add((ab, bc, ca));
            }
            faces = next;

            int Middle(int i, int j)
            {
                // Neighbouring faces walk a shared edge in opposite directions; sorting the
                // indices lets both find the same midpoint instead of adding a duplicate.
                var key = i < j ? (i, j) : (j, i);
                if (!middles.TryGetValue(key, out int m))
                {
                    m = positions.Count;
                    positions.Add(Vector3.Normalize((positions[i] + positions[j]) / 2f));
                    middles[key] = m;
                }
                return m;
            }
        }
        var triangles = new int[faces.Count * 3];
        for (int f = 0; f < faces.Count; f++)
        {
            (triangles[f * 3], triangles[(f * 3) + 1], triangles[(f * 3) + 2]) = faces[f];
        }
        return (positions.ToArray(), triangles);
    }
}
