/*
 * Keeps one GPU copy of each engine mesh and hands it to the drawing code through TryGet, which
 * uploads on first use and again whenever the mesh's version changes. TryUpload checks the mesh,
 * converts it to the right-handed frame and fills native arrays for raylib. EndFrame, called once
 * per rendered frame, advances the frame counter that TryGet stamps on entries and drops those
 * left unused. All of it needs the window's GL context.
 */
using System.Numerics;
using Velthornix.Engine.Logging;
using Velthornix.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using RaylibMesh = Raylib_cs.Mesh;

namespace Velthornix.Engine.Raylib;

/// <summary>
/// Engine meshes uploaded to the GPU in the right-handed frame, once per mesh version. A mesh not drawn for a
/// while is unloaded.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    /// <summary>
    /// Counted in rendered frames, not time: about ten seconds at 60 frames a second.
    /// </summary>
    private const int UnusedFramesBeforeUnload = 600;
    private static readonly Logger s_log = Log.For("Renderer");

    /// <summary>
    /// Keyed by identity, so two meshes with equal contents get separate uploads. An entry also
    /// keeps its mesh reachable until it is removed.
    /// </summary>
    private readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _stale = new();
    private int _frame;

    private sealed class Entry
    {
        public RaylibMesh Gpu;
        /// <summary>
        /// Starts at -1 so that a new entry differs from a mesh version of 0 or more and is
        /// uploaded at once.
        /// </summary>
        public int Version = -1;
        /// <summary>
        /// True only while Gpu holds an uploaded mesh; each unload is guarded by it.
        /// </summary>
        public bool Drawable;
        public int LastUsed;
    }

    /// <summary>The uploaded form of <paramref name="mesh"/>, or false when it has nothing drawable.</summary>
    public bool TryGet(Mesh mesh, out RaylibMesh gpu)
    {
        if (!_entries.TryGetValue(mesh, out var e))
        {
            e = new Entry();
            _entries.Add(mesh, e);
        }
        e.LastUsed = _frame;
        if (e.Version != mesh.Version)
        {
            if (e.Drawable)
            {
                RL.UnloadMesh(e.Gpu);
                e.Drawable = false;
            }
            // Recorded before the upload is tried, so a rejected mesh is not checked, or warned
            // about, again until its version changes or its entry is dropped.
            e.Version = mesh.Version;
            e.Drawable = TryUpload(mesh, out e.Gpu);
        }
        gpu = e.Gpu;
        return e.Drawable;
    }

    /// <summary>Ends a frame: unloads meshes that have not been drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        // Sweeping only every 120 frames means an entry goes 601 to 720 frames after its last use:
        // one last used at frame 0 survives the sweep at 600 and goes at 720.
        if (_frame % 120 != 0)
        {
            return;
        }
        foreach (var (mesh, e) in _entries)
        {
            if (_frame - e.LastUsed > UnusedFramesBeforeUnload)
            {
                _stale.Add(mesh);
            }
        }
        foreach (var mesh in _stale)
        {
            var e = _entries[mesh];
            if (e.Drawable)
            {
                RL.UnloadMesh(e.Gpu);
            }
            _entries.Remove(mesh);
        }
        _stale.Clear();
    }

    private static bool TryUpload(Mesh mesh, out RaylibMesh gpu)
    {
        gpu = default;
        var v = mesh.vertices;
        var tris = mesh.triangles;
        if (v.Length == 0 || tris.Length < 3)
        {
            return false;
        }
        // Indices are stored as 16-bit numbers, so 65536 vertices, with 65535 as the highest
        // index, is the limit.
        if (v.Length > ushort.MaxValue + 1)
        {
            s_log.Warning($"Mesh '{mesh.name}' has {v.Length} vertices; at most {ushort.MaxValue + 1} can be drawn. Skipped.");
            return false;
        }
        foreach (int i in tris)
        {
            // The unsigned cast catches negative indices in the same test, since -1 becomes
            // 4294967295.
            if ((uint)i >= (uint)v.Length)
            {
                s_log.Warning($"Mesh '{mesh.name}' has a triangle index {i} outside its {v.Length} vertices. Skipped.");
                return false;
            }
        }
        var normals = mesh.normals;
        if (normals.Length != v.Length)
        {
            // Missing or mismatched normals are computed on a temporary mesh rather than on the
            // caller's.
            var copy = new Mesh(mesh.name) { vertices = v, triangles = tris };
            copy.RecalculateNormals();
            normals = copy.normals;
        }
        var uv = mesh.uv;
        var colors = mesh.colors;

        int triangleCount = tris.Length / 3;
        gpu.VertexCount = v.Length;
        gpu.TriangleCount = triangleCount;
        // These arrays must come from raylib's allocator, because UnloadMesh frees them along with
        // the GPU buffers.
        gpu.Vertices = (float*)RL.MemAlloc((uint)(v.Length * 3 * sizeof(float)));
        gpu.Normals = (float*)RL.MemAlloc((uint)(v.Length * 3 * sizeof(float)));
        gpu.TexCoords = (float*)RL.MemAlloc((uint)(v.Length * 2 * sizeof(float)));
        for (int i = 0; i < v.Length; i++)
        {
            var p = FrameConversion.ToRightHanded(v[i]);
            var n = FrameConversion.ToRightHanded(normals[i]);
            gpu.Vertices[i * 3] = p.X;
            gpu.Vertices[i * 3 + 1] = p.Y;
            gpu.Vertices[i * 3 + 2] = p.Z;
            gpu.Normals[i * 3] = n.X;
            gpu.Normals[i * 3 + 1] = n.Y;
            gpu.Normals[i * 3 + 2] = n.Z;
            var t = uv.Length == v.Length ? uv[i] : Vector2.Zero;
            gpu.TexCoords[i * 2] = t.X;
            gpu.TexCoords[i * 2 + 1] = t.Y;
        }
        // Without one colour per vertex the pointer stays null, and raylib supplies white.
        if (colors.Length == v.Length)
        {
            gpu.Colors = (byte*)RL.MemAlloc((uint)(v.Length * 4));
            for (int i = 0; i < v.Length; i++)
            {
                // Adding 0.5 before the truncating cast rounds to nearest: 0.5 becomes 127.5 + 0.5
                // = 128, while 1 becomes 255.5 and is cut to 255.
                var c = Vector4.Clamp(colors[i], Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
                gpu.Colors[i * 4] = (byte)c.X;
                gpu.Colors[i * 4 + 1] = (byte)c.Y;
                gpu.Colors[i * 4 + 2] = (byte)c.Z;
                gpu.Colors[i * 4 + 3] = (byte)c.W;
            }
        }
        // Changing handedness mirrors the triangles, so their corner order must change too, or
        // front faces would count as back faces.
        var wound = new int[tris.Length];
        FrameConversion.ToRightHandedWinding(tris, wound);
        gpu.Indices = (ushort*)RL.MemAlloc((uint)(tris.Length * sizeof(ushort)));
        for (int i = 0; i < wound.Length; i++)
        {
            gpu.Indices[i] = (ushort)wound[i];
        }
        // Passed by reference because raylib writes the buffer ids into gpu, which drawing and
        // unloading need later; false asks for static buffers.
        RL.UploadMesh(ref gpu, false);
        return true;
    }

    /// <summary>
    /// Must run while the GL context still exists. Clearing the entries leaves a second call
    /// nothing to unload.
    /// </summary>
    public void Dispose()
    {
        foreach (var e in _entries.Values)
        {
            if (e.Drawable)
            {
                RL.UnloadMesh(e.Gpu);
            }
        }
        _entries.Clear();
    }
}
